/*
 * Keeps one GPU handle per requested game texture and decides when its pixels must be sent. Get
 * and TargetOf reach the handle through Texture.Gpu, then upload or make a framebuffer only when
 * needed. A list also holds the handles, but they point back to their textures weakly, so being
 * listed keeps no texture alive and Sweep can tell which are gone. Init has to run before White is
 * used, on the thread that owns the GL context.
 */
using Raylib_cs;

namespace Kayma.Platform.Render.Raylib;

/// <summary>A texture's GPU copy: uploaded pixels, or for a render texture its framebuffer.</summary>
internal sealed unsafe class GpuTexture
{
    public Texture2D Tex;
    public RenderTexture2D Target;
    public bool IsTarget;
    /// <summary>
    /// The Texture.Version last uploaded; Get sends the pixels again when the two differ.
    /// </summary>
    public int Version = -1;
    public WeakReference<Texture> Owner { get; }

    public GpuTexture(Texture owner) => Owner = new WeakReference<Texture>(owner);

    public void Release()
    {
        if (IsTarget) { if (Target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(Target); }
        else if (Tex.Id != 0) Rlgl.UnloadTexture(Tex.Id);
        // With the ids back at 0, a second Release does nothing and the next Get or TargetOf
        // creates the GPU object anew.
        Tex = default;
        Target = default;
    }
}

/// <summary>Uploads textures when first used or changed, makes render targets, and frees what the game dropped.</summary>
internal sealed unsafe class GpuTextures
{
    readonly List<GpuTexture> all = [];

    public Texture2D White { get; private set; }

    public void Init()
    {
        byte* px = stackalloc byte[] { 255, 255, 255, 255 };
        White = new Texture2D { Id = Rlgl.LoadTexture(px, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>The GL texture to sample for a game texture.</summary>
    public Texture2D Get(Texture? t)
    {
        if (t is null) return White;
        if (t is RenderTexture rt) return TargetOf(rt).Texture;
        var g = Handle(t);
        if (g.Version != t.Version || g.Tex.Id == 0)
        {
            g.Version = t.Version;
            // An update in place needs the same size: going from 64x64 to 128x64 frees the old
            // texture, and the zeroed id leads to a fresh load below.
            if (g.Tex.Id != 0 && (g.Tex.Width != t.Width || g.Tex.Height != t.Height)) g.Release();
            fixed (byte* p = t.Pixels)
            {
                if (g.Tex.Id == 0)
                {
                    int mips = 1;
                    g.Tex = new Texture2D { Id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1), Width = t.Width, Height = t.Height, Mipmaps = mips, Format = PixelFormat.UncompressedR8G8B8A8 };
                }
                else Rlgl.UpdateTexture(g.Tex.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, p);
            }
            if (t.Filtered && t.Width > 1)
            {
                // An upload fills only the base level, so the mipmaps are rebuilt each time. The
                // copy is stored back because it carries the new mipmap count, which the trilinear
                // filter depends on.
                var tex = g.Tex;
                Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
                g.Tex = tex;
                Raylib_cs.Raylib.SetTextureFilter(g.Tex, TextureFilter.Trilinear);
            }
            else Raylib_cs.Raylib.SetTextureFilter(g.Tex, TextureFilter.Point);
            Raylib_cs.Raylib.SetTextureWrap(g.Tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        return g.Tex;
    }

    /// <summary>The framebuffer of a render texture, made on first use.</summary>
    public RenderTexture2D TargetOf(RenderTexture rt)
    {
        var g = Handle(rt);
        if (g.Target.Id == 0)
        {
            g.IsTarget = true;
            g.Target = Raylib_cs.Raylib.LoadRenderTexture(rt.Width, rt.Height);
            Raylib_cs.Raylib.SetTextureFilter(g.Target.Texture, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(g.Target.Texture, TextureWrap.Clamp);
        }
        return g.Target;
    }

    GpuTexture Handle(Texture t)
    {
        if (t.Gpu is GpuTexture g) return g;
        g = new GpuTexture(t);
        t.Gpu = g;
        all.Add(g);
        return g;
    }

    /// <summary>Frees the GPU copies of textures the game no longer holds.</summary>
    public void Sweep()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Owner.TryGetTarget(out _)) continue;
            all[i].Release();
            all.RemoveAt(i);
        }
    }

    public void ReleaseAll()
    {
        foreach (var g in all) g.Release();
        all.Clear();
        // White has no handle in the list, so it is unloaded separately.
        if (White.Id != 0) Rlgl.UnloadTexture(White.Id);
        White = default;
    }
}
