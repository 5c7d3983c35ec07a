using Kayma.Platform.Engine;

namespace Kayma.Platform.Ui;

/// <summary>One UI object as the layout pass found it this frame.</summary>
public readonly record struct UiNode(UiRect Rect, UiBox Box, float Scale, float Alpha, UiBox Clip);

/// <summary>Anything drawn or laid out as part of a UI tree; it lives on an object with a <see cref="UiRect"/>.</summary>
public abstract class UiElement : Component
{
    UiRect? rect;

    /// <summary>This object's rectangle (added if the object had none).</summary>
    public UiRect Rect
    {
        get
        {
            if (rect is { IsAlive: true }) return rect;
            return rect = GetComponent<UiRect>() ?? SceneObject.AddComponent(new UiRect());
        }
    }

    /// <summary>Before this object's rectangle is laid out (layout helpers set sizes here).</summary>
    internal virtual void BeforeLayout() { }

    /// <summary>After this object's rectangle is laid out, before its children.</summary>
    internal virtual void AfterLayout(in UiNode node) { }

    internal virtual void Draw(UiPainter painter, in UiNode node) { }
}
