/*
 * Checks that texts the game shows exist in both English and Turkish, and that a change of
 * language reaches the screen. The coverage tests gather keys from live menu and map scenes, from
 * the constants of GameTexts, from the house ads and from the key names, then ask Language.Has
 * about them. The table test compares keys with translations directly. The last two tests drive a
 * menu and a map and read their labels back, with TextCoverage looking for texts left in the other
 * language.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Kayma.Game.Tests.Maps;
using Kayma.Game.Tests.Menu;
using Kayma.Game.Texts;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Texts;

public sealed partial class LanguageTests
{
    [Fact]
    public void Every_text_the_menu_and_the_maps_show_has_both_languages()
    {
        var missing = new List<string>();
        // The braces of this using end the menu's engine before the first map starts. The findings
        // are plain strings in a finished list, so they outlive it.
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
        // IsLiteral keeps const fields only, since GetRawConstantValue works on nothing else.
        // NonPublic brings in constants that are internal or private.
        var keys = typeof(GameTexts).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToList();
        // An empty list would let the next check pass without testing anything, for example if the
        // constants became static readonly fields.
        Assert.NotEmpty(keys);
        Assert.DoesNotContain(keys, k => !Language.Has(k));
    }

    [Fact]
    public void Every_text_the_house_ads_show_has_both_languages()
    {
        // The two appended texts come from neither the slides nor the banners, so they are listed
        // by hand and must follow any change of wording.
        var texts = Kayma.Platform.Ads.HousePromo.Slides.SelectMany(s => new[] { s.Title, s.Line })
            .Concat(Kayma.Platform.Ads.HousePromo.Banners.SelectMany(b => new[] { b.Title, b.Line }))
            .Append("REWARD EARNED").Append("click, Enter or Esc to go back");
        Assert.DoesNotContain(texts, t => TextCoverage.HasWords(t) && !Language.Has(t));
    }

    [Fact]
    public void Every_key_name_the_controls_show_has_both_languages_and_none_is_the_window_librarys()
    {
        var keys = Enum.GetValues<Kayma.Platform.Input.Key>().Where(k => k != Kayma.Platform.Input.Key.None && !Kayma.Platform.Input.Keys.IsGamepad(k));
        var names = keys.Select(KeyNames.Of).ToList();
        Assert.DoesNotContain(names, n => TextCoverage.HasWords(n) && !Language.Has(n));
        Assert.DoesNotContain("LeftShift", names);
        // Two keys with one name could not be told apart in the controls list.
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void A_translation_keeps_its_texts_blanks_and_no_text_is_in_both_tables()
    {
        foreach (var (key, said) in EnglishTexts.Table.Concat(TurkishTexts.Table))
        {
            Assert.False(string.IsNullOrWhiteSpace(said), key);
            // A blank that is lost, added or formatted differently in the translation makes the
            // two lists differ.
            Assert.Equal(Blanks(key), Blanks(said));
        }
        Assert.Empty(EnglishTexts.Table.Keys.Intersect(TurkishTexts.Table.Keys));
    }

    [Fact]
    public void Choosing_English_in_the_menu_settings_shows_every_text_in_English_at_once_and_Turkish_again_after()
    {
        using var menu = new MenuFixture();
        string Play() => menu.Object("Canvas/altmenü/tekoyuncubutonu/Text").GetComponent<TextLabel>()!.Text;
        Assert.Equal("TEK OYUNCU", Play());
        menu.Menu.ayarlarbutonu();
        menu.Frames(1);
        // Option 1 of the language drop-down is English and option 0 is Turkish; the choice is
        // stored under "dil" as "en" or "tr".
        Assert.True(UiSystem.Select(menu.Object("Canvas/ayarlarmenüsü/panel/dil"), 1));
        menu.Frames(1);
        Assert.Equal(("en", "SINGLE PLAYER", "SETTINGS"), (menu.Store.GetString("dil"), Play(),
            menu.Object("Canvas/ayarlarmenüsü/panel/başlık").GetComponent<TextLabel>()!.Text));
        Assert.Equal("GRAPHICS QUALITY", UiSystem.TextOf(menu.Object("Canvas/ayarlarmenüsü/panel/grafik")));
        Assert.Equal("MEDIUM", UiSystem.TextOf(menu.Object("Canvas/ayarlarmenüsü/panel/dropdown")));
        Assert.Empty(TextCoverage.ShownInOtherLanguage(menu.Engine, Language.English));
        menu.Menu.ayarlardançık();
        menu.Frames(1);
        // A refusal says why in the language in use.
        menu.Market.kırmızıyakıtsatınal();
        menu.Frames(1);
        Assert.Equal("NOT ENOUGH DRIFT SCORE: 100 NEEDED", Kayma.Game.Scenes.Toast.Current!.Showing);

        menu.Menu.ayarlarbutonu();
        menu.Frames(1);
        Assert.True(UiSystem.Select(menu.Object("Canvas/ayarlarmenüsü/panel/dil"), 0));
        menu.Frames(1);
        Assert.Equal(("tr", "TEK OYUNCU"), (menu.Store.GetString("dil"), Play()));
        Assert.Empty(TextCoverage.ShownInOtherLanguage(menu.Engine, Language.Turkish));
    }

    [Fact]
    public void A_map_started_in_English_shows_its_HUD_pause_menu_and_summary_in_English()
    {
        // The language is put in the store while the rig is being made, so the map starts in
        // English instead of being switched later.
        using var rig = new MapRig(ui: true, store: s => s.SetString("dil", "en"));
        rig.Game.Frames(2);
        string Text(string path) => rig.Engine.FindPath("Canvas/" + path)!.GetComponent<TextLabel>()!.Text;
        Assert.Equal(("THROTTLE", "FUEL"), (Text("pedallar/gaz/Text"), Text("göstergeler/yakıt/başlık")));
        rig.Camera.duraklatmenübutonu();
        rig.Game.Frames(1);
        Assert.Equal(("PAUSED", "TOTAL"), (Text("duraklatmenü/panel/başlık"), Text("duraklatmenü/panel/sürüşözeti/toplambaşlığı")));
        Assert.Empty(TextCoverage.ShownInOtherLanguage(rig.Engine, Language.English));
        // Options holds lookup keys, not shown words, so each goes through UiTexts.Of before the
        // last is compared.
        Assert.Equal("HIGHEST", rig.Engine.FindPath("Canvas/ayarlarmenüsü/panel/kalite")!.GetComponent<Dropdown>()!.Options.Select(UiTexts.Of).Last());
    }

    /// <summary>
    /// Sorting lets a translation put its blanks in another order: "{0} of {1}" and "{1}: {0}" both
    /// give "{0},{1}". A blank used twice is counted twice.
    /// </summary>
    static string Blanks(string s) => string.Join(",", Blank().Matches(s).Select(m => m.Value).Order());

    /// <summary>
    /// Matches a numbered blank with its format, such as {0} or {1:0.0}, but not braces around a
    /// word.
    /// </summary>
    [GeneratedRegex(@"\{\d+[^}]*\}")]
    private static partial Regex Blank();
}
