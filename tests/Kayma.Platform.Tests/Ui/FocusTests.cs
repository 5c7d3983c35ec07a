/*
 * Checks how focus moves between controls by Tab, arrows, gamepad and pointer, and when it is
 * moved or cleared without a key. Most tests start from Grid, four buttons with nothing focused,
 * and read Focused and FocusVisible from the UI system. The modal tests add a stretched image that
 * blocks the pointer, which limits navigation to the controls inside it.
 */
using System.Numerics;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Platform.Tests.Ui;

public class FocusTests
{
    // A 2×2 grid in hierarchy order: a b / c d (a top left).
    static (UiFixture f, Button a, Button b, Button c, Button d) Grid()
    {
        // The order of creation is the hierarchy order that Tab follows. The frame at the end
        // gives the buttons the boxes that the arrow keys compare.
        var f = new UiFixture();
        var a = f.Button("a", new Vector2(100, 600));
        var b = f.Button("b", new Vector2(500, 600));
        var c = f.Button("c", new Vector2(100, 300));
        var d = f.Button("d", new Vector2(500, 300));
        f.Frames();
        return (f, a, b, c, d);
    }

    [Fact]
    public void Tab_walks_the_controls_in_hierarchy_order_and_shift_tab_walks_back()
    {
        var (f, a, b, c, d) = Grid();
        using var _ = f;
        // The walk skips c and wraps from d to a, which gives a, b, d, a.
        c.Navigable = false;
        var seen = new List<string>();
        for (int i = 0; i < 4; i++) { f.Press(Key.Tab); seen.Add(f.Ui.Focused!.Name); }
        Assert.Equal(["a", "b", "d", "a"], seen);
        // Shift is pressed and not released, so it is still held during the Tab. Going back from
        // a, the first control, wraps to d.
        f.Input.KeyDown(Key.LeftShift);
        f.Press(Key.Tab);
        Assert.Equal("d", f.Ui.Focused!.Name);
        Assert.True(f.Ui.FocusVisible);
    }

    [Fact]
    public void Under_a_full_screen_dimmer_the_keys_move_only_among_the_controls_above_it()
    {
        var (f, a, b, _, _) = Grid();
        using var _ = f;
        var dimmer = UiFactory.Image(f.Root, "dimmer", new Vector4(0, 0, 0, 0.7f));
        // Blocking the pointer and covering the whole screen together make this image modal for
        // the keys.
        dimmer.BlocksPointer = true;
        dimmer.Rect.Stretch();
        var ok = f.Button("ok", new Vector2(300, 450), parent: dimmer.Transform);
        var no = f.Button("no", new Vector2(700, 450), parent: dimmer.Transform);
        f.Frames();
        var seen = new List<string>();
        for (int i = 0; i < 4; i++) { f.Press(Key.Tab); seen.Add(f.Ui.Focused!.Name); }
        Assert.Equal(["ok", "no", "ok", "no"], seen);
        // Button b is higher up, but it lies under the dimmer, so there is nowhere to go and focus
        // stays.
        f.Press(Key.Up);
        Assert.Equal("no", f.Ui.Focused!.Name);

        // A panel that covers part of the screen is no modal: everything stays reachable.
        dimmer.SceneObject.SetActive(false);
        var side = UiFactory.Panel(f.Root, "side");
        side.Rect.Place(Vector2.Zero, new Vector2(300, 300), new Vector2(1500, 100));
        f.Button("inside", new Vector2(20, 20), parent: side.Transform);
        f.Frames();
        seen.Clear();
        // Five controls can be reached now, the four of the grid and the one in the panel, so five
        // presses are enough to visit them all.
        for (int i = 0; i < 5; i++) { f.Press(Key.Tab); seen.Add(f.Ui.Focused!.Name); }
        Assert.Contains("a", seen);
        Assert.Contains("inside", seen);
    }

    [Fact]
    public void A_modal_opened_over_the_focused_control_takes_the_focus_up_into_it()
    {
        var (f, a, _, _, _) = Grid();
        using var _ = f;
        var dimmer = UiFactory.Image(f.Root, "dimmer", new Vector4(0, 0, 0, 0.7f));
        dimmer.BlocksPointer = true;
        dimmer.Rect.Stretch();
        f.Button("ok", new Vector2(300, 450), parent: dimmer.Transform);
        // The modal is built but hidden, so that Tab can first focus a button that it will later
        // cover.
        dimmer.SceneObject.SetActive(false);
        f.Frames();
        f.Press(Key.Tab);
        Assert.Equal("a", f.Ui.Focused!.Name);
        // As Enter on a button that opens a panel does.
        dimmer.SceneObject.SetActive(true);
        f.Frames();
        // No key is pressed after the modal opens; running frames is enough to move the focus. It
        // was visible on a, and it must be visible on ok too.
        Assert.Equal(("ok", true), (f.Ui.Focused?.Name, f.Ui.FocusVisible));
    }

