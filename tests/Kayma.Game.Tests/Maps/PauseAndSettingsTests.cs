/*
 * Checks pausing, settings, car reset and view switching by calling the camera's button methods
 * directly on a loaded map. Each test builds its own MapRig, acts, runs frames where time matters,
 * and then reads the engine's time scale, the store and the panels. A pause lives in two places,
 * the time scale and a stored flag, and some buttons change only one of them, so the tests check
 * both.
 */
using Kayma.Game.Progress;
using Kayma.Platform.Engine;

namespace Kayma.Game.Tests.Maps;

public class PauseAndSettingsTests
{
    [Fact]
    public void Pause_stops_game_time_and_fuel_and_resume_restarts_them()
    {
        using var rig = new MapRig();
        rig.Camera.duraklatmenübutonu();
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        Assert.Equal(1, rig.Game.Store.GetInt(StoreKeys.DuraklatButonaBasıldı));
        Assert.True(rig.Camera.duraklatmenü!.ActiveSelf);

        // These 600 frames run at time scale 0, so the seeded fuel of 10 must come back exactly
        // unchanged.
        rig.Seconds(10f);
        Assert.Equal(10f, rig.StoredFuel);

        rig.Camera.devametbutonu();
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.Equal(0, rig.Game.Store.GetInt(StoreKeys.DuraklatButonaBasıldı));
        Assert.False(rig.Camera.duraklatmenü.ActiveSelf);
        // 4.1 s is 246 frames at normal speed, in which the stored fuel has to fall by 0.1, from
        // 10 to 9.9.
        rig.Seconds(4.1f);
        Assert.Equal(9.9f, rig.StoredFuel, 3);
    }

    [Fact]
    public void Main_menu_button_restores_time_and_loads_the_menu()
    {
        using var rig = new MapRig();
        rig.Camera.duraklatmenübutonu();
        rig.Camera.anamenübutonu();
        // The menu is looked for only after two frames, which gives the scene change time to take
        // effect.
        rig.Game.Frames(2);
        Assert.Equal("menü", rig.Engine.Scenes.ActiveScene);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.Equal(0, rig.Game.Store.GetInt(StoreKeys.DuraklatButonaBasıldı));
    }

    [Fact]
    public void Settings_clear_the_stored_pause_flag_without_restarting_time()
    {
        using var rig = new MapRig();
        rig.Camera.duraklatmenübutonu();
        rig.Camera.ayarlarbutonu();
        Assert.True(rig.Camera.ayarlarmenüsü!.ActiveSelf);
        // Opening the settings clears the flag but leaves the time scale at 0: the game stays
        // frozen although the store no longer says paused.
        Assert.Equal(0, rig.Game.Store.GetInt(StoreKeys.DuraklatButonaBasıldı));
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        rig.Camera.ayarlardançık();
        Assert.False(rig.Camera.ayarlarmenüsü.ActiveSelf);
        // Offline there is no chat to show again.
        Assert.False(rig.Camera.sohbetpaneli!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 5)]
    public void Quality_index_maps_to_engine_level_and_is_stored(int index, int level)
    {
        using var rig = new MapRig(quality: 0);
        // Level 1 is the result of none of the four cases, so even index 0 must really change the
        // level to pass.
        rig.Engine.QualityLevel = 1;
        rig.Camera.kaliteayarı(index);
        Assert.Equal(level, rig.Engine.QualityLevel);
        Assert.Equal(index, rig.Game.Store.GetInt(StoreKeys.KaliteAyarıKaydet));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void Other_quality_indices_change_nothing(int index)
    {
        using var rig = new MapRig(quality: 2);
        // The stored index 2 was already applied while the map loaded, giving level 3 and dropdown
        // entry 2. A refused index must leave that level and the stored value as they are.
        Assert.Equal(3, rig.Engine.QualityLevel);
        Assert.Equal(2, rig.Camera.dropdown!.Value);
        rig.Camera.kaliteayarı(index);
        Assert.Equal(3, rig.Engine.QualityLevel);
        Assert.Equal(2, rig.Game.Store.GetInt(StoreKeys.KaliteAyarıKaydet));

        // A stored index outside the list, here 7, must not break loading: the dropdown falls back
        // to its first entry.
        using var odd = new MapRig(quality: 7);
        Assert.Equal(0, odd.Camera.dropdown!.Value);
    }

    [Fact]
    public void Car_reset_is_refused_for_two_seconds_of_game_time()
    {
        using var rig = new MapRig();
        rig.Seconds(2f);
        rig.Camera.RestCar();
        // The reset starts a countdown of 2 s. It holds at 2 through the pause, is near 1 after
        // one running second, and ends at exactly 0 after 1.1 s more, without going negative.
        Assert.Equal(2f, rig.Camera.restTime);
        rig.Camera.duraklatmenübutonu();
        rig.Seconds(3f);
        Assert.Equal(2f, rig.Camera.restTime);
        rig.Camera.devametbutonu();
        rig.Seconds(1f);
        float left = rig.Camera.restTime;
        // A second reset during the countdown must not start it again at 2, so the remaining time
        // is compared before and after.
        rig.Camera.RestCar();
        Assert.Equal(left, rig.Camera.restTime);
        rig.Seconds(1.1f);
        Assert.Equal(0f, rig.Camera.restTime);
    }

    [Fact]
    public void Camera_button_cycles_chase_and_the_fixed_views()
    {
        using var rig = new MapRig();
        int views = rig.Camera.cameraSwitchView.Count;
        Assert.True(views >= 2);
        var seen = new List<int>();
        // One press more than there are fixed views closes the circle: with two views the presses
        // give 1, 2 and then 0, the chase view.
        for (int i = 0; i <= views; i++) { rig.Camera.CameraSwitch(); seen.Add(rig.Camera.Switch); }
        Assert.Equal([.. Enumerable.Range(1, views), 0], seen);
    }
}
