namespace Kayma.Platform.Engine;

/// <summary>The engine's random numbers; seeded per engine so a scripted run can repeat itself.</summary>
public static class GameRandom
{
    /// <summary>A uniform integer in minInclusive ≤ r &lt; maxExclusive; minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Engine.Current.Random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in min ≤ r ≤ max.</summary>
    public static float Range(float min, float max) => min + (float)Engine.Current.Random.NextDouble() * (max - min);

    public static float Value => (float)Engine.Current.Random.NextDouble();
}
