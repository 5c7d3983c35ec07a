/*
 * Drives buttons with scripted pointer and key input and checks which of them report down, up and
 * click, and in what order. Each test builds its controls on a UiFixture, attaches a Journal to
 * the buttons it watches, then sends input and runs frames before it asserts. The journal's lines
 * are compared whole, so an extra or misplaced event fails a test just as a missing one does.
 */
using System.Numerics;
using Kayma.Platform.Ui;

namespace Kayma.Platform.Tests.Ui;

public class PointerTests
{
    /// <summary>
    /// Buttons watched by one journal write into the same list, so the order of events between two
    /// buttons shows as well as the order within one.
    /// </summary>
    sealed class Journal
    {
        public readonly List<string> Lines = [];
        public void Watch(Button b)
        {
            b.OnClick += () => Lines.Add($"{b.Name} click");
            b.OnPointerDown += () => Lines.Add($"{b.Name} down");
            b.OnPointerUp += () => Lines.Add($"{b.Name} up");
        }
    }

    [Theory]
    [InlineData("top", "top")]
    [InlineData("top inactive", "bottom")]
    [InlineData("top not interactable", "bottom")]
    [InlineData("top under a panel", null)]
    [InlineData("bottom inactive parent", "top")]
    public void A_press_goes_to_the_topmost_active_interactable_control(string setup, string? expected)
    {
        using var f = new UiFixture();
        var group = UiFactory.Node(f.Root, "group").Stretch();
        var bottom = f.Button("bottom", new Vector2(100, 100), parent: group.Transform);
        // Top is created after the group and so lies over bottom, which is inside it. At 200 by
        // 100 each, bottom covers x 100 to 300 and y 100 to 200, top x 150 to 350 and y 120 to
        // 220.
        var top = f.Button("top", new Vector2(150, 120));
        if (setup == "top inactive") top.SceneObject.SetActive(false);
        if (setup == "top not interactable") top.Interactable = false;
        // Added last, the panel covers both buttons and takes the press itself.
        if (setup == "top under a panel") UiFactory.Panel(f.Root, "modal").Rect.Stretch();
        if (setup == "bottom inactive parent") { group.SceneObject.SetActive(false); }
        var j = new Journal();
        j.Watch(bottom);
        j.Watch(top);

        f.ClickAt(new Vector2(200, 170));   // inside both buttons
        // A null expectation becomes an empty list: neither button may hear anything, not even a
        // down.
        Assert.Equal(expected is null ? [] : new[] { $"{expected} down", $"{expected} up", $"{expected} click" }, j.Lines);
    }

    [Fact]
    public void A_click_needs_the_release_on_the_control_the_press_began_on()
    {
        using var f = new UiFixture();
        var a = f.Button("a", new Vector2(100, 100));
        var b = f.Button("b", new Vector2(600, 100));
        var j = new Journal();
        j.Watch(a);
        j.Watch(b);

        // The press is held while the pointer moves to b and is let go there. The button a still
        // gets its up, because the press began on it, but no click, and b hears nothing.
        f.Input.PointerDown(f.Center(a));
        f.Frames();
        f.Input.PointerMove(f.Center(b));
        f.Frames();
        f.Input.PointerUp();
        f.Frames();
        Assert.Equal(["a down", "a up"], j.Lines);

        j.Lines.Clear();
        // A fresh press on b gives the full sequence, so the drag has left no press behind on a.
        f.Click(b);
        Assert.Equal(["b down", "b up", "b click"], j.Lines);
    }

    [Fact]
    public void A_held_button_reports_one_down_while_held_and_up_on_release_like_a_pedal()
    {
        using var f = new UiFixture();
        var gas = f.Button("gaz", new Vector2(100, 100));
        var j = new Journal();
        j.Watch(gas);
        f.Input.PointerDown(f.Center(gas));
        // Down is reported once when the hold begins; the frames that follow must not repeat it,
        // while IsPressed and State stay set.
        f.Frames(30);
        Assert.Equal(["gaz down"], j.Lines);
        Assert.True(gas.IsPressed);
        Assert.Equal(ControlState.Pressed, gas.State);
        f.Input.PointerUp();
        f.Frames();
        Assert.Equal(["gaz down", "gaz up", "gaz click"], j.Lines);
        Assert.False(gas.IsPressed);
    }

    [Fact]
    public void A_pedal_switched_off_while_held_is_let_go_without_a_click()
    {
        using var f = new UiFixture();
        var gas = f.Button("gaz", new Vector2(100, 100));
        var j = new Journal();
        j.Watch(gas);
        f.Input.PointerDown(f.Center(gas));
        f.Frames(3);
        // Hiding the button ends the hold on the next frame, while the pointer is still down. The
        // real release that follows finds nothing held and must add neither a second up nor a
        // click.
        gas.SceneObject.SetActive(false);
        f.Frames();
        Assert.Equal(["gaz down", "gaz up"], j.Lines);
        f.Input.PointerUp();
        f.Frames();
        Assert.Equal(["gaz down", "gaz up"], j.Lines);
    }

