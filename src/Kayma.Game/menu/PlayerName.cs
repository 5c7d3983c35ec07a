using System.Globalization;

namespace Kayma.Game.Menu;

/// <summary>What a player name may be: at most 20 letters, no invisible characters, surrounding blanks dropped.</summary>
public static class PlayerName
{
    public const int MaxLength = 20;

    /// <summary>The name to keep, or a message for the player saying why it was refused.</summary>
    public static (string? Name, string? Problem) Check(string? typed)
    {
        var name = (typed ?? "").Trim();
        foreach (var c in name)
        {
            var cat = char.GetUnicodeCategory(c);
            if (char.IsControl(c) || char.IsSurrogate(c) || cat is UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
                return (null, GameTexts.NameInvisibleCharacters);
        }
        if (name.Length > MaxLength) return (null, GameTexts.NameTooLong(MaxLength));
        return (name, null);
    }
}
