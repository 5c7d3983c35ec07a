using System.Numerics;
using Kayma.Platform.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

// Per-view lighting: the sun, ambient, fog, the nearest point lights, and the sun's shadow map.
public sealed partial class RaylibRenderer
{
    void FillView(RenderWorld world, Camera cam, Light? sun, bool shadows, float far, RenderTexture2D target)
    {
        var s = world.Settings;
        var v = view;
        if (sun is not null)
        {
            v.SunDir = Frames.Point(Vector3.Normalize(sun.Direction));
            v.SunColor = new Vector3(sun.Color.X, sun.Color.Y, sun.Color.Z) * sun.Intensity;
        }
        else
        {
            v.SunDir = new Vector3(0, -1, 0);
            v.SunColor = Vector3.Zero;
        }
        v.AmbientSky = s.AmbientSky;
        v.AmbientGround = s.AmbientGround;
        v.FogColor = s.FogColor;
        v.RimColor = s.RimColor;
        // Fog always closes in before the far clip, so the draw distance of a quality level never shows as a cut.
        float end = s.Fog ? MathF.Min(s.FogEnd, far) : far;
        float start = s.Fog ? MathF.Min(s.FogStart, end * 0.9f) : end * 0.85f;
        v.FogRange = new Vector2(start, end);
        v.ViewPos = Frames.Point(cam.Transform.Position);
        v.ViewSize = new Vector2(target.Texture.Width, target.Texture.Height);
        var q = QualitySettings.For(cam.SceneObject.Engine.QualityLevel);
        v.ShadowMode = shadows ? (q.SoftShadows ? 2 : 1) : 0;
        v.ShadowTexel = shadows ? 1f / shadow.Size : 0f;
        v.LightVP = shadow.LightViewProjection;
        v.ReflectFactor = 0f;
        PickPointLights(world, cam.Transform.Position, q.MaxPointLights);
    }

    /// <summary>The point lights that matter most to this view: nearest first, those out of reach skipped.</summary>
    void PickPointLights(RenderWorld world, Vector3 eye, int max)
    {
        points.Clear();
        foreach (var l in world.Lights)
            if (l.Enabled && l.Type == LightType.Point && l.Intensity > 0f && l.Range > 0f) points.Add(l);
        int count = Math.Min(Math.Min(max, ViewUniforms.MaxPoints), points.Count);
        // Partial selection sort by distance beyond reach; lights are few.
        for (int i = 0; i < count; i++)
        {
            int best = i;
            float bestD = Reach(points[i], eye);
            for (int j = i + 1; j < points.Count; j++)
            {
                float d = Reach(points[j], eye);
                if (d < bestD) { best = j; bestD = d; }
            }
            (points[i], points[best]) = (points[best], points[i]);
            var l = points[i];
            view.PointPos[i] = Frames.Point(l.Transform.Position);
            view.PointColor[i] = new Vector3(l.Color.X, l.Color.Y, l.Color.Z) * l.Intensity;
            view.PointRange[i] = l.Range;
            view.PointOwner[i] = l.LightsOwnObject ? null : l.Transform.Root;
        }
        view.PointCount = RenderProbe.Skips(FrameParts.PointLights) ? 0 : count;
    }

    static float Reach(Light l, Vector3 eye) => Vector3.Distance(l.Transform.Position, eye) - l.Range;
}
