using System.Reflection;
using System.Text.RegularExpressions;
using Kayma.Game.Tests.Maps;
using Kayma.Game.Tests.Menu;
using Kayma.Game.Texts;

namespace Kayma.Game.Tests.Texts;

public sealed partial class LanguageTests
{
    [Fact]
    public void Every_text_the_menu_and_the_maps_show_has_both_languages()
    {
        var missing = new List<string>();
        using (var menu = new MenuFixture()) missing.AddRange(TextCoverage.Untranslated(menu.Engine));
        foreach (var map in MapRig.Maps)
        {
            using var rig = new MapRig(map, ui: true);
            missing.AddRange(TextCoverage.Untranslated(rig.Engine));
        }
        Assert.True(missing.Count == 0, "no translation for:\n" + string.Join("\n", missing.Distinct()));
    }

    [Fact]
    public void Every_text_scripts_show_has_both_languages()
    {
        var keys = typeof(GameTexts).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.NotEmpty(keys);
        Assert.DoesNotContain(keys, k => !Language.Has(k));
    }

    [Fact]
    public void A_translation_keeps_its_texts_blanks_and_no_text_is_in_both_tables()
    {
        foreach (var (key, said) in EnglishTexts.Table.Concat(TurkishTexts.Table))
        {
            Assert.False(string.IsNullOrWhiteSpace(said), key);
            Assert.Equal(Blanks(key), Blanks(said));
        }
        Assert.Empty(EnglishTexts.Table.Keys.Intersect(TurkishTexts.Table.Keys));
    }

    static string Blanks(string s) => string.Join(",", Blank().Matches(s).Select(m => m.Value).Order());

    [GeneratedRegex(@"\{\d+[^}]*\}")]
    private static partial Regex Blank();
}
