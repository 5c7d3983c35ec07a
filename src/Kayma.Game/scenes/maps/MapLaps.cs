using System.Numerics;

namespace Kayma.Game.Scenes.Maps;

/// <summary>A lap of waypoints on each map's roads, for scripted drivers (benchmarks, screenshots, soak runs).</summary>
public static class MapLaps
{
    static readonly Dictionary<string, Vector3[]> laps = new()
    {
        [HarbourMap.Name] = [new(-160, 0, 20), new(200, 0, 20), new(248, 0, 60), new(200, 0, 95), new(-200, 0, 95), new(-240, 0, 60), new(-170, 0, -55), new(-200, 0, 20)],
        [MountainMap.Name] = MountainMap.Lap(),
        [CityMap.Name] = [new(80, 0, -40), new(80, 0, 40), new(-160, 0, 40), new(-160, 0, -40)],
    };

    /// <summary>The lap of a map, empty for other scenes; the same array every call, so a driver allocates nothing.</summary>
    public static IReadOnlyList<Vector3> For(string map) => laps.TryGetValue(map, out var lap) ? lap : [];
}