    [Fact]
    public void Shortcut_keys_hold_a_button_like_a_finger()
    {
        using var f = new UiFixture();
        var brake = f.Button("fren", new Vector2(100, 100));
        // With the shortcut added, key down and key up stand in for press and release, and the
        // release also gives a click.
        brake.Shortcuts.Add(Kayma.Platform.Input.Key.Down);
        var j = new Journal();
        j.Watch(brake);
        f.Input.KeyDown(Kayma.Platform.Input.Key.Down);
        f.Frames(5);
        Assert.Equal(["fren down"], j.Lines);
        f.Input.KeyUp(Kayma.Platform.Input.Key.Down);
        f.Frames();
        Assert.Equal(["fren down", "fren up", "fren click"], j.Lines);
    }

    [Fact]
    public void Under_a_modal_a_shortcut_key_presses_nothing_and_moves_the_modals_focus()
    {
        using var f = new UiFixture();
        var brake = f.Button("fren", new Vector2(100, 100));
        brake.Shortcuts.Add(Kayma.Platform.Input.Key.Down);
        var dimmer = UiFactory.Image(f.Root, "dimmer", new Vector4(0, 0, 0, 0.7f));
        // Blocking the pointer over the whole stretched area is what makes this plain image act as
        // a modal; the buttons parented to it stay usable.
        dimmer.BlocksPointer = true;
        dimmer.Rect.Stretch();
        f.Button("devam", new Vector2(300, 600), parent: dimmer.Transform);
        var settings = f.Button("ayarlar", new Vector2(300, 450), parent: dimmer.Transform);
        var j = new Journal();
        j.Watch(brake);
        f.Frames();
        // Tab brings the focus into the modal and Down must leave it on ayarlar, which at y 450
        // lies below devam at 600, since y grows upwards. The same Down key is the brake's
        // shortcut, yet the brake reports nothing.
        f.Press(Kayma.Platform.Input.Key.Tab);
        f.Press(Kayma.Platform.Input.Key.Down);
        Assert.Empty(j.Lines);
        Assert.Equal(settings, f.Ui.Focused);

        // Held when the modal opens: let go without a click.
        dimmer.SceneObject.SetActive(false);
        f.Input.KeyDown(Kayma.Platform.Input.Key.Down);
        f.Frames(2);
        dimmer.SceneObject.SetActive(true);
        f.Frames(2);
        // The brake was let go when the modal opened, so this release must not add a second up or
        // a late click.
        f.Input.KeyUp(Kayma.Platform.Input.Key.Down);
        f.Frames(2);
        Assert.Equal(["fren down", "fren up"], j.Lines);
    }

    [Fact]
    public void A_shortcut_key_does_not_also_cancel_and_pauses_while_a_field_is_typed_into()
    {
        using var f = new UiFixture();
        var pause = f.Button("duraklat", new Vector2(100, 100));
        pause.Shortcuts.Add(Kayma.Platform.Input.Key.Escape);
        var gas = f.Button("gaz", new Vector2(400, 100));
        gas.Shortcuts.Add(Kayma.Platform.Input.Key.W);
        var chat = UiFactory.InputField(f.Root, "sohbet");
        var j = new Journal();
        j.Watch(pause);
        j.Watch(gas);
        int cancels = 0;
        f.Ui.Cancel += () => cancels++;

        f.Press(Kayma.Platform.Input.Key.Escape);
        Assert.Equal(["duraklat down", "duraklat up", "duraklat click"], j.Lines);
        Assert.Equal(0, cancels);

        j.Lines.Clear();
        chat.BeginEdit();
        // The key and the character are sent separately: the field takes the character, while the
        // shortcut on W must ignore the key for as long as the field is being edited.
        f.Input.KeyDown(Kayma.Platform.Input.Key.W);
        f.Input.Type("w");
        f.Frames(3);
        Assert.Empty(j.Lines);
        Assert.Equal("w", chat.Text);
        Assert.True(f.Ui.IsTextEditing);
    }

    [Fact]
    public void Hover_follows_the_pointer_and_a_handler_that_throws_does_not_stop_the_others()
    {
        using var f = new UiFixture();
        var b = f.Button("b", new Vector2(100, 100));
        int clicks = 0;
        // The exception ends up as an error line in the log, and the fixture fails a test on error
        // lines it was not told about, so the text is announced before the click.
        f.ExpectError("Button.OnClick on 'b' failed");
        b.OnClick += () => throw new InvalidOperationException("boom");
        b.OnClick += () => clicks++;
        f.Input.PointerMove(f.Center(b));
        f.Frames();
        Assert.Equal(ControlState.Hover, b.State);
        f.Input.PointerMove(new Vector2(1500, 900));
        f.Frames();
        Assert.Equal(ControlState.Normal, b.State);
        f.Click(b);
        // The throwing handler was added first, so a count of one shows that the handler after it
        // still ran.
        Assert.Equal(1, clicks);
        Assert.Contains(f.LogLines.Lines, l => l.Text.Contains("boom"));
    }
}