    [Theory]
    [InlineData(Key.Right, "b")]
    [InlineData(Key.Down, "c")]
    [InlineData(Key.Left, "a")]      // nothing to the left: focus stays
    [InlineData(Key.GamepadDpadDown, "c")]
    public void Arrows_and_the_dpad_move_focus_to_the_nearest_control_that_way(Key key, string expected)
    {
        var (f, a, _, _, _) = Grid();
        using var __ = f;
        // From a at (100, 600), both c and d are lower down, but c is directly below and d is off
        // to the side, so Down picks c.
        f.Ui.Focus(a);
        f.Press(key);
        Assert.Equal(expected, f.Ui.Focused!.Name);
    }

    [Fact]
    public void The_first_arrow_focuses_the_first_control_and_enter_presses_it()
    {
        var (f, a, b, _, _) = Grid();
        using var _ = f;
        int clicks = 0;
        b.OnClick += () => clicks++;
        // With nothing focused, the arrow's direction does not count: Down lands on a, the first
        // control, and not on c.
        f.Press(Key.Down);
        Assert.Equal(a, f.Ui.Focused);
        f.Press(Key.Right);
        // Enter and the gamepad's A each press the focused button, hence two clicks.
        f.Press(Key.Enter);
        f.Press(Key.GamepadA);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Escape_and_pad_b_raise_cancel_and_navigation_skips_canvases_that_turn_it_off()
    {
        using var f = new UiFixture();
        int cancels = 0;
        f.Ui.Cancel += () => cancels++;
        // Turning navigation off keeps Tab from focusing the button, while Escape and the
        // gamepad's B still raise Cancel.
        f.Canvas.Navigation = false;
        f.Button("pedal", new Vector2(100, 100));
        f.Press(Key.Escape);
        f.Press(Key.GamepadB);
        f.Press(Key.Tab);
        Assert.Equal(2, cancels);
        Assert.Null(f.Ui.Focused);
    }

    [Fact]
    public void Focus_leaves_a_control_that_goes_inactive_and_a_press_on_nothing_clears_it()
    {
        var (f, a, b, _, _) = Grid();
        using var _ = f;
        f.Ui.Focus(a);
        a.SceneObject.SetActive(false);
        // The focus is checked after a frame has run, not straight after the object was switched
        // off.
        f.Frames();
        Assert.Null(f.Ui.Focused);
        int clicks = 0;
        b.OnClick += () => clicks++;
        f.Click(b);
        Assert.Equal(b, f.Ui.Focused);
        Assert.False(f.Ui.FocusVisible);   // a pointer press shows no highlight
        f.Press(Key.Space);                // and Space (the handbrake) does not press it again
        // The one click is the pointer's own; a Space that pressed the focused button would make
        // it two.
        Assert.Equal(1, clicks);
        // An empty part of the screen, away from the grid.
        f.ClickAt(new Vector2(1800, 1000));
        Assert.Null(f.Ui.Focused);
    }

    [Fact]
    public void Moving_focus_down_a_list_scrolls_the_focused_row_into_view()
    {
        using var f = new UiFixture();
        var sv = UiFactory.ScrollView(f.Root, "liste");
        sv.Rect.Place(Vector2.Zero, new Vector2(600, 300), new Vector2(100, 100));
        for (int i = 0; i < 8; i++) UiFactory.Button(sv.Content!.Transform, $"satır {i}", $"Satır {i}").Rect.Size = new Vector2(0, 100);
        f.Frames();
        f.Press(Key.Down);
        Assert.Equal("satır 0", f.Ui.Focused!.Name);
        // The first Down focused row 0, so five more reach row 5, which starts outside a view that
        // is 300 tall with rows of 100.
        for (int i = 0; i < 5; i++) f.Press(Key.Down);
        Assert.Equal("satır 5", f.Ui.Focused!.Name);
        var row = f.Ui.Focused.Rect.Box;
        var view = sv.Rect.Box;
        // Both edges have to be inside, so a partly visible row fails. The small allowance is for
        // float rounding.
        Assert.True(row.Y >= view.Y - 0.01f && row.Top <= view.Top + 0.01f, $"{row} is outside {view}");
        Assert.True(sv.ScrollOffset > 0);
    }
}
