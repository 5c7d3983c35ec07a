using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes;

/// <summary>
/// Where a view wants the refusal toast: a rectangle clear of its titles and controls. The toast takes the box of
/// the shown spot with the highest priority (a panel over a view outranks the view), else its own place at the top.
/// </summary>
public sealed class ToastSpot : Script
{
    public const string ObjectName = "bildirimyeri";
    public const float Height = 64f;
    public int priority;

    /// <summary>A spot the toast's height, centred on an edge of the parent and standing off it by <paramref name="gap"/>.</summary>
    public static ToastSpot Add(Transform parent, float width, bool below, float gap = 10f, int priority = 0)
    {
        var rect = UiFactory.Node(parent, ObjectName);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, below ? 0f : 1f);
        rect.Pivot = new Vector2(0.5f, below ? 1f : 0f);
        rect.Size = new Vector2(width, Height);
        rect.AnchoredPosition = new Vector2(0, below ? -gap : gap);
        return rect.SceneObject.AddComponent(new ToastSpot { priority = priority });
    }

    /// <summary>The toast's spot under a modal panel, over the dimmed view behind it.</summary>
    public static ToastSpot BelowPanel(Transform panel) => Add(panel, 900f, below: true, priority: 1);
}
