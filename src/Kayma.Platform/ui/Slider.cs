/*
 * Maps pointer positions and arrow steps to a number, and draws it as a track, a fill and a round
 * handle. Input ends in the Value setter, which limits the number through Constrain and raises the
 * event only when the result differs. Pointer handling and Draw both take the usable span from
 * Track, so a press and the handle agree on where each value lies.
 */
using System.Numerics;

namespace Kayma.Platform.Ui;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by pressing or dragging along the track
/// (left to right), or with the arrow keys while focused. <see cref="OnValueChanged"/> fires on every change.
/// </summary>
public sealed class Slider : UiControl
{
    float min, max = 1f, value;

    public event Action<float>? OnValueChanged;
    public bool WholeNumbers { get; set; }
    public Vector4 TrackColor { get; set; } = UiTheme.SliderTrack;
    public Vector4 FillColor { get; set; } = UiTheme.Accent;
    public Vector4 HandleColor { get; set; } = UiTheme.Text;
    /// <summary>Radius of the round handle in reference units; the track ends this far inside the rectangle.</summary>
    public float HandleRadius { get; set; } = 22f;

    /// <summary>
    /// Assigning Value again pulls the number into the new range and may raise the event. With
    /// value 0 and Max 1, setting Min to 5 gives 1; setting Max to 10 then gives 5.
    /// </summary>
    public float Min { get => min; set { min = value; Value = this.value; } }
    public float Max { get => max; set { max = value; Value = this.value; } }

    public float Value
    {
        get => value;
        set
        {
            float v = Constrain(value);
            if (v == this.value) return;
            // Stored before raising, so a handler that reads Value sees the new number.
            this.value = v;
            UiEvents.Raise(OnValueChanged, v, this, nameof(OnValueChanged));
        }
    }

    public void SetValueWithoutNotify(float v) => value = Constrain(v);

    /// <summary>The value as 0..1 along the track.</summary>
    public float Normalized
    {
        // An empty range would divide by zero, so it reads as 0.
        get => max == min ? 0f : (value - min) / (max - min);
        set => Value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    float Constrain(float v)
    {
        // Math.Clamp passes NaN through, and NaN never equals itself, so it would defeat the
        // change test in Value.
        if (float.IsNaN(v)) v = min;
        // Math.Clamp throws when its lower bound exceeds the upper, so a reversed range is put in
        // order first.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        // Rounding can leave the range: with a maximum of 2.6, 2.6 rounds to 3 and is brought back
        // to 2.
        return WholeNumbers ? Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi)) : v;
    }

    (float x0, float x1) Track(UiBox b, float s)
    {
        // Capped at half the width so the ends never cross in a narrow box.
        float r = MathF.Min(HandleRadius * s, b.Width / 2);
        return (b.X + r, b.Right - r);
    }

    void SetFromPointer(Vector2 p)
    {
        var (x0, x1) = Track(Rect.Box, Rect.PixelScale);
        Normalized = x1 <= x0 ? 0f : (p.X - x0) / (x1 - x0);
    }

    internal override bool KeepsDrag => true;
    internal override void PointerDown(in UiPointer e) => SetFromPointer(e.Position);
    internal override void PointerDrag(in UiPointer e) => SetFromPointer(e.Position);
    internal override void Submit() => Flash();

    internal override bool Navigate(Vector2 direction)
    {
        if (direction.X == 0) return false;
        float step = WholeNumbers ? 1f : (max - min) * 0.05f;
        Value = value + MathF.Sign(direction.X) * step;
        // Reported as used even at the end of the range, so a sideways arrow doesn't move focus
        // away.
        return true;
    }

    internal override void Draw(UiPainter p, in UiNode node)
    {
        var b = node.Box;
        float s = node.Scale;
        var (x0, x1) = Track(b, s);
        float th = MathF.Max(4f, MathF.Min(b.Height * 0.3f, 14 * s));
        // Half a thickness is added at both ends, which centres the rounded caps on x0 and x1.
        var track = new UiBox(x0 - th / 2, b.Center.Y - th / 2, x1 - x0 + th, th);
        float hx = x0 + (x1 - x0) * Normalized;
        // With a target image, UpdateLook already tints that image by state, so the slider's own
        // colours stay plain.
        var tint = TargetImage is null ? Colors.For(State) : Vector4.One;
        p.Rect(track, UiTheme.Fade(TrackColor, node.Alpha), th / 2);
        p.Rect(track with { Width = hx - track.X + th / 2 }, UiTheme.Fade(FillColor * tint, node.Alpha), th / 2);
        float r = HandleRadius * s * (IsPressed ? 1.1f : IsHovered ? 1.05f : 1f);
        var c = new Vector2(hx, b.Center.Y);
        p.Circle(c - new Vector2(0, 3 * s), r + 3 * s, UiTheme.Fade(UiTheme.Shadow, node.Alpha));
        p.Circle(c, r, UiTheme.Fade(HandleColor * tint, node.Alpha));
        p.Circle(c, r * 0.42f, UiTheme.Fade(FillColor * tint, node.Alpha));
    }
}
