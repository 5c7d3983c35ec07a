/*
 * Checks a dropdown's opening, choosing and closing by pointer and by keys, and when it reports a
 * change. Quality builds the same four-option dropdown for each test, records the reported indices
 * in the caller's list and runs a frame so that its box is laid out before anything is clicked.
 */
using System.Numerics;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Platform.Tests.Ui;

public class DropdownTests
{
    static Dropdown Quality(UiFixture f, List<int> changes)
    {
        var d = UiFactory.Dropdown(f.Root, "kalite", "Düşük", "Orta", "Yüksek", "Çok yüksek");
        d.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 80));
        d.OnValueChanged += changes.Add;
        f.Frames();
        return d;
    }

    [Fact]
    public void A_dropdown_opens_on_click_and_a_click_on_an_option_selects_it()
    {
        using var f = new UiFixture();
        // Created before the dropdown and placed where its list opens, so a press that fell
        // through the list would be counted here.
        var under = f.Button("under", new Vector2(860, 200), new Vector2(400, 400));
        int underClicks = 0;
        under.OnClick += () => underClicks++;
        var changes = new List<int>();
        var d = Quality(f, changes);

        f.Click(d);
        Assert.True(d.IsOpen);
        f.ClickAt(d.OptionCenter(2));
        Assert.False(d.IsOpen);
        Assert.Equal(2, d.Value);
        Assert.Equal("Yüksek", d.Caption);
        Assert.Equal([2], changes);
        Assert.Equal(0, underClicks);   // the open list took the press

        // A press outside closes the list and chooses nothing.
        f.Click(d);
        f.ClickAt(new Vector2(50, 50));
        Assert.False(d.IsOpen);
        Assert.Equal([2], changes);
    }

    /// <summary>
    /// Forwards both calls but is not itself a UiSystem, so a control that merely cast the engine's
    /// Ui to that type would not find its own.
    /// </summary>
    sealed class Overlay(Kayma.Platform.Engine.IUiSystem inner) : Kayma.Platform.Engine.IUiSystem
    {
        public void ProcessEvents() => inner.ProcessEvents();
        public void Draw() => inner.Draw();
    }

    [Fact]
    public void Controls_reach_their_ui_behind_an_overlay_that_wraps_it()
    {
        using var f = new UiFixture(1280, 720);
        f.Engine.Ui = new Overlay(f.Ui);
        var changes = new List<int>();
        var d = Quality(f, changes);
        Assert.Equal(new Vector2(640, 360), f.Center(d));
        f.Click(d);
        f.ClickAt(d.OptionCenter(1));
        Assert.Equal([1], changes);
    }

    [Fact]
    public void A_dropdown_reports_changes_from_code_once_and_keys_pick_options()
    {
        using var f = new UiFixture();
        var changes = new List<int>();
        var d = Quality(f, changes);
        d.Value = 1;
        d.Value = 1;
        // Four options make 3 the last index, so 9 becomes 3. The repeated 1 and the silent 0 add
        // nothing to the list.
        d.Value = 9;                     // kept inside the options
        d.SetValueWithoutNotify(0);
        Assert.Equal([1, 3], changes);
        // Unlike the Value setter, Select refuses an index out of range: 4 returns false and the
        // value stays at 2.
        Assert.True(UiSystem.Select(d.SceneObject, 2));
        Assert.False(UiSystem.Select(d.SceneObject, 4));

        f.Ui.Focus(d);
        f.Press(Key.Enter);
        Assert.True(d.IsOpen);
        // The keyboard choice starts from the selected option, so one step down from 2 picks 3.
        // Later Escape closes the list and leaves that value alone.
        f.Press(Key.Down);
        f.Press(Key.Enter);
        Assert.False(d.IsOpen);
        Assert.Equal(3, d.Value);
        f.Press(Key.Enter);
        f.Press(Key.Escape);
        Assert.False(d.IsOpen);
        Assert.Equal(3, d.Value);
    }
}
