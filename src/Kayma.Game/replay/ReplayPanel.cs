/*
 * Builds the playback bar on its own canvas and returns the pieces that change during playback.
 * ReplayHooks hands the result to ReplayControls. The title and key help get their text here and
 * are not kept, while the time, speed and camera labels start empty for the panel's holder to
 * fill.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Replay;

/// <summary>The playback bar: the timeline, the time, the speed, the camera's name, the pause sign and the keys.</summary>
public sealed class ReplayPanel
{
    public const string CanvasName = "tekrarpaneli";

    public required SceneObject Root { get; init; }
    public required Slider Timeline { get; init; }
    public required TextLabel Time { get; init; }
    public required TextLabel Speed { get; init; }
    public required TextLabel Camera { get; init; }
    public required TextLabel Paused { get; init; }

    public static ReplayPanel Build(Engine engine, Replay replay)
    {
        var canvas = UiFactory.Canvas(engine, CanvasName, sortOrder: 5);
        var bar = UiFactory.Image(canvas.Transform, "çubuk", new Vector4(0.06f, 0.08f, 0.13f, 0.7f), 20);
        // Each piece is placed by the corner of its anchor.
        bar.Rect.Place(new Vector2(0.5f, 0f), new Vector2(1800, 190), new Vector2(0, 30));
        var title = UiFactory.Label(bar.Transform, "başlık", "", 30, TextAlignment.Left);
        var (titleKey, titleArgs) = GameTexts.ReplayOf(replay.Header.PlayerName, replay.Header.Map);
        title.Say(titleKey, titleArgs);
        title.Rect.Place(new Vector2(0f, 1f), new Vector2(1000, 44), new Vector2(50, -18));
        // A slider value is a step number, from 0 to the replay's step count; the floor of 1 keeps
        // the range from collapsing to nothing for a replay without steps.
        var timeline = UiFactory.Slider(bar.Transform, "zamançizelgesi", 0f, Math.Max(1, replay.StepCount), 0f);
        timeline.WholeNumbers = true;
        timeline.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1700, 50), new Vector2(0, 0));
        var time = Label(bar.Transform, "süre", new Vector2(0f, 0f), new Vector2(260, 44), new Vector2(50, 18), TextAlignment.Left);
        // The bottom row is packed by hand: the time spans 50 to 310 from the bar's left edge,
        // this label 330 to 470, and the key help 500 to 1750 of the 1800. Widening one means
        // moving its neighbours.
        var speed = Label(bar.Transform, "hız", new Vector2(0f, 0f), new Vector2(140, 44), new Vector2(330, 18), TextAlignment.Left);
        var camera = Label(bar.Transform, "kamera", new Vector2(1f, 1f), new Vector2(500, 44), new Vector2(-50, -18), TextAlignment.Right);
        var help = Label(bar.Transform, "tuşlar", new Vector2(1f, 0f), new Vector2(1250, 44), new Vector2(-50, 18), TextAlignment.Right);
        help.Say(GameTexts.ReplayHelp);
        help.Color = UiTheme.TextDim;
        // Parented to the canvas, not the bar, so it is placed from the middle of the screen.
        var paused = UiFactory.Label(canvas.Transform, "duraklatıldı", GameTexts.ReplayPaused, 64);
        paused.Bold = true;
        paused.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 100), new Vector2(0, 200));
        return new ReplayPanel { Root = canvas.SceneObject, Timeline = timeline, Time = time, Speed = speed, Camera = camera, Paused = paused };
    }

    static TextLabel Label(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, TextAlignment align)
    {
        var l = UiFactory.Label(parent, name, "", 28, align);
        l.Rect.Place(anchor, size, offset);
        return l;
    }
}
