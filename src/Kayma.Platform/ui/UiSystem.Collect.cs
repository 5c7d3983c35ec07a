using Kayma.Platform.Engine;

namespace Kayma.Platform.Ui;

// The layout pass: every active canvas, depth first in hierarchy order (the draw order).
public sealed partial class UiSystem
{
    internal readonly record struct ControlEntry(UiControl Control, UiNode Node, Canvas Canvas);

    readonly List<UiNode> nodes = [];
    readonly List<ControlEntry> controls = [];
    // What a press can land on, in draw order: interactable controls, scroll views, blocking images.
    readonly List<(UiElement Target, UiNode Node)> hits = [];
    const float HiddenAlpha = 0.02f;
    // Where the controls above the topmost full-screen blocker (a modal's dimmer) begin: the keyboard and pad
    // move only among those, as a press only lands on them.
    int modalFrom;
    UiBox screenBox;

    void Collect(bool tick)
    {
        nodes.Clear();
        controls.Clear();
        hits.Clear();
        modalFrom = 0;
        var ordered = ordered_;
        ordered.Clear();
        foreach (var c in Canvas.ActiveOf(engine))
            if (c.IsAlive && c.IsRoot) Insert(ordered, c);
        float dt = engine.Time.DeltaTime, udt = engine.Time.UnscaledDeltaTime;
        foreach (var canvas in ordered)
        {
            var (box, scale) = canvas.ScreenLayout();
            screenBox = box;
            Visit(canvas.SceneObject, box, scale, 1f, box, canvas, tick, dt, udt, root: true);
        }
    }

    readonly List<Canvas> ordered_ = [];

    // Stable by sort order: equal orders keep the order they became active in.
    static void Insert(List<Canvas> into, Canvas c)
    {
        int i = into.Count;
        while (i > 0 && into[i - 1].SortOrder > c.SortOrder) i--;
        into.Insert(i, c);
    }

    void Visit(SceneObject o, UiBox parent, float parentScale, float parentAlpha, UiBox clip, Canvas canvas,
        bool tick, float dt, float udt, bool root)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        // An element added without a rectangle gets one.
        var rect = o.GetComponent<UiRect>() ?? o.GetComponent<UiElement>()?.Rect;
        if (rect is null)
        {
            // Not a UI object: its children lay out in the parent's rectangle.
            foreach (var child in o.Transform.Children) Visit(child.SceneObject, parent, parentScale, parentAlpha, clip, canvas, tick, dt, udt, false);
            return;
        }
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (tick && comps[i] is UiAnimation anim) anim.Advance(anim.UnscaledTime ? udt : dt);
            if (comps[i] is UiElement e) e.BeforeLayout();
        }
        var (box, scale) = root ? (parent, parentScale) : rect.Layout(parent, parentScale);
        rect.Box = box;
        rect.PixelScale = scale;
        var node = new UiNode(rect, box, scale, parentAlpha * rect.Alpha, clip);
        nodes.Add(node);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement e || !e.IsAlive) continue;
            e.AfterLayout(node);
            if (e is UiControl c)
            {
                controls.Add(new ControlEntry(c, node, canvas));
                // A control faded out of sight takes no presses; its key shortcuts still hold it.
                if (c.Interactable && node.Alpha > HiddenAlpha) hits.Add((c, node));
            }
            else if (e is ScrollView || e is Image { BlocksPointer: true }) hits.Add((e, node));
            if (e is Image { BlocksPointer: true } && node.Alpha > HiddenAlpha && Covers(box, screenBox)) modalFrom = controls.Count;
        }
        var childClip = rect.ClipChildren ? clip.Intersect(box) : clip;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, box, scale, node.Alpha, childClip, canvas, tick, dt, udt, false);
    }

    static bool Covers(UiBox a, UiBox screen) =>
        a.X <= screen.X + 1f && a.Y <= screen.Y + 1f && a.Right >= screen.Right - 1f && a.Top >= screen.Top - 1f;
}
