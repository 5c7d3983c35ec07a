using System.Numerics;
using Kayma.Platform.Engine;
using Raylib_cs;

namespace Kayma.Platform.Render.Raylib;

/// <summary>
/// A gradient backdrop that follows the horizon as the camera pitches (roll is not followed). Drawn after the
/// opaque meshes at the far end of the depth range, so it only fills the pixels nothing else covered.
/// </summary>
internal static class Sky
{
    const int Quads = 0x0007;
    // Just in front of the cleared depth (1.0), behind everything the view drew: ortho depth is -z here.
    const float Far = -0.999999f;

    public static void Draw(Camera cam, RenderSettings s)
    {
        // Where the horizon crosses the screen's centre line, in 0..1 from the bottom.
        var f = cam.Transform.Forward;
        var level = new Vector3(f.X, 0, f.Z);
        float horizon;
        if (level.LengthSquared() < 1e-6f) horizon = f.Y > 0 ? -1f : 2f;
        else
        {
            var v = Vector3.Transform(Vector3.Normalize(level), Quaternion.Inverse(cam.Transform.Rotation));
            float tan = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
            horizon = v.Z > 1e-4f ? 0.5f + 0.5f * v.Y / (v.Z * tan) : (v.Y > 0 ? 2f : -1f);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Frames.Ortho(0, 1, 0, 1, -1, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(0);
        Rlgl.Begin(Quads);
        var h = s.FogColor;
        if (cam.Transform.Up.Y >= 0f)
        {
            Band(-1f, horizon, s.SkyBottom, h);
            Band(horizon, horizon + 0.7f, h, s.SkyTop);
            Band(horizon + 0.7f, 3f, s.SkyTop, s.SkyTop);
        }
        else
        {
            // Upside down (a reflection camera under the floor): the sky lies below the horizon's row.
            Band(horizon, 3f, h, s.SkyBottom);
            Band(horizon - 0.7f, horizon, s.SkyTop, h);
            Band(-1f, horizon - 0.7f, s.SkyTop, s.SkyTop);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    static void Band(float y0, float y1, Vector3 c0, Vector3 c1)
    {
        if (y1 <= y0) return;
        Rlgl.Color4f(c0.X, c0.Y, c0.Z, 1f); Rlgl.Vertex3f(0, y0, Far);
        Rlgl.Color4f(c0.X, c0.Y, c0.Z, 1f); Rlgl.Vertex3f(1, y0, Far);
        Rlgl.Color4f(c1.X, c1.Y, c1.Z, 1f); Rlgl.Vertex3f(1, y1, Far);
        Rlgl.Color4f(c1.X, c1.Y, c1.Z, 1f); Rlgl.Vertex3f(0, y1, Far);
    }
}
