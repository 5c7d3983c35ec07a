using System.Numerics;
using Raylib_cs;

namespace Kayma.Platform.Render.Raylib;

/// <summary>
/// The sky behind the scene: a dome's gradient by elevation (ground colour, horizon haze, the band above it, the
/// zenith), stars, the sun's disc and soft clouds. Drawn after the opaque meshes at the far end of the depth
/// range, so it only fills the pixels nothing else covered; every piece is a few screen quads.
/// </summary>
internal static class Sky
{
    // Just in front of the cleared depth (1.0), behind everything the view drew: ortho depth is -z here.
    const float Far = -0.999999f;
    static SkyDome.Puff[] puffs = [];
    static (Vector3 Direction, float Brightness)[] stars = [];
    static (int, int) puffKey = (-1, 0), starKey = (-1, 0);
    const int StarCount = 220;

    public static void Draw(Camera cam, RenderSettings s, Light? sun, uint softDot, int width, int height)
    {
        var rot = cam.Transform.Rotation;
        float fov = cam.FieldOfView, aspect = cam.Aspect;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Frames.Ortho(0, 1, 0, 1, -1, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Gradient(rot, fov, cam.Transform.Up.Y >= 0f, s);
        if (RenderProbe.Skips(FrameParts.SkyDetail)) softDot = 0;
        if (s.Stars > 0f && softDot != 0) Stars(rot, fov, aspect, s, width, height);
        if (sun is not null && s.SunDisc > 0f && softDot != 0) SunDisc(rot, fov, aspect, s, sun, softDot);
        if (s.Clouds > 0 && softDot != 0) Clouds(rot, fov, aspect, s, sun, softDot);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
    }

    static void Gradient(Quaternion rot, float fov, bool upright, RenderSettings s)
    {
        var zenith = s.SkyZenith ?? s.SkyTop;
        Span<(float Y, Vector3 C)> stops =
        [
            (upright ? -2f : 3f, s.SkyBottom),
            (SkyDome.Row(rot, fov, 0f), s.FogColor),
            (SkyDome.Row(rot, fov, SkyDome.TopElevation), s.SkyTop),
            (SkyDome.Row(rot, fov, SkyDome.ZenithElevation), zenith),
            (upright ? 3f : -2f, zenith),
        ];
        // Upside down (a reflection camera under the floor) the rows run the other way.
        if (!upright) stops.Reverse();
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 1 < stops.Length; i++) Band(stops[i].Y, stops[i + 1].Y, stops[i].C, stops[i + 1].C);
        Rlgl.End();
    }

    static void Band(float y0, float y1, Vector3 c0, Vector3 c1)
    {
        if (y1 <= y0) return;
        Rlgl.Color4f(c0.X, c0.Y, c0.Z, 1f); Rlgl.Vertex3f(0, y0, Far);
        Rlgl.Color4f(c0.X, c0.Y, c0.Z, 1f); Rlgl.Vertex3f(1, y0, Far);
        Rlgl.Color4f(c1.X, c1.Y, c1.Z, 1f); Rlgl.Vertex3f(1, y1, Far);
        Rlgl.Color4f(c1.X, c1.Y, c1.Z, 1f); Rlgl.Vertex3f(0, y1, Far);
    }

    static void Stars(Quaternion rot, float fov, float aspect, RenderSettings s, int width, int height)
    {
        if (starKey != (StarCount, s.SkySeed)) { stars = SkyDome.StarField(StarCount, s.SkySeed); starKey = (StarCount, s.SkySeed); }
        float sx = 1.5f / Math.Max(1, width), sy = 1.5f / Math.Max(1, height);
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (d, b) in stars)
        {
            if (!SkyDome.ToScreen(rot, fov, aspect, d, out var p) || p.X < 0 || p.X > 1 || p.Y < 0 || p.Y > 1) continue;
            // They fade into the glow low over the city.
            float a = s.Stars * b * Math.Clamp((d.Y - 0.12f) / 0.3f, 0f, 1f);
            if (a <= 0.02f) continue;
            Rlgl.Color4f(1f, 0.97f, 0.9f, a);
            Rlgl.Vertex3f(p.X - sx, p.Y - sy, Far);
            Rlgl.Vertex3f(p.X + sx, p.Y - sy, Far);
            Rlgl.Vertex3f(p.X + sx, p.Y + sy, Far);
            Rlgl.Vertex3f(p.X - sx, p.Y + sy, Far);
        }
        Rlgl.End();
    }

    static void SunDisc(Quaternion rot, float fov, float aspect, RenderSettings s, Light sun, uint softDot)
    {
        if (!SkyDome.ToScreen(rot, fov, aspect, -Vector3.Normalize(sun.Direction), out var p)) return;
        float unit = 0.5f / MathF.Tan(fov * 0.5f * MathF.PI / 180f) * MathF.PI / 180f;
        float r = s.SunDisc * unit;
        var c = new Vector3(sun.Color.X, sun.Color.Y, sun.Color.Z);
        var core = Vector3.Lerp(c, Vector3.One, 0.6f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(softDot);
        Rlgl.Begin(DrawMode.Quads);
        // A wide haze, a tight halo, then the disc itself.
        Puff(p, r * 9f, aspect, new Vector4(c * 0.35f, 1f));
        Puff(p, r * 2.6f, aspect, new Vector4(c * 0.7f, 1f));
        Puff(p, r * 1.3f, aspect, new Vector4(core, 1f));
        Puff(p, r * 1.1f, aspect, new Vector4(core, 1f));
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    static void Clouds(Quaternion rot, float fov, float aspect, RenderSettings s, Light? sun, uint softDot)
    {
        if (puffKey != (s.Clouds, s.SkySeed)) { puffs = SkyDome.CloudPuffs(s.Clouds, s.SkySeed); puffKey = (s.Clouds, s.SkySeed); }
        float unit = 0.5f / MathF.Tan(fov * 0.5f * MathF.PI / 180f) * MathF.PI / 180f;
        var cc = new Vector3(s.CloudColor.X, s.CloudColor.Y, s.CloudColor.Z);
        var sunTint = sun is null ? Vector3.One : new Vector3(sun.Color.X, sun.Color.Y, sun.Color.Z);
        // Undersides take the haze's colour, tops the sun's.
        var under = Vector3.Lerp(cc, s.FogColor, 0.55f) * 0.85f;
        // Kept under the glow's threshold, like every lit surface: a cloud is not a lamp.
        var top = Vector3.Min(cc * Vector3.Lerp(Vector3.One, sunTint, 0.5f), new Vector3(0.88f));
        Rlgl.SetTexture(softDot);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var puff in puffs)
        {
            if (!SkyDome.ToScreen(rot, fov, aspect, puff.Direction, out var p)) continue;
            float r = puff.Radius * unit * 2.2f;
            if (p.X + r / aspect < 0 || p.X - r / aspect > 1 || p.Y + r < 0 || p.Y - r > 1) continue;
            Puff(p, r, aspect, new Vector4(Vector3.Lerp(under, top, Math.Clamp(puff.Light, 0f, 1f)), s.CloudColor.W));
        }
        Rlgl.End();
    }

    /// <summary>One soft-dot quad centred at p, r high (screen units) and as wide on screen.</summary>
    static void Puff(Vector2 p, float r, float aspect, Vector4 c)
    {
        float rx = r / aspect;
        Rlgl.Color4f(c.X, c.Y, c.Z, c.W);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.X - rx, p.Y - r, Far);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.X + rx, p.Y - r, Far);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.X + rx, p.Y + r, Far);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.X - rx, p.Y + r, Far);
    }
}
