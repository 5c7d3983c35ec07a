namespace Kayma.Game.Menu;

/// <summary>The quality drop-down's index 0-3 and the engine level it selects.</summary>
public static class QualityLevels
{
    static readonly int[] levels = [0, 2, 3, 5];

    public static readonly string[] Names = ["DÜŞÜK", "ORTA", "YÜKSEK", "EN YÜKSEK"];

    /// <summary>The engine level for a drop-down index, or null for an index outside 0-3.</summary>
    public static int? LevelFor(int index) => index is >= 0 and <= 3 ? levels[index] : null;
}
