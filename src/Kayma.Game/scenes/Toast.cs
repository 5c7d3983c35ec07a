using System.Numerics;
using Kayma.Game.Online;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes;

/// <summary>
/// A short message that says why an action was refused, fading after a few seconds. It shows in the spot the
/// view on screen gives (<see cref="ToastSpot"/>), clear of its titles and controls, else under the top bar.
/// Added to each scene as it loads, like the save notice; a new message replaces the one showing.
/// </summary>
public sealed class Toast : Script
{
    public const string ObjectName = "bildirim";
    public const float Seconds = 2.6f;
    const float FadeSeconds = 0.5f;

    static readonly ClassWide<Toast> current = new();

    SceneObject? box;
    TextLabel? label;
    UiRect? rect;
    ToastSpot? spot;
    float left;

    /// <summary>The text showing now, or null when no toast is up.</summary>
    public string? Showing => box is { ActiveSelf: true } ? label?.Text : null;

    public static void Register(Engine engine) => engine.Scenes.Loaded += _ => Build(engine);

    /// <summary>Shows a toast in the running game's scene; without one (a bare test scene) it is only logged.</summary>
    public static void Show(string text)
    {
        if (current.Value is { IsAlive: true } toast) toast.Say(text);
    }

    /// <summary>The running scene's toast, for tests.</summary>
    public static Toast? Current => current.Value is { IsAlive: true } t ? t : null;

    static void Build(Engine engine)
    {
        var canvas = UiFactory.Canvas(engine, ObjectName, sortOrder: 900);
        canvas.Navigation = false;
        // Near opaque, so it reads over a bright car or a dimmed view alike.
        var back = UiFactory.Image(canvas.Transform, "kutu", UiTheme.Rgb(0x141a2a, 0.97f), 30);
        back.OutlineColor = UiTheme.Accent with { W = 0.8f };
        var text = UiFactory.Label(back.Transform, "yazı", "", 34);
        text.Bold = true;
        text.ShrinkToFit = true;
        text.Rect.Stretch(30, 6, 30, 6);
        back.SceneObject.SetActive(false);
        current.Value = canvas.SceneObject.AddComponent(new Toast { box = back.SceneObject, label = text, rect = back.Rect });
    }

    void Say(string text)
    {
        if (label is not null) label.Say(text);
        left = Seconds;
        if (rect is not null) rect.Alpha = 1f;
        spot = Engine.FindComponents<ToastSpot>().Where(s => s.SceneObject.GetComponent<UiRect>() is not null).MaxBy(s => s.priority);
        Place();
        box?.SetActive(true);
    }

    /// <summary>Onto the chosen spot's screen box, as fractions of the screen so both canvases' scales agree.</summary>
    void Place()
    {
        if (rect is null) return;
        var screen = SceneObject.GetComponent<UiRect>()?.ComputeBox();
        if (spot is not { IsAlive: true } || !spot.SceneObject.ActiveInHierarchy || screen is not { Width: > 0, Height: > 0 } s)
        {
            if (spot is null) rect.Place(new Vector2(0.5f, 1f), new Vector2(1100, ToastSpot.Height), new Vector2(0, -160));
            return;
        }
        var at = spot.SceneObject.GetComponent<UiRect>()!.ComputeBox();
        rect.AnchorMin = (at.Min - s.Min) / s.Size;
        rect.AnchorMax = (at.Max - s.Min) / s.Size;
        rect.Size = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
    }

    // Unscaled: a toast over the paused map still goes away.
    protected override void Update()
    {
        if (box is not { ActiveSelf: true }) return;
        left -= Time.UnscaledDeltaTime;
        // A panel that pops in moves its spot for a few frames.
        if (spot is not null) Place();
        if (rect is not null) rect.Alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
        if (left <= 0f) box.SetActive(false);
    }
}
