/*
 * Checks how rectangles become pixel boxes and how text is broken into lines. The layout tests
 * place nodes in canvas units on a fixture of a given screen size, run a frame and compare boxes
 * in pixels from the bottom left; the canvas scale links the two, and it is 1 at 1920 by 1080. The
 * text tests call the font and line code directly and need no canvas.
 */
using System.Numerics;
using Kayma.Platform.Ui;

namespace Kayma.Platform.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// The blend is the geometric mean of the two ratios. For 2560 by 1080 they are 1.3333 and 1,
    /// whose product has the root 1.1547; for 1080 by 1080 they are 0.5625 and 1, which gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(2560, 1080, 1.1547f)]   // wider than 16:9: between the width's 1.333 and the height's 1
    [InlineData(1080, 1080, 0.75f)]
    public void The_canvas_scale_blends_width_and_height_matches(float w, float h, float scale)
    {
        using var f = new UiFixture(w, h);
        Assert.Equal(scale, f.Canvas.ScaleFactor, 3);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(800, 1200)]
    public void Anchored_rectangles_hug_their_corner_and_stretched_ones_keep_their_margins(float w, float h)
    {
        using var f = new UiFixture(w, h);
        float s = f.Canvas.ScaleFactor;
        var corner = UiFactory.Node(f.Root, "corner").Place(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-20, -30));
        var bar = UiFactory.Node(f.Root, "bar").Stretch(left: 40, bottom: 0, right: 60, top: 0);
        // Brings the upper anchors down to the bottom edge. The bar still stretches across, but
        // its height is no longer tied to its parent, so the next lines give it a height and set
        // it on the edge. They change only Y, because X still holds the side margins of 40 and 60.
        bar.AnchorMax = new Vector2(1, 0);
        bar.Size = bar.Size with { Y = 120 };
        bar.Pivot = new Vector2(0.5f, 0);
        bar.AnchoredPosition = bar.AnchoredPosition with { Y = 0 };
        var inner = UiFactory.Node(bar.Transform, "inner").Place(new Vector2(0.5f, 0.5f), new Vector2(50, 50));
        f.Frames();

        var c = corner.Box;
        // Offsets are in canvas units and so grow with the scale: at 1280 by 720 the 20 becomes
        // 13.33 pixels, and the right edge is at 1266.67.
        Assert.Equal(w - 20 * s, c.Right, 2);
        Assert.Equal(h - 30 * s, c.Top, 2);
        Assert.Equal(200 * s, c.Width, 2);
        Assert.Equal(100 * s, c.Height, 2);

        var b = bar.Box;
        Assert.Equal(40 * s, b.X, 2);
        Assert.Equal(w - 60 * s, b.Right, 2);
        Assert.Equal(0, b.Y, 2);
        Assert.Equal(120 * s, b.Height, 2);

        Assert.Equal(b.Center.X, inner.Box.Center.X, 2);
        Assert.Equal(b.Center.Y, inner.Box.Center.Y, 2);
        // Computing on demand agrees with the frame's layout.
        Assert.Equal(inner.Box, inner.ComputeBox());
    }

    [Fact]
    public void Scale_shrinks_a_rectangle_and_its_children_about_its_pivot()
    {
        using var f = new UiFixture();
        var panel = UiFactory.Node(f.Root, "p").Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        // The pivot moves to the lower left corner, which now sits at the screen's centre (960,
        // 540) and stays there while the panel shrinks to 200 by 100.
        panel.Pivot = new Vector2(0, 0);
        var child = UiFactory.Node(panel.Transform, "c").Place(new Vector2(1, 1), new Vector2(100, 100));
        panel.Scale = new Vector2(0.5f, 0.5f);
        f.Frames();
        Assert.Equal(new UiBox(960, 540, 200, 100), panel.Box);
        Assert.Equal(new UiBox(1110, 590, 50, 50), child.Box);   // its top-right corner on the scaled parent's
        Assert.Equal(0.5f, child.PixelScale);
    }

    [Fact]
    public void An_element_on_an_object_without_a_rectangle_gets_one_and_is_laid_out()
    {
        using var f = new UiFixture();
        var o = new Kayma.Platform.Engine.SceneObject(f.Engine, "yazı", f.Root);
        var label = o.AddComponent(new TextLabel { Text = "Merhaba" });
        f.Frames();
        Assert.NotNull(o.GetComponent<UiRect>());
        // No size was set, so this shows the default of 100 by 100, centred in the parent: 960 -
        // 50 and 540 - 50.
        Assert.Equal(new UiBox(910, 490, 100, 100), label.Rect.Box);
    }

    [Fact]
    public void Screen_centres_use_the_bottom_left_origin_of_touches()
    {
        using var f = new UiFixture(1280, 720);
        // The scale here is 2/3, so 300 by 150 units become 200 by 100 pixels, with the centre at
        // (100, 50).
        var bottomLeft = UiFactory.Node(f.Root, "bl").Place(Vector2.Zero, new Vector2(300, 150));
        Assert.Equal(new Vector2(100, 50), f.Ui.ScreenCenter(bottomLeft.SceneObject));
        // An object without a rectangle has no screen centre and gives null.
        Assert.Null(f.Ui.ScreenCenter(new Kayma.Platform.Engine.SceneObject(f.Engine, "plain")));
        Assert.Equal(new Vector2(100, 50), f.Ui.ScreenCenter("Canvas/bl"));
    }

    [Fact]
    public void Wrapped_text_breaks_at_spaces_within_the_width_and_long_words_inside()
    {
        var face = FontFace.Get(false);
        var text = "Şoför çığlık attı ve ağır güneşli öğleden sonra gitti";
        float size = 30, width = 260;
        var lines = TextLayout.Lines(text, face, size, width, wrap: true);
        Assert.True(lines.Count > 1);
        Assert.All(lines, l => Assert.True(l.Width <= width + 0.01f, $"{l} too wide"));
        // Spaces at the breaks may be left out of the lines, so both sides are compared without
        // them. Any letter lost, doubled or out of order still fails.
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines.Select(l => text.Substring(l.Start, l.Length))).Replace(" ", ""));
        // Real glyph widths: 'W' is wider than 'i', Turkish letters have their own advances.
        Assert.True(face.Measure("WWW", size) > face.Measure("iii", size) * 2);
        Assert.True(face.Advance('ğ', size) > 0 && face.Advance('İ', size) > 0);

        // One word with no space to break at, so the breaks have to fall inside it.
        var broken = TextLayout.Lines("Çokuzunbirkelimeolarakyazılmışmetin", face, size, 120, wrap: true);
        Assert.True(broken.Count > 2);
        Assert.All(broken, l => Assert.True(l.Width <= 120.01f));
    }

    [Fact]
    public void A_label_lays_out_again_whenever_its_text_changes_through_either_setter()
    {
        var label = new TextLabel { Wrap = false };
        label.SetText("12.3");
        Assert.Equal("12.3", label.Text);
        // The size and width are the same in all these calls, so a change of text is the only
        // thing that can call for a new layout.
        Assert.Single(label.LinesFor(30, 500));
        // The kept lines are refilled, not reused stale: a second line, then one again, by characters and by string.
        label.SetText("12.3\n4");
        Assert.Equal(2, label.LinesFor(30, 500).Count);
        Assert.Equal("12.3\n4", label.Text);
        label.Text = "7";
        var one = Assert.Single(label.LinesFor(30, 500));
        // A single line would also match the first text, so the width is checked to show that the
        // line belongs to "7".
        Assert.Equal(FontFace.Get(false).Measure("7", 30), one.Width);
        label.SetText("");
        Assert.Equal("", label.Text);
        Assert.Empty(label.Chars.ToArray());
    }
}
