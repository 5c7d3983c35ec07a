/*
 * Checks the two overlays that lie over the menu and the maps: the F1 controls help and the FPS
 * counter. Both are found by their object names and read through their labels. Settings are
 * changed through the static PlayerSettings while the game runs, and the overlays must follow
 * within the next frames.
 */
using Kayma.Game.Driving;
using Kayma.Game.Progress;
using Kayma.Game.Scenes;
using Kayma.Game.Tests.Maps;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Menu;

public sealed class OverlayTests
{
    [Fact]
    public void F1_shows_the_controls_with_the_bound_keys_over_the_menu_and_a_map_and_hides_them_again()
    {
        using (var menu = new MenuFixture())
        {
            var help = menu.Object(ControlsHelp.ObjectName + "/panel");
            Assert.False(help.ActiveSelf);
            menu.Input.KeyPress(Key.F1);
            menu.Frames(2);
            Assert.True(help.ActiveInHierarchy);
            menu.Input.KeyPress(Key.F1);
            menu.Frames(2);
            Assert.False(help.ActiveSelf);
        }
        // The menu's fixture is disposed by now, so the map's game is the one that the settings
        // below apply to.
        using var rig = new MapRig(ui: true);
        // Rebinding replaces the first key only; right Shift remains as the second, hence "B / SAĞ
        // SHIFT".
        PlayerSettings.Bind(DriveAction.Boost, Key.B);
        rig.Input.KeyPress(Key.F1);
        rig.Game.Frames(2);
        string Cell(string path) => rig.Engine.FindPath(ControlsHelp.ObjectName + "/panel/" + path)!.GetComponent<TextLabel>()!.Text;
        int boost = (int)DriveAction.Boost;
        // A player's names for the keys, not the window library's ("RightShift"), in the language in use.
        Assert.Equal(("NİTRO", "B / SAĞ SHIFT", "RB"), (Cell($"satır{boost}/eylem"), Cell($"satır{boost}/tuşlar"), Cell($"satır{boost}/gamepad")));
        Assert.Equal("ESC", Cell("duraklat/tuşlar"));
        PlayerSettings.Language = "en";
        // One frame is enough for the open panel to rewrite its texts in the new language.
        rig.Game.Frames(1);
        Assert.Equal(("BOOST", "B / RIGHT SHIFT"), (Cell($"satır{boost}/eylem"), Cell($"satır{boost}/tuşlar")));
    }

    [Fact]
    public void The_fps_counter_shows_only_while_its_setting_is_on()
    {
        using var menu = new MenuFixture();
        var label = menu.Object(FpsCounter.ObjectName + "/yazı").GetComponent<TextLabel>()!;
        // 40 frames are about 0.67 s of game time, so the label has had time to appear if it were
        // going to.
        menu.Frames(40);
        Assert.False(label.Enabled);
        PlayerSettings.FpsCounter = true;
        menu.Frames(40);
        // Headless frames each count 1/60 s.
        Assert.Equal((true, "60 FPS"), (label.Enabled, label.Text));
    }
}
