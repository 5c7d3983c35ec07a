using System.Numerics;
using Raylib_cs;

namespace Kayma.Platform.Render.Raylib;

/// <summary>
/// The sun's depth maps: the one views sample (<see cref="Depth"/>) and one that holds only what stands still,
/// kept while the area it covers does not move, and the light's view-projection over that area.
/// </summary>
internal sealed class ShadowMap
{
    // The sampled map and the still casters' own, the same size and format so that depth copies between them.
    uint fbo, stillFbo, stillDepth;
    public Texture2D Depth;
    public uint Fbo => fbo;
    public uint StillFbo => stillFbo;
    public int Size { get; internal set; }
    /// <summary>Light view-projection in raylib's convention (column vectors), from the renderer's world space.</summary>
    public Matrix4x4 LightViewProjection;
    public Matrix4x4 LightView;
    public Matrix4x4 LightProjection;
    /// <summary>The middle of the covered square (game frame).</summary>
    public Vector3 Centre { get; private set; }
    /// <summary>Half the covered square's side, in metres.</summary>
    public float Extent { get; private set; }
    Vector3 aimedSun;
    bool fresh;

    public void Ensure(int size)
    {
        if (size == Size && fbo != 0) return;
        Release();
        Size = size;
        (fbo, uint depth) = DepthTarget(size);
        Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        (stillFbo, stillDepth) = DepthTarget(size);
        fresh = true;
    }

    static (uint Fbo, uint Depth) DepthTarget(int size)
    {
        uint f = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(f);
        uint d = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(f, d, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(f);
        Rlgl.DisableFramebuffer();
        return (f, d);
    }

    /// <summary>
    /// Aims the light at a square of the given size around focus (game frame). The centre snaps to whole steps
    /// (whole texels) across the beam, so shadows do not shimmer as the camera moves and the still map holds
    /// until the focus crosses into the next step. True when the aim changed and the still map must be drawn again.
    /// </summary>
    public bool Aim(Vector3 focus, Vector3 sunDirection, float extent, float step)
    {
        var rot = Engine.Transform.LookRotation(sunDirection, MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var pose = Matrix4x4.CreateFromQuaternion(rot);
        Matrix4x4.Invert(pose, out var toLight);
        var f = Vector3.Transform(focus, toLight);
        float texel = extent * 2f / Size;
        step = MathF.Max(texel, MathF.Round(step / texel) * texel);
        f.X = MathF.Round(f.X / step) * step;
        f.Y = MathF.Round(f.Y / step) * step;
        // Along the beam the map reaches twice the extent either way: a step off the focus loses nothing.
        f.Z = MathF.Round(f.Z / step) * step;
        var centre = Vector3.Transform(f, pose);
        if (!fresh && centre == Centre && sunDirection == aimedSun && extent == Extent) return false;
        fresh = false;
        Centre = centre;
        aimedSun = sunDirection;
        Extent = extent;
        var eye = centre - sunDirection * extent * 2f;
        LightView = Frames.ViewToRl(rot, eye);
        LightProjection = Frames.Ortho(-extent, extent, -extent, extent, 0.1f, extent * 4f);
        LightViewProjection = LightProjection * LightView;
        return true;
    }

    /// <summary>
    /// The map's texels a sphere (game frame) covers, a texel of margin round it for the soft filter's taps:
    /// x from, y from, x to, y to, clamped to the map (empty when it misses).
    /// </summary>
    public (int X0, int Y0, int X1, int Y1) Footprint(Vector3 centre, float radius)
    {
        var clip = Vector4.Transform(new Vector4(Frames.Point(centre), 1f), Matrix4x4.Transpose(LightViewProjection));
        float x = (clip.X * 0.5f + 0.5f) * Size, y = (clip.Y * 0.5f + 0.5f) * Size;
        float r = radius / (Extent * 2f) * Size + 2f;
        return (Math.Clamp((int)MathF.Floor(x - r), 0, Size), Math.Clamp((int)MathF.Floor(y - r), 0, Size),
            Math.Clamp((int)MathF.Ceiling(x + r), 0, Size), Math.Clamp((int)MathF.Ceiling(y + r), 0, Size));
    }

    /// <summary>Whether any of a sphere (game frame) falls on the map.</summary>
    public bool Covers(Vector3 centre, float radius)
    {
        var (x0, y0, x1, y1) = Footprint(centre, radius);
        return x1 > x0 && y1 > y0;
    }

    /// <summary>Binds one of the maps with the light's matrices.</summary>
    public void Begin(uint target, bool clear)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target);
        Rlgl.Viewport(0, 0, Size, Size);
        if (clear) Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(LightProjection);
        Rlgl.SetMatrixModelView(LightView);
    }

    public void Release()
    {
        if (fbo == 0) return;
        Rlgl.UnloadFramebuffer(fbo);
        Rlgl.UnloadFramebuffer(stillFbo);
        if (Depth.Id != 0) Rlgl.UnloadTexture(Depth.Id);
        if (stillDepth != 0) Rlgl.UnloadTexture(stillDepth);
        fbo = stillFbo = stillDepth = 0;
        Depth = default;
        Size = 0;
    }
}
