using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Ui;

/// <summary>
/// The root of a UI tree. It covers the screen and scales the reference layout to it: the scale blends
/// between matching the width (0) and the height (1), so the aspect of every element is kept and anchored
/// elements hug the screen's edges.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    /// <summary>0 matches the width, 1 the height, in between blends the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Higher orders draw later, on top, and are hit first.</summary>
    public int SortOrder { get; set; }
    /// <summary>Arrow keys, Tab and the D-pad move focus among this canvas's controls (off for driving controls).</summary>
    public bool Navigation { get; set; } = true;

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.Engine, List<Canvas>> active = new();

    /// <summary>The canvases on active objects of an engine, in the order they became active.</summary>
    internal static List<Canvas> ActiveOf(Engine.Engine engine) => active.GetValue(engine, static _ => []);

    // Kept as objects switch on and off, so the layout pass does not scan the scene every frame.
    protected internal override void OnAttachedActiveChanged(bool isActive)
    {
        var list = ActiveOf(SceneObject.Engine);
        list.Remove(this);
        if (isActive) list.Add(this);
    }

    protected internal override void OnRemoved() => ActiveOf(SceneObject.Engine).Remove(this);

    /// <summary>True unless another canvas contains this one (then it is laid out as a plain rectangle).</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Pixels per reference unit on a screen of this size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        float w = MathF.Log2(MathF.Max(1, screen.X) / ReferenceResolution.X);
        float h = MathF.Log2(MathF.Max(1, screen.Y) / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, w + (h - w) * m);
    }

    public float ScaleFactor => ScaleFor(UiSystem.ScreenSizeFor(SceneObject.Engine));

    internal (UiBox box, float scale) ScreenLayout()
    {
        var s = UiSystem.ScreenSizeFor(SceneObject.Engine);
        return (new UiBox(0, 0, s.X, s.Y), ScaleFor(s));
    }
}
