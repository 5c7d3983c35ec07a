/*
 * Checks the player's settings from storage to their effect: surviving a restart, falling back
 * when a stored value is bad, remapping keys, and going back through the settings panels.
 * PlayerSettings is static and works on the store of the running game, so each test sets up its
 * own game before touching it. The map tests share a helper that opens pause menu, settings and
 * controls panel in that order. Key capture, the UI and the driving code all read the same
 * scripted input, so the tests also check which of them gets a key.
 */
using Kayma.Game.Driving;
using Kayma.Game.Progress;
using Kayma.Game.Scenes.Settings;
using Kayma.Game.Tests.Maps;
using Kayma.Game.Tests.Support;
using Kayma.Platform.Input;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Menu;

public sealed class SettingsTests
{
    [Fact]
    public void Every_setting_comes_back_after_a_restart()
    {
        // A real folder is needed, because the second game must read what the first one left on
        // disk.
        var dir = Directory.CreateTempSubdirectory("kayma-settings-");
        try
        {
            // Disposal runs in reverse order, so the game closes before its store, and both are
            // closed before the folder is opened again.
            using (var store = Store.Open(dir.FullName))
            using (var game = new GameFixture(store))
            {
                PlayerSettings.Language = "en";
                PlayerSettings.WindowSize = (1600, 900);
                PlayerSettings.Fullscreen = true;
                PlayerSettings.VSync = false;
                PlayerSettings.FrameCap = 120;
                PlayerSettings.FpsCounter = true;
                PlayerSettings.Volume = 0.3f;
                PlayerSettings.PadDeadZone = 0.25f;
                PlayerSettings.Bind(DriveAction.Boost, Key.B);
                game.Frames(1);
            }
            using (var store = Store.Open(dir.FullName))
            using (var game = new GameFixture(store))
            {
                Assert.Equal(("en", (1600, 900), true, false, 120, true), (PlayerSettings.Language, PlayerSettings.WindowSize, PlayerSettings.Fullscreen,
                    PlayerSettings.VSync, PlayerSettings.FrameCap, PlayerSettings.FpsCounter));
                Assert.Equal((0.3f, 0.25f, Key.B), (PlayerSettings.Volume, PlayerSettings.PadDeadZone, PlayerSettings.KeyOf(DriveAction.Boost)));
            }
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// Each entry pairs a label with an action that spoils the store: wrong type, value out of
    /// range, or a name that is not allowed in that place.
    /// </summary>
    public static TheoryData<string, Action<Store>> BadValues => new()
    {
        { "a language the game does not speak", s => s.SetString("dil", "de") },
        { "a language stored as a number", s => s.SetInt("dil", 1) },
        { "a frame cap not offered", s => s.SetInt("platform.window.fpscap", 45) },
        { "a volume past full", s => s.SetFloat("platform.audio.volume", 7f) },
        { "a negative dead zone", s => s.SetFloat("platform.input.deadzone", -1f) },
        { "a window too small", s => { s.SetInt("platform.window.width", 10); s.SetInt("platform.window.height", 900); } },
        { "a flag that is neither 0 nor 1", s => s.SetInt("platform.window.vsync", 5) },
        { "a key that does not exist", s => s.SetString("platform.keys.throttle", "Banana") },
        { "a pad button for a keyboard key", s => s.SetString("platform.keys.throttle", "GamepadA") },
        { "a key stored as a number", s => s.SetInt("platform.keys.throttle", 87) },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_reads_as_its_default_and_the_menu_still_opens(string what, Action<Store> spoil)
    {
        // The spoiling action runs before the scene loads, so the menu itself starts on the bad
        // value.
        using var menu = new MenuFixture(spoil);
        Assert.True(what.Length > 0);
        // All seven settings are compared in each case, so one bad value must not disturb the
        // others. A width of 10 with a height of 900 gives 1280 by 720: the size falls back as a
        // pair.
        Assert.Equal(("tr", 0, 1f, 0.12f, (1280, 720), true, Key.W), (PlayerSettings.Language, PlayerSettings.FrameCap, PlayerSettings.Volume,
            PlayerSettings.PadDeadZone, PlayerSettings.WindowSize, PlayerSettings.VSync, PlayerSettings.KeyOf(DriveAction.Throttle)));
        Assert.Equal("TEK OYUNCU", menu.Object("Canvas/altmenü/tekoyuncubutonu/Text").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void A_key_taken_by_another_action_swaps_and_a_reset_brings_the_defaults_back()
    {
        using var game = new GameFixture();
        // S belongs to the brake by default. Giving it to the throttle hands the brake the freed
        // W, so no action is left without a key.
        PlayerSettings.Bind(DriveAction.Throttle, Key.S);
        Assert.Equal((Key.S, Key.W), (PlayerSettings.KeyOf(DriveAction.Throttle), PlayerSettings.KeyOf(DriveAction.Brake)));
        // Bindings are stored under the action's name, as the key's name in text.
        Assert.Equal("S", game.Store.GetString("platform.keys.throttle"));
        PlayerSettings.ResetKeys();
        Assert.All(DriveKeys.All, a => Assert.Equal(DriveKeys.DefaultOf(a), PlayerSettings.KeyOf(a)));
    }

    [Fact]
    public void A_key_remapped_in_the_settings_drives_the_car_and_the_old_key_no_longer_does()
    {
        using var rig = new MapRig(ui: true);
        rig.Seconds(0.5f);
        var car = rig.Car!;
        var capture = OpenControls(rig);
        // From here the next key press is taken as the new binding; the frame lets the capture
        // start before the key arrives.
        capture.Begin(DriveAction.Throttle);
        rig.Game.Frames(1);
        // Enter would press a focused button; while a key is awaited it is the key.
        rig.Input.KeyPress(Key.I);
        rig.Game.Frames(2);
        Assert.Null(capture.Waiting);
        Assert.Equal(Key.I, PlayerSettings.KeyOf(DriveAction.Throttle));
        // Capturing holds keys back from the UI. They must be released afterwards, or the panels
        // would no longer react to the keyboard.
        Assert.False(((UiSystem)rig.Engine.Ui!).KeysHeldBack);
        // Settings first, then the pause menu: the car can be driven only once both are closed.
        rig.Camera.ayarlardançık();
        rig.Camera.devametbutonu();

        rig.Input.KeyDown(Key.W);
        rig.Game.Frames(3);
        // After three frames with W held there must be no throttle at all, since the old key was
        // replaced and not kept as a second one.
        Assert.Equal(0f, car.accelFwd);
        rig.Input.KeyUp(Key.W);
        rig.Input.KeyDown(Key.I);
        // One and a half seconds give the car time to gain real speed, which shows that the input
        // reaches the physics.
        rig.Seconds(1.5f);
        Assert.Equal(1f, car.accelFwd);
        Assert.True(car.speed > 5f, $"speed {car.speed}");
        // The arrows drive whatever is bound.
        rig.Input.KeyUp(Key.I);
        rig.Input.KeyDown(Key.Up);
        rig.Game.Frames(3);
        Assert.Equal(1f, car.accelFwd);
    }

    [Fact]
    public void Escape_while_a_key_is_awaited_gives_up_and_keeps_the_binding()
    {
        using var rig = new MapRig(ui: true);
        var capture = OpenControls(rig);
        capture.Begin(DriveAction.Reset);
        rig.Game.Frames(1);
        rig.Input.KeyPress(Key.Escape);
        rig.Game.Frames(2);
        // Nothing is awaited any more and Reset still has its default key R, so Escape was not
        // taken as the binding.
        Assert.Equal((null, Key.R), (capture.Waiting, PlayerSettings.KeyOf(DriveAction.Reset)));
        // Esc went to the remap, not to the settings it sits in.
        Assert.True(capture.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadB)]
    public void On_a_map_back_leaves_the_controls_then_the_settings_then_the_pause_menu(Key back)
    {
        using var rig = new MapRig(ui: true);
        var controls = OpenControls(rig).SceneObject;
        // Holds, after each press, whether the controls, the settings and the pause menu are open.
        var steps = new List<(bool, bool, bool)>();
        for (int i = 0; i < 3; i++)
        {
            rig.Input.KeyPress(back);
            rig.Game.Frames(2);
            steps.Add((controls.ActiveSelf, rig.Camera.ayarlarmenüsü!.ActiveSelf, rig.Camera.duraklatmenü!.ActiveSelf));
        }
        // Each press closes exactly one layer, from the top down. A press that closed two would
        // show up as an early false.
        Assert.Equal([(false, true, true), (false, false, true), (false, false, false)], steps);
        // B never opens the pause menu; a fourth Esc does.
        rig.Input.KeyPress(back);
        rig.Game.Frames(2);
        Assert.Equal(back == Key.Escape, rig.Camera.duraklatmenü!.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadB)]
    public void In_the_menu_back_leaves_a_settings_sub_panel_before_the_settings(Key back)
    {
        // With a name stored, the name panel stays closed and cannot take the back key.
        using var menu = new MenuFixture(s => s.SetString("oyuncuismi", "Deniz"));
        menu.Menu.ayarlarbutonu();
        foreach (var sub in new[] { "ekranayarları", "kontrolayarları" })
        {
            var panel = menu.Object("Canvas/ayarlarmenüsü/" + sub);
            // Opened directly, without the button that leads to it; only the way back is checked
            // here.
            panel.SetActive(true);
            menu.Frames(1);
            menu.Input.KeyPress(back);
            menu.Frames(2);
            // The panel's name is in both tuples only so that a failure tells which one it was.
            Assert.Equal((sub, false, true), (sub, panel.ActiveSelf, menu.Menu.ayarlarmenüsü!.ActiveSelf));
        }
        menu.Input.KeyPress(back);
        menu.Frames(2);
        Assert.False(menu.Menu.ayarlarmenüsü!.ActiveSelf);
    }

    /// <summary>The pause menu's settings with the controls' panel over them, as a player opens them.</summary>
    static KeyCapture OpenControls(MapRig rig)
    {
        rig.Camera.duraklatmenübutonu();
        rig.Camera.ayarlarbutonu();
        // The panel is hidden until opened, so the search has to include inactive objects.
        var capture = rig.Engine.FindComponents<KeyCapture>(includeInactive: true).Single();
        capture.SceneObject.SetActive(true);
        rig.Game.Frames(1);
        // Being active in the hierarchy also proves that the settings panel around it is open;
        // without that the callers would test a hidden panel.
        Assert.True(capture.SceneObject.ActiveInHierarchy);
        return capture;
    }
}
