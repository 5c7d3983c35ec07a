/*
 * Drives an input field, a slider and a scroll view through simulated pointer, wheel and keyboard
 * input, and checks their values and events. Input is queued on the fixture and takes effect when
 * frames are run, so a Frames call comes between an action and its check. Where an exact list of
 * events is compared, a repeated or extra notification fails the test too.
 */
using System.Numerics;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Platform.Tests.Ui;

public class ControlTests
{
    [Fact]
    public void An_input_field_takes_turkish_typing_backspace_and_its_character_limit()
    {
        using var f = new UiFixture();
        var field = UiFactory.InputField(f.Root, "isim", "İsim gir");
        field.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 80));
        field.CharacterLimit = 12;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged += changes.Add;
        field.OnEndEdit += ends.Add;

        f.Click(field);
        Assert.True(field.IsEditing);
        f.Input.Type("Işıl Çağrı");
        f.Frames();
        Assert.Equal("Işıl Çağrı", field.Text);
        f.Press(Key.Backspace);
        f.Press(Key.Backspace);
        Assert.Equal("Işıl Çağ", field.Text);
        // The field holds 8 letters and the limit is 12, so the first four of these fit. What is
        // typed within one frame is reported as one change.
        f.Input.Type("ğüşöçİ🚗");
        f.Frames();
        Assert.Equal("Işıl Çağğüşö", field.Text);   // twelve letters, the rest dropped
        // Two steps left put the caret between ü and ş, so Delete removes the ş after it, not the
        // ü before it.
        f.Press(Key.Left);
        f.Press(Key.Left);
        f.Press(Key.Delete);
        Assert.Equal("Işıl Çağğüö", field.Text);
        f.Press(Key.Enter);
        Assert.False(field.IsEditing);
        Assert.Equal(["Işıl Çağğüö"], ends);
        Assert.Equal(["Işıl Çağrı", "Işıl Çağr", "Işıl Çağ", "Işıl Çağğüşö", "Işıl Çağğüö"], changes);

        // Typing while not editing goes nowhere.
        f.Input.Type("x");
        f.Frames();
        Assert.Equal("Işıl Çağğüö", field.Text);
    }

    [Fact]
    public void An_input_field_ends_editing_when_the_press_lands_elsewhere()
    {
        using var f = new UiFixture();
        var field = UiFactory.InputField(f.Root, "mesaj");
        field.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 80));
        var ends = new List<string>();
        field.OnEndEdit += ends.Add;
        f.Click(field);
        f.Input.Type("merhaba");
        f.Frames();
        // This point is well outside the centred field. Pressing there commits the text as Enter
        // does; it does not throw it away.
        f.ClickAt(new Vector2(20, 20));
        Assert.False(field.IsEditing);
        Assert.Equal(["merhaba"], ends);
    }

    [Fact]
    public void A_slider_follows_a_drag_along_its_track_in_whole_numbers()
    {
        using var f = new UiFixture();
        var s = UiFactory.Slider(f.Root, "ses", 0, 10, 5);
        // Without a handle radius the full width of 1000 maps to 0 to 10: 120 along gives 1.2,
        // rounded to 1, and 760 gives 7.6, rounded to 8.
        s.HandleRadius = 0;
        s.WholeNumbers = true;
        s.Rect.Place(Vector2.Zero, new Vector2(1000, 60), new Vector2(100, 100));
        var values = new List<float>();
        s.OnValueChanged += values.Add;
        f.Frames();

        f.Input.PointerDown(new Vector2(100 + 120, 130));   // 12% along: 1
        f.Frames();
        f.Input.PointerMove(new Vector2(100 + 760, 130));   // 76%: 8
        f.Frames();
        // The drag goes on although the pointer has left the slider, and the value is held at the
        // maximum.
        f.Input.PointerMove(new Vector2(3000, 130));        // past the end: 10
        f.Frames();
        f.Input.PointerUp();
        f.Frames();
        Assert.Equal([1f, 8f, 10f], values);

        f.Ui.Focus(s);
        f.Press(Key.Left);
        Assert.Equal(9f, s.Value);
        // Lowering the maximum below the current 9 pulls the value down with it.
        s.Max = 5;
        Assert.Equal(5f, s.Value);
    }

    [Fact]
    public void A_scroll_view_scrolls_by_wheel_and_drag_within_its_content()
    {
        using var f = new UiFixture();
        var sv = UiFactory.ScrollView(f.Root, "odalar");
        sv.Rect.Place(Vector2.Zero, new Vector2(600, 500), new Vector2(100, 100));
        var content = sv.Content!;
        var layout = content.SceneObject.GetComponent<ListLayout>()!;
        // With spacing and padding at zero the content is exactly 1000 tall, which the scroll
        // numbers below rely on.
        layout.Spacing = 0; layout.PaddingTop = 0; layout.PaddingBottom = 0;
        var rows = new List<Button>();
        for (int i = 0; i < 10; i++)
        {
            var row = UiFactory.Button(content.Transform, $"oda {i}", $"Oda {i}");
            row.Rect.Size = new Vector2(0, 100);
            rows.Add(row);
        }
        f.Frames();
        Assert.Equal(500f, sv.MaxScroll);             // ten rows of 100 in a 500 tall view
        // The view spans y from 100 to 600, so this says that the first row's top edge is at 600,
        // the top of the view.
        Assert.Equal(600f - 100f, rows[0].Rect.Box.Top - 100f);

        // The wheel acts on what is under the pointer, so the pointer has to be inside the view
        // first.
        f.Input.PointerMove(new Vector2(400, 300));
        f.Input.Wheel(1);                             // up at the top: stays
        f.Frames();
        Assert.Equal(0f, sv.ScrollOffset);
        // Three notches move 270, or 90 a notch; the 30 notches after that would go far past the
        // end and stop at 500.
        f.Input.Wheel(-3);
        f.Frames();
        Assert.Equal(270f, sv.ScrollOffset);
        f.Input.Wheel(-30);
        f.Frames();
        Assert.Equal(500f, sv.ScrollOffset);

        // A modal panel over the list keeps the wheel.
        var modal = UiFactory.Panel(f.Root, "modal");
        modal.Rect.Stretch();
        f.Input.Wheel(2);
        f.Frames();
        Assert.Equal(500f, sv.ScrollOffset);
        modal.SceneObject.SetActive(false);

        // A row scrolled out of view cannot be pressed through the clip.
        int clicks = 0;
        rows[0].OnClick += () => clicks++;
        f.Frames();
        // At offset 500 this row spans y from 1000 to 1100. Its centre is still on the screen but
        // above the view's top at 600, so the press must be refused because of clipping.
        f.ClickAt(rows[0].Rect.Box.Center);
        Assert.Equal(0, clicks);

        // Dragging that starts on a row scrolls instead of clicking it.
        int rowClicks = 0;
        rows[7].OnClick += () => rowClicks++;
        var start = rows[7].Rect.Box.Center;
        f.Input.PointerDown(start);
        f.Frames();
        // The content follows the pointer down by 200, so offset 500 becomes 300. Row 7 is still
        // under the pointer at release, and it is the drag that keeps this from counting as a
        // click.
        f.Input.PointerMove(start - new Vector2(0, 200));
        f.Frames();
        f.Input.PointerUp();
        f.Frames();
        Assert.Equal(0, rowClicks);
        Assert.Equal(300f, sv.ScrollOffset);
    }
}
