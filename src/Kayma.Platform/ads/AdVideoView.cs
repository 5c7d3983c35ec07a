using System.Numerics;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Platform.Ads;

/// <summary>
/// The full-screen rewarded video, "AdVideo": a promotion of the cars and maps with its title, a countdown
/// ring, and the close button "AdVideo/Close" (Enter, A, Esc, B) once it has played to the end. Before the end
/// Esc or B ("AdVideo/Skip") closes it without the reward; a press on the picture ("AdVideo/Promo") is a
/// click on the ad.
/// </summary>
sealed partial class AdVideoView : AdView
{
    const int Dashes = 8, Puffs = 6, TrackDots = 40;

    readonly Image background, ground, road, progress, ring;
    readonly Image[] dashes = new Image[Dashes], puffs = new Image[Puffs], track = new Image[TrackDots], trackLine = new Image[TrackDots];
    readonly AdCar car;
    readonly TextLabel title, line, seconds, reward;
    readonly UiRect countdown, titles;

    public AdVideoView(Engine.Engine engine, HouseAdProvider house) : base(engine, "AdVideo", AdViews.OverlayOrder)
    {
        var root = Root;
        // The backdrop takes every press the controls on top do not.
        background = AdUi.Box(root, "Backdrop", Vector4.One, Vector2.Zero, Vector2.One);
        background.BlocksPointer = true;
        ground = AdUi.Box(root, "Ground", Vector4.One, Vector2.Zero, new(1f, 0.5f));
        road = AdUi.Box(root, "Road", new(0.18f, 0.18f, 0.2f, 1f), new(0f, 0.12f), new(1f, 0.45f));
        for (int i = 0; i < Dashes; i++)
        {
            dashes[i] = UiFactory.Image(road.Transform, "Dash", new(0.92f, 0.92f, 0.92f, 1f));
            dashes[i].Rect.Place(new(0f, 0.5f), new(150, 12));
        }
        // The whole road first, then its centre line on top.
        for (int i = 0; i < TrackDots; i++) track[i] = AdUi.Circle(root, "Track", new(0.2f, 0.2f, 0.22f, 1f), 170);
        for (int i = 0; i < TrackDots; i++) trackLine[i] = AdUi.Circle(root, "TrackLine", new(0.95f, 0.95f, 0.95f, 0.8f), 16);
        for (int i = 0; i < Puffs; i++) puffs[i] = AdUi.Circle(root, "Smoke", new(0.9f, 0.9f, 0.9f, 0.6f), 60);
        car = new AdCar(root, "Car", 560, Vector4.One);

        var promo = AdUi.Area(root, "Promo");
        AdUi.Span(promo.Rect, new(0f, 0.02f), new(1f, 0.78f));
        promo.OnClick += house.ClickVideo;

        titles = UiFactory.Node(root, "Titles");
        AdUi.Span(titles, new(0.04f, 0.72f), new(0.8f, 0.96f));
        title = AdUi.Label(titles.Transform, "Title", "", 110, TextAlignment.TopLeft, new(0f, 0.42f), new(1f, 1f), bold: true);
        line = AdUi.Label(titles.Transform, "Line", "", 48, TextAlignment.TopLeft, new(0f, 0f), new(1f, 0.4f));
        reward = AdUi.Label(root, "Reward", "REWARD EARNED", 90, TextAlignment.Center, new(0.2f, 0.52f), new(0.8f, 0.66f), bold: true);
        reward.Color = new(1f, 0.78f, 0.24f, 1f);
        reward.SceneObject.SetActive(false);

        progress = AdUi.Box(root, "Progress", new(1f, 0.67f, 0.16f, 1f), Vector2.Zero, new(1f, 0.012f));
        progress.Fill = FillMethod.Horizontal;
        AdUi.Label(root, "Mark", "AD", 30, TextAlignment.TopLeft, new(0.01f, 0.94f), new(0.1f, 0.99f)).Color = new(1, 1, 1, 0.6f);

        countdown = UiFactory.Node(root, "Countdown").Place(new(1f, 1f), new(110, 110), new(-40, -40));
        ring = AdUi.Circle(countdown.Transform, "Ring", new(1, 1, 1, 0.9f), 110);
        AdUi.Circle(countdown.Transform, "Hole", new(0.05f, 0.05f, 0.06f, 1f), 88);
        seconds = AdUi.Label(countdown.Transform, "Seconds", "", 44, TextAlignment.Center, Vector2.Zero, Vector2.One, bold: true);

        Close = UiFactory.Button(root, "Close", "\u2715", new(0.08f, 0.08f, 0.1f, 0.9f));
        Close.Rect.Place(new(1f, 1f), new(110, 110), new(-40, -40));
        Close.Navigable = false;
        Close.GetComponentInChildren<TextLabel>()!.FontSize = 64;
        Close.Shortcuts.AddRange([Key.Enter, Key.KpEnter, Key.GamepadA, Key.Escape, Key.GamepadB]);
        Close.OnClick += house.CloseVideo;
        Close.SceneObject.SetActive(false);

        Skip = AdUi.Area(root, "Skip");
        Skip.Rect.Place(Vector2.Zero, Vector2.Zero);
        Skip.Shortcuts.AddRange([Key.Escape, Key.GamepadB]);
        Skip.OnClick += house.CloseVideo;
    }

    public Button Close { get; }
    public Button Skip { get; }
}
