using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Ui;

/// <summary>
/// The rectangle of a UI object, relative to its parent's. All values are in the canvas's reference units
/// (a 1920×1080 layout) with the origin at the bottom left and y up: anchors (0,0) are the parent's
/// bottom-left corner, (1,1) its top-right. With equal anchor corners, <see cref="Size"/> is the size and
/// <see cref="AnchoredPosition"/> places the pivot relative to the anchor point; with stretched anchors, the
/// anchored span grows by <see cref="Size"/> (negative to inset).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point of the rectangle that sits on the anchored position; (0.5, 0.5) is its centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>Scales the rectangle about its pivot, and everything inside it.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;
    /// <summary>Multiplies the opacity of this object and everything inside it.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>Children are drawn and hit only inside this rectangle.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Where the last layout pass put this rectangle on screen, and its pixels per reference unit.</summary>
    public UiBox Box { get; internal set; }
    public float PixelScale { get; internal set; } = 1f;

    /// <summary>Fills the parent, inset by the given margins (reference units).</summary>
    public UiRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>A fixed-size rectangle at an anchor point of the parent, pivot on the same point.</summary>
    public UiRect Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        Size = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>This rectangle inside a parent box, given the parent's pixels per unit.</summary>
    public (UiBox box, float scale) Layout(UiBox parent, float parentScale)
    {
        var p0 = parent.Min + parent.Size * AnchorMin;
        var p1 = parent.Min + parent.Size * AnchorMax;
        var size = (p1 - p0) + Size * parentScale;
        var pivotAt = p0 + (p1 - p0) * Pivot + AnchoredPosition * parentScale;
        var scaled = size * Scale;
        var min = pivotAt - scaled * Pivot;
        return (new UiBox(min.X, min.Y, scaled.X, scaled.Y), parentScale * Scale.Y);
    }

    /// <summary>Computes the screen rectangle now from the canvas down, without waiting for a frame.</summary>
    public UiBox ComputeBox() => ComputeWithScale().box;

    internal (UiBox box, float scale) ComputeWithScale()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRoot) return canvas.ScreenLayout();
        var parent = Transform.Parent?.SceneObject.GetComponent<UiRect>();
        if (parent is null)
        {
            var s = UiSystem.ScreenSizeFor(SceneObject.Engine);
            return Layout(new UiBox(0, 0, s.X, s.Y), 1f);
        }
        var (pb, ps) = parent.ComputeWithScale();
        return Layout(pb, ps);
    }
}
