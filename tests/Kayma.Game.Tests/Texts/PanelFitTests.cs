/*
 * Lays out panels of the menu, the maps and the lobby in Turkish and English and measures their
 * texts. Each test builds a scene with the language already in the store, brings the panel up by
 * Show, a key or clicks, runs a few frames so the layout settles, and hands the panel's path to
 * AssertFits. The chat tab test differs: it reads the scale at which one label is drawn.
 */
using Kayma.Game.Progress;
using Kayma.Game.Tests.Maps;
using Kayma.Game.Tests.Menu;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Texts;

/// <summary>
/// Every panel in both languages: no text runs out of its box, and no text reaches into a control beside it
/// (English words are longer than the Turkish the layouts were made for).
/// </summary>
public sealed class PanelFitTests
{
    public static TheoryData<string, string> MenuPanels => Cases(
        "ayarlarmenüsü", "ayarlarmenüsü/ekranayarları", "ayarlarmenüsü/kontrolayarları", "dönüşümekranı",
        "marketekranı", "skortablosuekranı", "oyuncuismigirişekranı");

    public static TheoryData<string, string> MapPanels => Cases(
        "duraklatmenü", "ayarlarmenüsü", "ayarlarmenüsü/ekranayarları", "ayarlarmenüsü/kontrolayarları", "yakıtbittimarketekranı");

    /// <summary>
    /// Pairs each panel with both languages, so seven menu panels make 14 cases and five map panels
    /// make 10. The language comes first, as in the parameters of the tests.
    /// </summary>
    static TheoryData<string, string> Cases(params string[] panels)
    {
        var data = new TheoryData<string, string>();
        foreach (var language in new[] { "tr", "en" })
            foreach (var p in panels) data.Add(language, p);
        return data;
    }

    [Theory]
    [MemberData(nameof(MenuPanels))]
    public void A_menu_panel_fits_its_texts(string language, string panel)
    {
        using var m = new MenuFixture(s => { s.SetString("oyuncuismi", "Deniz"); s.SetString("dil", language); });
        Show(m.Engine, "Canvas/" + panel);
        m.Frames(3);
        AssertFits(m.Engine, "Canvas/" + panel);
    }

    [Theory]
    [InlineData("tr")]
    [InlineData("en")]
    public void The_top_bar_fits_long_balances_clear_of_its_buttons(string language)
    {
        using var m = new MenuFixture(s =>
        {
            s.SetString("oyuncuismi", "Deniz");
            s.SetString("dil", language);
            // Balances with many digits make the bar's texts long, which is where they would reach
            // its buttons.
            s.SetFloat("driftskoru", 12345.6f);
            s.SetFloat("para", 1234567f);
        });
        m.Frames(3);
        AssertFits(m.Engine, "Canvas/üstbar");
    }

    [Theory]
    [InlineData("tr")]
    [InlineData("en")]
    public void The_F1_help_fits_the_keys_as_bound_in_both_languages(string language)
    {
        using var rig = new MapRig(ui: true, store: s => s.SetString("dil", language));
        rig.Input.KeyPress(Kayma.Platform.Input.Key.F1);
        rig.Game.Frames(3);
        AssertFits(rig.Engine, Scenes.ControlsHelp.ObjectName + "/panel");
    }

    [Fact]
    public void The_garage_fits_its_texts_in_English()
    {
        using var m = new MenuFixture(s => { s.SetString("oyuncuismi", "Deniz"); s.SetString("dil", "en"); });
        var ui = (UiSystem)m.Engine.Ui!;
        foreach (var path in new[] { "Canvas/altmenü/arabalarbutonu", "Canvas/garajbutonu" })
        {
            // The centre is looked up inside the loop because the second button is pressed only
            // after the first click has had its 30 frames to take effect.
            var at = ui.ScreenCenter(path)!.Value;
            m.Input.PointerDown(at);
            // Press and release fall in different frames, so the UI sees the pointer go down
            // before it comes up.
            m.Frames(1);
            m.Input.PointerUp(at);
            m.Frames(30);
        }
        AssertFits(m.Engine, "Canvas/garajekranı");
    }

    [Theory]
    [MemberData(nameof(MapPanels))]
    public void A_map_panel_fits_its_texts(string language, string panel)
    {
        using var rig = new MapRig(ui: true, store: s => s.SetString("dil", language));
        Show(rig.Engine, "Canvas/" + panel);
        rig.Game.Frames(3);
        AssertFits(rig.Engine, "Canvas/" + panel);
    }

