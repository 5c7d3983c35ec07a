using System.Numerics;

namespace Kayma.Platform.Render;

/// <summary>
/// Where the sky's pieces fall on screen: a direction seen from a camera as a point in 0..1 (origin at the bottom
/// left), the dome's gradient rows, and the fixed directions of the clouds and stars a seed gives.
/// </summary>
public static class SkyDome
{
    /// <summary>The gradient's stops above the horizon: the horizon, the band's top colour, the zenith's colour.</summary>
    public const float TopElevation = 10f, ZenithElevation = 50f;

    /// <summary>A world direction on screen; false when it lies behind the camera.</summary>
    public static bool ToScreen(Quaternion rotation, float fovDegrees, float aspect, Vector3 direction, out Vector2 at)
    {
        var v = Vector3.Transform(direction, Quaternion.Conjugate(rotation));
        float tan = MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        if (v.Z <= 1e-4f)
        {
            at = default;
            return false;
        }
        at = new Vector2(0.5f + 0.5f * v.X / (v.Z * tan * aspect), 0.5f + 0.5f * v.Y / (v.Z * tan));
        return true;
    }

    /// <summary>
    /// The screen row (0 bottom, 1 top) on the centre line where the sky stands at an elevation in degrees; past
    /// the top or bottom when that elevation is out of view.
    /// </summary>
    public static float Row(Quaternion rotation, float fovDegrees, float elevation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var level = new Vector3(f.X, 0, f.Z);
        bool upright = Vector3.Transform(Vector3.UnitY, rotation).Y >= 0f;
        if (level.LengthSquared() < 1e-6f) return (f.Y > 0) == (elevation >= 0) ? -1f : 2f;
        float e = elevation * MathF.PI / 180f;
        var d = Vector3.Normalize(level) * MathF.Cos(e) + Vector3.UnitY * MathF.Sin(e);
        var v = Vector3.Transform(d, Quaternion.Conjugate(rotation));
        float tan = MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        if (v.Z > 1e-4f) return 0.5f + 0.5f * v.Y / (v.Z * tan);
        // Out of view behind: above the top for an elevation over the view when upright, below it when not.
        return (v.Y > 0) == upright ? (upright ? 3f : -2f) : (upright ? -2f : 3f);
    }

    /// <summary>A direction from an azimuth (degrees from +Z toward +X) and an elevation (degrees).</summary>
    public static Vector3 Direction(float azimuth, float elevation)
    {
        float a = azimuth * MathF.PI / 180f, e = elevation * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(a) * MathF.Cos(e));
    }

    /// <summary>One soft puff of a cloud: where it sits, its radius in degrees and how lit it is (0 underside, 1 top).</summary>
    public readonly record struct Puff(Vector3 Direction, float Radius, float Light);

    /// <summary>The clouds' puffs: each cloud a low, wide heap of a few puffs; the same for the same seed.</summary>
    public static Puff[] CloudPuffs(int clouds, int seed)
    {
        var rng = new Random(seed);
        var puffs = new List<Puff>(clouds * 6);
        for (int c = 0; c < clouds; c++)
        {
            float azimuth = (c + (float)rng.NextDouble() * 0.7f) * 360f / Math.Max(1, clouds);
            float elevation = 5f + (float)rng.NextDouble() * 16f;
            float size = 3f + (float)rng.NextDouble() * 3f;
            int n = 4 + rng.Next(3);
            for (int i = 0; i < n; i++)
            {
                float across = (i - (n - 1) / 2f) * size * 0.75f;
                float up = (1f - MathF.Abs(across) / (size * n * 0.4f)) * size * 0.35f * (float)rng.NextDouble();
                float r = size * (0.6f + 0.4f * (float)rng.NextDouble()) * (1f - MathF.Abs(across) / (size * n));
                // Along the horizon an azimuth step is narrower than a degree across: divide by the cosine.
                puffs.Add(new Puff(Direction(azimuth + across / MathF.Cos(elevation * MathF.PI / 180f), elevation + up), r, up / (size * 0.35f + 1e-3f)));
            }
        }
        return [.. puffs];
    }

    /// <summary>Star directions above the horizon haze with a brightness each, the same for the same seed.</summary>
    public static (Vector3 Direction, float Brightness)[] StarField(int count, int seed)
    {
        var rng = new Random(seed * 7919 + 13);
        var stars = new (Vector3, float)[count];
        for (int i = 0; i < count; i++)
        {
            // Uniform over the cap above 6°: the sine of the elevation is uniform.
            float s = 0.1f + 0.9f * (float)rng.NextDouble();
            float e = MathF.Asin(s) * 180f / MathF.PI;
            float b = 0.3f + 0.7f * MathF.Pow((float)rng.NextDouble(), 3f);
            stars[i] = (Direction((float)rng.NextDouble() * 360f, e), b);
        }
        return stars;
    }
}
