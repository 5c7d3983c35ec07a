using Kayma.Platform.Ui;

namespace Kayma.Platform.Ads;

/// <summary>
/// Keeps the UI objects of the house ads in step with the provider, once a frame: the video and the banner's
/// promotion screen over everything, the banner strip over the game. They are scene objects, built from the
/// UI kit's controls, so the UI's hit testing, keys and the scene dump reach them; a scene change takes them
/// away and the next frame builds what is still showing.
/// </summary>
sealed class AdViews
{
    /// <summary>Above every canvas of the game.</summary>
    public const int OverlayOrder = 10_000;
    public const int BannerOrder = 9_000;

    readonly Engine.Engine engine;
    readonly HouseAdProvider house;
    AdVideoView? video;
    AdBannerView? banner;
    AdBannerScreenView? screen;

    public AdViews(Engine.Engine engine, HouseAdProvider house)
    {
        this.engine = engine;
        this.house = house;
    }

    public void Sync()
    {
        if (house.Video is { } v)
        {
            if (video is null || !video.Alive) video = new AdVideoView(engine, house);
            video.Show(v);
            KeepFocus(v);
        }
        else Drop(ref video);

        if (house.Banner is { Loaded: true } b)
        {
            if (banner is null || !banner.Alive) banner = new AdBannerView(engine, house);
            banner.Show(b, (float)engine.Time.RealElapsed);
        }
        else Drop(ref banner);

        if (house.Banner is { ScreenOpen: true } open)
        {
            if (screen is null || !screen.Alive) screen = new AdBannerScreenView(engine, house);
            screen.Show(open);
        }
        else Drop(ref screen);
    }

    /// <summary>Keys must not reach the game's controls under a video: focus rests on the close button or nowhere.</summary>
    void KeepFocus(HouseVideo v)
    {
        if (engine.Ui is not UiSystem ui || video is null) return;
        if (v.CloseVisible) ui.Focus(video.Close);
        else if (ui.Focused is not null) ui.Focus(null);
    }

    static void Drop<T>(ref T? view) where T : AdView
    {
        view?.Destroy();
        view = null;
    }
}

/// <summary>An ad's canvas and what lives under it.</summary>
abstract class AdView
{
    protected AdView(Engine.Engine engine, string name, int order)
    {
        Canvas = UiFactory.Canvas(engine, name, order);
        Canvas.Navigation = false;
    }

    public Canvas Canvas { get; }
    public Engine.Transform Root => Canvas.Transform;
    public bool Alive => AdUi.Alive(Canvas);
    public void Destroy() => Engine.SceneObject.Destroy(Canvas.SceneObject);
}