    [Fact]
    public void A_roster_row_fits_a_name_of_the_most_letters_beside_its_host_tag()
    {
        using var game = new Support.GameFixture();
        game.Engine.Ui = new UiSystem(game.Engine);
        // The row templates are registered before the scene instantiates PlayerRow.
        Scenes.Lobby.LobbyRows.Register(game.Engine);
        game.Load("satır", ctx =>
        {
            var canvas = UiFactory.Canvas(ctx.Engine, "Canvas");
            // As wide as the room menu's roster.
            var list = UiFactory.Image(canvas.Transform, "liste", UiTheme.Panel);
            list.Rect.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(1035, 96));
            var row = ctx.Engine.Instantiate(Scenes.Lobby.LobbyRows.PlayerRow, list.Transform)!;
            row.GetComponent<UiRect>()!.Stretch();
            // W is among the widest letters, so a name of MaxLength of them is close to the widest
            // a player can have.
            row.Transform.Find("oyuncuismi")!.SceneObject.GetComponent<TextLabel>()!.Text = new string('W', Kayma.Game.Menu.PlayerName.MaxLength);
        });
        game.Frames(2);
        AssertFits(game.Engine, "Canvas/liste");
    }

    [Theory]
    [InlineData("tr")]
    [InlineData("en")]
    public void The_chat_tabs_word_keeps_its_size_in_both_languages(string language)
    {
        using var game = new Support.GameFixture();
        game.Store.SetString("dil", language);
        game.Engine.Ui = new UiSystem(game.Engine);
        game.Load("sohbet", ctx =>
        {
            var canvas = UiFactory.Canvas(ctx.Engine, "Canvas");
            Scenes.Lobby.ChatPanel.Build(canvas.Transform);
        });
        // This scene is built by hand, so the stored language is applied explicitly once its
        // labels exist.
        Kayma.Game.Texts.Language.Apply(game.Engine);
        game.Frames(2);
        var tab = game.Engine.FindPath("Canvas/sohbetpaneli/sohbetaçkapatbutonu/Text")!.GetComponent<TextLabel>()!;
        // The first letter proves that the language took effect; otherwise both cases could
        // measure the same word.
        Assert.Equal(language == "tr" ? 'S' : 'C', tab.Text[0]);
        // A scale of 1 means the word was not shrunk to fit its tab.
        Assert.Equal(1f, tab.DrawnScale());
    }

    /// <summary>
    /// Switches on the panel and the objects above it, since a nested panel such as
    /// "ayarlarmenüsü/ekranayarları" stays hidden while its parent is off. The walk stops before
    /// the topmost object, which is left as it is.
    /// </summary>
    static void Show(Engine engine, string path)
    {
        for (var t = engine.FindPath(path)!.Transform; t.Parent is not null; t = t.Parent) t.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Measures the enabled, non-empty labels under the path and gathers the faults before failing,
    /// so one run names them together. Call it after some frames have run, when boxes and texts are
    /// up to date.
    /// </summary>
    static void AssertFits(Engine engine, string path)
    {
        var root = engine.FindPath(path)!.Transform;
        // Under a hidden root the search could find no labels, and the test would pass without
        // measuring anything.
        Assert.True(root.SceneObject.ActiveInHierarchy, path);
        var faults = new List<string>();
        var labels = engine.FindComponents<TextLabel>().Where(l => l.Transform.IsChildOf(root) && l.Enabled && l.Text.Length > 0).ToList();
        foreach (var l in labels)
        {
            var box = l.Rect.Box;
            float w = l.DrawnWidth();
            // Half a pixel is allowed for rounding, here and in the overlap check below.
            if (w > box.Width + 0.5f) faults.Add($"\"{l.Text}\" ({l.SceneObject.Name}) is {w:0} wide in a box of {box.Width:0}");
            // Where the glyphs are, not the whole box: a caption's box is often taller than its line.
            int col = (int)l.Alignment % 3, row = (int)l.Alignment / 3;
            float h = l.FontSize * l.Rect.PixelScale;
            // A text 80 wide, centred in a box from 100 to 300, starts at 200 - 40 = 160.
            float x0 = col switch { 0 => box.X, 1 => box.Center.X - w / 2, _ => box.Right - w };
            // Y grows upwards here, so y0 is the lower edge of the line and a top-aligned text
            // starts one line height below Top. The height is that of a single line.
            float y0 = row switch { 0 => box.Top - h, 1 => box.Center.Y - h / 2, _ => box.Y };
            var drawn = new UiBox(x0, y0, w, h);
            // The controls beside the text, not the one it is the caption of.
            foreach (var c in l.Transform.Parent!.Children)
            {
                // Only active siblings that are controls count; plain images and other labels may
                // lie under the text.
                if (c == l.Transform || !c.SceneObject.ActiveSelf || c.SceneObject.GetComponent<UiControl>() is null) continue;
                if (l.Transform.IsChildOf(c)) continue;
                var other = c.SceneObject.GetComponent<UiRect>()!.Box;
                // Both sides of the overlap must exceed half a pixel, so a text that merely
                // touches a control's edge passes.
                if (drawn.Intersect(other) is { Width: > 0.5f, Height: > 0.5f }) faults.Add($"\"{l.Text}\" ({l.SceneObject.Name}) runs into {c.Name}");
            }
        }
        Assert.True(faults.Count == 0, $"{PlayerSettings.Language} {path}: " + string.Join("; ", faults));
    }
}
