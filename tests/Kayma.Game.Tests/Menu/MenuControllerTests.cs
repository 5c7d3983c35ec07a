/*
 * Checks the main menu's controller in the loaded menu scene: the state of a fresh install, the
 * quality setting, the random map choice and the showroom view. The tests call the methods behind
 * the buttons, or set the drop-down's value, and compare the controller, the scene objects and the
 * store. Steps that change the scene are followed by frames, since the result shows only after the
 * engine has run.
 */
using Kayma.Platform.Engine;

namespace Kayma.Game.Tests.Menu;

public class MenuControllerTests
{
    [Fact]
    public void A_fresh_install_opens_on_the_main_view_with_the_first_car_and_the_name_panel()
    {
        // Nothing is seeded, so the gifts of a first start are handed out: 1000 money and 10 fuel.
        // With no stored name, the name panel opens by itself.
        using var m = new MenuFixture();
        Assert.Equal(1000f, m.Store.GetFloat("para"));
        Assert.Equal(10f, m.Store.GetFloat("yakıtkayıt"));
        Assert.Equal(0, m.Store.GetInt("çokoyunculuyagirişkontrolü"));
        Assert.Equal("polis arabası", m.CarOnSpot);
        Assert.True(m.Object("Canvas/oyuncuismigirişekranı").ActiveSelf);
        Assert.True(m.Object("Canvas/altmenü").ActiveInHierarchy);
        Assert.False(m.Object("Canvas/geriçık").ActiveSelf);
        Assert.False(m.Object("Canvas/biröncekibuton").ActiveSelf);
        Assert.False(m.Object("Canvas/satınalbutonu").ActiveSelf);
        // The wallet and the controller start in the same frame; whichever runs first decides the level.
        Assert.Contains(m.Engine.QualityLevel, new[] { 0, 2 });
    }

    /// <summary>
    /// The drop-down index is not the engine's level: 0, 1, 2 and 3 stand for levels 0, 2, 3 and 5.
    /// An index outside that range, such as 7 or -1, leaves the level at 2 and the drop-down at 1.
    /// </summary>
    [Theory]
    // stored index, engine level after start (null: untouched), drop-down index after start
    [InlineData(0, 0, 0)]
    [InlineData(1, 2, 1)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 5, 3)]
    [InlineData(7, null, 1)]
    [InlineData(-1, null, 1)]
    public void The_stored_quality_is_applied_at_start_and_other_indices_are_ignored(int stored, int? level, int dropdown)
    {
        // The flag marks the first-run quality as already given; without it the stored index under
        // test could be overwritten.
        using var m = new MenuFixture(s => { s.SetInt("ilkaliteayarıver", 1); s.SetInt("kaliteayarıkaydet", stored); });
        Assert.Equal(level ?? 2, m.Engine.QualityLevel);
        Assert.Equal(dropdown, m.Menu.dropdown!.Value);
        m.Menu.ayarlarbutonu();
        Assert.True(m.Menu.ayarlarmenüsü!.ActiveSelf);
        Assert.Equal(dropdown, m.Menu.dropdown.Value);
    }

    [Fact]
    public void Choosing_a_quality_sets_the_level_and_stores_the_index()
    {
        using var m = new MenuFixture();
        // Setting the value runs the same handler as a player's choice, so level and store change
        // together.
        m.Menu.dropdown!.Value = 3;
        Assert.Equal((5, 3), (m.Engine.QualityLevel, m.Store.GetInt("kaliteayarıkaydet")));
        // An index with no level must change neither the engine nor the store.
        m.Menu.kaliteayarı(9);
        Assert.Equal((5, 3), (m.Engine.QualityLevel, m.Store.GetInt("kaliteayarıkaydet")));
    }

    [Fact]
    public void Single_player_draws_one_of_the_three_maps_with_equal_chance()
    {
        using var m = new MenuFixture();
        // Valid draws are 1 to 3; slots 0 and 4 are there to catch a draw that is off by one at
        // either end.
        var seen = new int[5];
        for (int i = 0; i < 600; i++)
        {
            m.Menu.tekoyunculubutonfonksiyonu();
            seen[m.Menu.DrawnMap]++;
        }
        Assert.Equal(0, seen[0] + seen[4]);
        // 600 draws give about 200 a map with a standard deviation near 11.5, so a fair draw
        // leaves the 150 to 250 band only very rarely.
        Assert.All(seen[1..4], n => Assert.InRange(n, 150, 250));
    }

    [Fact]
    public void A_map_that_does_not_exist_is_logged_and_the_menu_stays()
    {
        using var m = new MenuFixture();
        if (m.Engine.Scenes.Exists("oyunsahnesi1")) return; // the maps have landed
        m.Game.ExpectError("oyunsahnesi");
        m.Menu.tekoyunculubutonfonksiyonu();
        m.Frames(2);
        Assert.Equal("menü", m.Engine.Scenes.ActiveScene);
        Assert.Contains(m.Game.LogLines.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("oyunsahnesi"));
    }

    [Fact]
    public void The_showroom_view_swaps_the_controls_and_leaving_it_puts_the_car_in_use_back()
    {
        using var m = new MenuFixture();
        m.Menu.arabalarbutonu();
        Assert.True(m.Menu.InShowroom);
        Assert.False(m.Object("Canvas/altmenü").ActiveSelf);
        Assert.False(m.Object("Canvas/marketbutonu").ActiveSelf);
        Assert.False(m.Object("Canvas/reklamizlebutonu").ActiveSelf);
        Assert.True(m.Object("Canvas/birsonrakibuton").ActiveSelf);

        // A frame after each step lets the model on the spot be swapped before the next one.
        m.List.sonrakiaraç();
        m.Frames(1);
        m.List.sonrakiaraç();
        m.Frames(1);
        // Browsing already writes the shown car's index to the store, although the car has not
        // been bought.
        Assert.Equal(2, m.Store.GetInt("seçilenaraç"));
        Assert.Equal("ralli arabası", m.CarOnSpot);
        Assert.True(m.Object("Canvas/satınalbutonu").ActiveSelf);

        // Leaving must undo that write: index 2 goes back to 0, the car in use.
        m.Menu.geriçıkbutonu();
        m.Frames(1);
        Assert.Equal(0, m.Store.GetInt("seçilenaraç"));
        Assert.Equal("polis arabası", m.CarOnSpot);
        // A second tagged object would mean that a browsed model was left standing on the spot.
        Assert.Single(m.Engine.FindAllWithTag("araç"));
        Assert.False(m.Object("Canvas/satınalbutonu").ActiveSelf);
        Assert.True(m.Object("Canvas/altmenü").ActiveSelf);
    }
}
