using System.Numerics;

namespace Kayma.Game.Scenes.Maps;

/// <summary>What a map's terrain builder tells the common driving-scene parts: where things go and the light.</summary>
sealed class MapLayout
{
    public required Vector3 CarSpot { get; init; }
    public required float CarYaw { get; init; }
    public required Vector3 Respawn { get; init; }
    /// <summary>The online spawn points, 15 of them, with their yaw in degrees.</summary>
    public required (Vector3 At, float Yaw)[] Spawns { get; init; }
    /// <summary>The drivable rectangle; the boundary triggers stand just outside it.</summary>
    public required Vector2 AreaMin { get; init; }
    public required Vector2 AreaMax { get; init; }
    public float BoundaryHeight { get; init; } = 8f;
    public Vector3 SunEuler { get; init; } = new(50f, 30f, 0f);
    public Vector4 SunColor { get; init; } = Vector4.One;
    public float SunIntensity { get; init; } = 1f;
}
