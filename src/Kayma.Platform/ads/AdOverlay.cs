using Kayma.Platform.Engine;
using Raylib_cs;

namespace Kayma.Platform.Ads;

/// <summary>
/// Puts the house ads over the game's UI: it hands the window's input to the ads first and draws them after
/// the UI. It wraps whatever UI the engine has, so it is installed after the UI. Without a window it does
/// nothing but pass through; the ads' states and clocks run the same.
/// </summary>
public sealed class AdOverlay : IUiSystem
{
    readonly Engine.Engine engine;
    readonly HouseAdProvider house;

    public AdOverlay(Engine.Engine engine, HouseAdProvider house, IUiSystem? inner)
    {
        this.engine = engine;
        this.house = house;
        Inner = inner;
    }

    public IUiSystem? Inner { get; }

    /// <summary>Wraps the engine's UI; does nothing when the agent's provider is not the house provider.</summary>
    public static AdOverlay? Install(Engine.Engine engine, AdAgent agent)
    {
        if (agent.Provider is not HouseAdProvider house) return null;
        var overlay = new AdOverlay(engine, house, engine.Ui);
        engine.Ui = overlay;
        return overlay;
    }

    bool HasWindow => !engine.Headless && Raylib.IsWindowReady();

    public void ProcessEvents()
    {
        if (HasWindow && AdControls.Apply(house, ReadInput(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) return;
        Inner?.ProcessEvents();
    }

    public void Draw()
    {
        Inner?.Draw();
        if (!HasWindow) return;
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (house.Banner is { Loaded: true } banner)
        {
            AdPainter.Banner(banner, AdLayout.Banner(w, h, banner.Size, banner.Position), (float)Raylib.GetTime());
            if (banner.ScreenOpen) AdPainter.BannerScreen(banner, w, h);
        }
        if (house.Video is { } video) AdPainter.Video(video, w, h);
    }

    static AdInputFrame ReadInput()
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        return new AdInputFrame(
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.GetMousePosition(),
            Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) ||
                (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown)),
            Raylib.IsKeyPressed(KeyboardKey.Escape) || (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight)));
    }
}
