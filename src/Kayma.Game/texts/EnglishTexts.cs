namespace Kayma.Game.Texts;

/// <summary>What the English screens say for each text the game writes in Turkish.</summary>
public static class EnglishTexts
{
    public static readonly IReadOnlyDictionary<string, string> Table = new Dictionary<string, string>(StringComparer.Ordinal)
    {
    };
}
