using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Game.Effects;

/// <summary>The skid-mark object a scene puts down: a dynamic mesh, a soft tread texture and the marks' component.</summary>
public static class SkidmarkObject
{
    public const string Name = "Skidmarks";

    public static Skidmarks Build(Kayma.Platform.Engine.Engine engine, int maxMarks = 1024)
    {
        var o = new SceneObject(engine, Name);
        o.AddComponent(new MeshRenderer
        {
            Mesh = new Mesh { Name = "skidmarks", Dynamic = true },
            // Black, unlit by the sun's highlight; the vertex alpha gives the darkness.
            Material = new Material { Name = "skidmarks", Shader = ShaderKind.Transparent, Color = new Vector4(0.02f, 0.02f, 0.02f, 0.9f), Smoothness = 0f, Texture = Tread },
            CastShadows = false,
        });
        return o.AddComponent(new Skidmarks { maxMarks = maxMarks });
    }

    static Texture? tread;

    /// <summary>Across the trail (u) the edges fade and a few grooves show; along it (v) the rubber is even.</summary>
    public static Texture Tread => tread ??= MakeTread();

    static Texture MakeTread()
    {
        const int w = 32, h = 4;
        var px = new byte[w * h * 4];
        for (int x = 0; x < w; x++)
        {
            float u = (x + 0.5f) / w;
            float edge = MathF.Min(1f, MathF.Min(u, 1f - u) / 0.18f);
            float groove = x % 8 == 3 ? 0.8f : 1f;
            byte a = (byte)(255f * edge * edge * groove);
            for (int y = 0; y < h; y++)
            {
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = a;
            }
        }
        return new Texture(w, h, px) { Repeat = false };
    }
}
