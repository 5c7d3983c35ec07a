using System.Numerics;
using System.Runtime.CompilerServices;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Raylib_cs;

namespace Kayma.Platform.Ui;

/// <summary>
/// Runs every active canvas: lays it out, plays its animations, sends pointer presses to the topmost
/// interactable control under the first touch, moves keyboard and pad focus, and draws it after the cameras.
/// Without a window, layout and hit testing work on a 1280×720 screen and nothing is drawn.
/// </summary>
public sealed partial class UiSystem : IUiSystem, IDisposable
{
    public static readonly Vector2 HeadlessScreen = new(1280, 720);

    readonly Engine.Engine engine;
    readonly FontAtlas fonts = new();
    readonly UiTextures textures = new();

    // The engine's UI may sit behind wrappers (an ad overlay); controls find their system here.
    static readonly ConditionalWeakTable<Engine.Engine, UiSystem> systems = new();

    public UiSystem(Engine.Engine engine)
    {
        this.engine = engine;
        systems.AddOrUpdate(engine, this);
        engine.Scenes.Loaded += ReserveForScene;
    }

    /// <summary>
    /// Starts rasterizing the fonts' glyph atlases on worker threads, so the first frame of a window only uploads
    /// them. Call before opening the window; without it each atlas is made when first drawn.
    /// </summary>
    public static void PrepareFonts() => FontAtlas.Prepare();

    /// <summary>The UI system made for an engine, whatever wraps it in <see cref="Engine.Engine.Ui"/>.</summary>
    public static UiSystem? For(Engine.Engine engine) => systems.TryGetValue(engine, out var ui) ? ui : null;

    /// <summary>Fixes the screen size (tests); otherwise the window's size, or 1280×720 without one.</summary>
    public Vector2? ScreenSizeOverride { get; set; }

    public Vector2 ScreenSize => ScreenSizeOverride ?? (engine.Headless || !Raylib.IsWindowReady()
        ? HeadlessScreen
        : new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

    internal static Vector2 ScreenSizeFor(Engine.Engine e) => For(e)?.ScreenSize ?? HeadlessScreen;

    /// <summary>Escape or the pad's B when nothing else used it: the back action.</summary>
    public event Action? Cancel;

    InputState State => engine.Input is InputSystem s ? s.State : idleInput;
    static readonly InputState idleInput = new();

    public void ProcessEvents()
    {
        Collect(tick: true);
        var input = State;
        ProcessPointer(input);
        ProcessKeys(input);
        float dt = engine.Time.UnscaledDeltaTime;
        foreach (var c in controls) c.Control.UpdateLook(dt);
    }

    public void Draw()
    {
        if (engine.Headless || !Raylib.IsWindowReady()) return;
        if (UseLayer && ReturnToOutput is not null) DrawLayered();
        else
        {
            Collect(tick: false);
            DrawAll();
        }
    }

    /// <summary>The centre of an object's rectangle on screen, in touch coordinates; null for a non-UI object.</summary>
    public Vector2? ScreenCenter(SceneObject obj)
    {
        var rect = obj.GetComponent<UiRect>();
        if (rect is null) return null;
        Collect(tick: false);
        return rect.ComputeBox().Center;
    }

    public Vector2? ScreenCenter(string path) => engine.FindPath(path) is { } o ? ScreenCenter(o) : null;

    /// <summary>Picks a drop-down option as the player would; false when the object holds no such option.</summary>
    public static bool Select(SceneObject obj, int index)
    {
        var d = obj.GetComponent<Dropdown>();
        if (d is null || index < 0 || index >= d.Options.Count) return false;
        d.Value = index;
        return true;
    }

    /// <summary>A label's or field's text (or a drop-down's shown option), for scene dumps.</summary>
    public static string? TextOf(SceneObject obj) =>
        obj.GetComponent<TextLabel>()?.Text ?? obj.GetComponent<InputField>()?.Text ?? obj.GetComponent<Dropdown>()?.Caption;

    public static bool? InteractableOf(SceneObject obj) => obj.GetComponent<UiControl>()?.Interactable;

    public void Dispose()
    {
        engine.Scenes.Loaded -= ReserveForScene;
        if (engine.Headless || !Raylib.IsWindowReady()) return;
        ReleaseLayer();
        fonts.Unload();
        textures.Unload();
    }
}
