using System.Numerics;
using Raylib_cs;

namespace Kayma.Platform.Render.Raylib;

/// <summary>The sun's depth map: a depth-only framebuffer and the light's view-projection over the area around the camera.</summary>
internal sealed class ShadowMap
{
    uint fbo;
    public Texture2D Depth;
    public uint Fbo => fbo;
    public int Size { get; private set; }
    /// <summary>Light view-projection in raylib's convention (column vectors), from the renderer's world space.</summary>
    public Matrix4x4 LightViewProjection;
    public Matrix4x4 LightView;
    public Matrix4x4 LightProjection;

    public void Ensure(int size)
    {
        if (size == Size && fbo != 0) return;
        Release();
        Size = size;
        fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        Rlgl.FramebufferAttach(fbo, Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Aims the light at a square of the given size around focus (game frame); the centre snaps to whole texels
    /// so shadows do not shimmer as the camera moves.
    /// </summary>
    public void Aim(Vector3 focus, Vector3 sunDirection, float extent)
    {
        var rot = Engine.Transform.LookRotation(sunDirection, MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var pose = Matrix4x4.CreateFromQuaternion(rot);
        Matrix4x4.Invert(pose, out var toLight);
        var f = Vector3.Transform(focus, toLight);
        float texel = extent * 2f / Size;
        f.X = MathF.Floor(f.X / texel) * texel;
        f.Y = MathF.Floor(f.Y / texel) * texel;
        var centre = Vector3.Transform(f, pose);
        var eye = centre - sunDirection * extent * 2f;
        var view = Frames.ViewToRl(rot, eye);
        LightView = view;
        LightProjection = Frames.Ortho(-extent, extent, -extent, extent, 0.1f, extent * 4f);
        LightViewProjection = LightProjection * LightView;
    }

    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(LightProjection);
        Rlgl.SetMatrixModelView(LightView);
    }

    public void Release()
    {
        if (fbo == 0) return;
        Rlgl.UnloadFramebuffer(fbo);
        if (Depth.Id != 0) Rlgl.UnloadTexture(Depth.Id);
        fbo = 0;
        Depth = default;
        Size = 0;
    }
}
