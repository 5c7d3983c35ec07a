/*
 * Draws coloured, textured quads for a camera's after-render steps by queuing them in raylib's
 * batch. SetMaterial or SetColor stores the colour and texture that later Quad calls use. The
 * first Quad or LoadOrtho turns culling and depth testing off, and they stay off until End. The
 * batch is drawn with the matrices and state current at its flush, so each change to those is
 * preceded by one.
 */
using System.Numerics;
using Raylib_cs;

namespace Kayma.Platform.Render.Raylib;

/// <summary>Immediate quads through raylib's batch, in whatever image the current camera draws into.</summary>
internal sealed class RaylibImmediate(GpuTextures textures) : IImmediateDraw
{
    const int Quads = 0x0007;
    readonly Matrix4x4[] projections = new Matrix4x4[16];
    readonly Matrix4x4[] modelviews = new Matrix4x4[16];
    int depth;
    bool active, skip;
    Vector4 color = Vector4.One;
    uint texture;

    public void PushMatrix()
    {
        // Nesting must stay within 16 levels: a push beyond that saves nothing.
        if (depth >= projections.Length) return;
        Rlgl.DrawRenderBatchActive();
        projections[depth] = Rlgl.GetMatrixProjection();
        modelviews[depth] = Rlgl.GetMatrixModelview();
        depth++;
    }

    public void PopMatrix()
    {
        if (depth == 0) return;
        Rlgl.DrawRenderBatchActive();
        depth--;
        Rlgl.SetMatrixProjection(projections[depth]);
        Rlgl.SetMatrixModelView(modelviews[depth]);
    }

    public void LoadOrtho(float width, float height)
    {
        Begin();
        // Begin flushes only on its first call, so quads queued since then are drawn here under
        // their old matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Frames.Ortho(0, width, 0, height, -1, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    public void SetMaterial(Material material)
    {
        // A reflective floor reads its reflection itself; its screen pass adds nothing.
        skip = material.Shader == ShaderKind.Reflective;
        color = material.Color;
        // Get may upload the texture now; Quad reuses the stored id without checking for newer
        // pixels.
        texture = textures.Get(material.Texture).Id;
    }

    public void SetColor(Vector4 c, Texture? tex)
    {
        skip = false;
        color = c;
        texture = textures.Get(tex).Id;
    }

    public void Quad(Vector3 a, Vector2 uvA, Vector3 b, Vector2 uvB, Vector3 c, Vector2 uvC, Vector3 d, Vector2 uvD)
    {
        if (skip) return;
        Begin();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4f(color.X, color.Y, color.Z, color.W);
        Rlgl.TexCoord2f(uvA.X, uvA.Y); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(uvB.X, uvB.Y); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(uvC.X, uvC.Y); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(uvD.X, uvD.Y); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Begin()
    {
        if (active) return;
        active = true;
        Rlgl.DrawRenderBatchActive();
        // Quads come in either winding and sit over the image.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>After a camera's after-render steps: flush and put the 3D state back.</summary>
    public void End()
    {
        // Must precede the culling change, since queued quads rely on it being off.
        Rlgl.DrawRenderBatchActive();
        // Drops matrices still pushed without restoring them.
        depth = 0;
        skip = false;
        if (!active) return;
        active = false;
        // The depth test stays off here; DrawCamera enables it for each view.
        Rlgl.EnableBackfaceCulling();
    }
}
