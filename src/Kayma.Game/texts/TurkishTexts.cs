namespace Kayma.Game.Texts;

/// <summary>What the Turkish screens say for each text the lobby writes in English.</summary>
public static class TurkishTexts
{
    public static readonly IReadOnlyDictionary<string, string> Table = new Dictionary<string, string>(StringComparer.Ordinal)
    {
    };
}
