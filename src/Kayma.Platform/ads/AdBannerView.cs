using System.Numerics;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Platform.Ads;

/// <summary>
/// The banner strip "AdBanner/Banner": the standard banner size at a phone's density (2.25 reference units a
/// unit, 720×112.5 for 320×50), centred on the requested edge, showing the current house banner.
/// </summary>
sealed class AdBannerView : AdView
{
    public const float UnitsPerBannerUnit = 2.25f;

    readonly Image back, accent;
    readonly TextLabel title, line;
    readonly AdCar car;

    public AdBannerView(Engine.Engine engine, HouseAdProvider house) : base(engine, "AdBanner", AdViews.BannerOrder)
    {
        Strip = UiFactory.Node(Root, "Banner");
        back = Strip.SceneObject.AddComponent(new Image { BlocksPointer = true });
        var button = Strip.SceneObject.AddComponent(new Button { Navigable = false });
        button.OnClick += house.ClickBanner;
        accent = AdUi.Box(Strip.Transform, "Accent", Vector4.One, Vector2.Zero, new(0.025f, 1f));
        title = AdUi.Label(Strip.Transform, "Title", "", 44, TextAlignment.Left, new(0.05f, 0.48f), new(0.76f, 0.95f), bold: true);
        line = AdUi.Label(Strip.Transform, "Line", "", 28, TextAlignment.Left, new(0.05f, 0.06f), new(0.76f, 0.48f));
        car = new AdCar(Strip.Transform, "Car", 130, Vector4.One);
        AdUi.Label(Strip.Transform, "Mark", "AD", 18, TextAlignment.TopRight, new(0.9f, 0.7f), new(0.99f, 0.97f)).Color = new(1, 1, 1, 0.6f);
    }

    public UiRect Strip { get; }

    public void Show(HouseBanner banner, float realTime)
    {
        var anchor = banner.Position == BannerPosition.Bottom ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 1f);
        Strip.Place(anchor, new Vector2(banner.Size.Width, banner.Size.Height) * UnitsPerBannerUnit);
        var c = banner.Creative;
        back.Color = c.Background;
        accent.Color = c.Accent;
        title.Color = c.Accent;
        // The house ads' words are texts of the game's lookup, shown in the language in use.
        title.Say(c.Title);
        line.Say(c.Line);
        car.Paint(c.Accent);
        car.Place(new(0.86f, 0.45f), new Vector2(0f, Hop(realTime)));
    }

    /// <summary>
    /// The little car hops once every few seconds and rests in between, which catches the eye better than a
    /// steady bob, and lets a still screen behind the banner stay still (the renderer then need not redraw it).
    /// </summary>
    public static float Hop(float realTime)
    {
        const float period = 4f, length = 0.6f, height = 8f;
        float t = realTime % period;
        return t < length ? MathF.Sin(t / length * MathF.PI) * height : 0f;
    }
}
