/*
 * Draws the field's text or placeholder, caret and editing outline, and turns a press's x into a
 * caret index. Draw settles the scroll offset that CaretAt later reads, so a press is matched
 * against the text as last drawn. Both must measure with the same face, size and padding, or
 * presses miss the glyphs.
 */
using System.Numerics;

namespace Kayma.Platform.Ui;

public sealed partial class InputField
{
    /// <summary>
    /// Screen pixels the text is shifted left; Draw leaves it nonzero only while editing text wider
    /// than the field.
    /// </summary>
    float scroll;

    /// <summary>The caret index nearest a screen x inside the field.</summary>
    int CaretAt(float x)
    {
        var face = FontFace.Get(false);
        float size = FontSize * Rect.PixelScale;
        float left = Rect.Box.X + Padding * Rect.PixelScale - scroll;
        int best = 0;
        float bestD = float.MaxValue, w = 0;
        // The end of the text is a candidate too, so the exit comes after the test. With a 20 px
        // first glyph, a press 12 px in is 12 from index 0 and 8 from index 1, so 1 wins.
        for (int i = 0; ; i = TextEditing.Right(text, i))
        {
            float d = MathF.Abs(left + w - x);
            if (d < bestD) { bestD = d; best = i; }
            if (i >= text.Length) break;
            w += face.Measure(text, i, TextEditing.Right(text, i) - i, size);
        }
        return best;
    }

    internal override void Draw(UiPainter p, in UiNode node)
    {
        var b = node.Box;
        float s = node.Scale, size = FontSize * s, pad = Padding * s;
        var inner = new UiBox(b.X + pad, b.Y, MathF.Max(0, b.Width - 2 * pad), b.Height);
        var face = FontFace.Get(false);
        float caretX = face.Measure(text, 0, caret, size);
        // Keep the caret in view when the text is longer than the field.
        if (caretX - scroll > inner.Width) scroll = caretX - inner.Width;
        if (caretX - scroll < 0) scroll = caretX;
        if (!IsEditing || face.Measure(text, size) <= inner.Width) scroll = 0;

        p.SetClip(node.Clip.Intersect(inner.Inset(-2 * s)));
        float top = b.Center.Y + size / 2;
        if (text.Length == 0 && Placeholder.Length > 0 && !IsEditing)
            p.Text(UiTexts.Of(Placeholder), new Vector2(inner.X, top), size, false, UiTheme.Fade(PlaceholderColor, node.Alpha));
        else
            p.Text(text, new Vector2(inner.X - scroll, top), size, false, UiTheme.Fade(TextColor, node.Alpha));
        // Lit for the first half of each 1.06 s cycle, so resetting blinkStart shows the caret at
        // once.
        if (IsEditing && ((Now - blinkStart) % 1.06f) < 0.53f)
        {
            float x = inner.X - scroll + caretX;
            p.Rect(new UiBox(x, b.Center.Y - size * 0.55f, MathF.Max(2f, 3 * s), size * 1.1f), UiTheme.Fade(UiTheme.Accent, node.Alpha), 0);
        }
        // The outline follows the whole box, which the narrower text clip would cut.
        p.SetClip(node.Clip);
        if (IsEditing) p.Outline(b, UiTheme.Fade(UiTheme.Accent, node.Alpha), (TargetImage?.CornerRadius ?? 0) * s, MathF.Max(2f, 3 * s));
    }
}
