using Raylib_cs;
using Kayma.Platform.Engine;
using Kayma.Platform.Store;
using RL = Raylib_cs.Raylib;

namespace Kayma.Platform.Render.Raylib;

/// <summary>
/// The game's window: 1280×720 by default, resizable, vsynced, titled "Kayma"; F11 or Alt+Enter toggles
/// fullscreen (borderless, on the window's monitor). Its size, fullscreen flag, vsync and frame cap are the
/// platform's settings in the store: restored when it opens, and followed when the settings panel changes them.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Kayma";
    public const int DefaultWidth = 1280, DefaultHeight = 720, MinWidth = 640, MinHeight = 360;
    public const string WidthKey = "platform.window.width", HeightKey = "platform.window.height", FullscreenKey = "platform.window.fullscreen";

    readonly Store.Store? store;
    readonly bool vsyncAllowed, hidden;
    bool open, focused;
    int windowedWidth, windowedHeight;
    // What the window was last set to from the settings, so a change made elsewhere is told from one made here.
    (int Width, int Height, bool Fullscreen, bool VSync, int Cap) applied;

    /// <summary>
    /// Opens the window, at the size and mode stored last time if a store is given; benchmarks turn vsync off. The
    /// icon (RGBA, rows top first) is the one the title bar and task bar show; the game draws its own and passes it in.
    /// </summary>
    public GameWindow(Store.Store? store = null, bool hidden = false, bool vsync = true, Texture? icon = null)
        : this(store, hidden, vsync)
    {
        Open(icon);
        FinishOpening();
    }

    GameWindow(Store.Store? store, bool hidden, bool vsync)
    {
        this.store = store;
        this.hidden = hidden;
        vsyncAllowed = vsync;
        var (w, h) = StoredSize();
        applied = (w, h, PlatformSettings.Fullscreen.Read(store), vsync && PlatformSettings.VSync.Read(store), PlatformSettings.FrameCap.Read(store));
    }

    /// <summary>
    /// A window whose settings are read from the store but which is not open yet: <see cref="Open"/> then touches no
    /// store, so the store may serve another thread while the window opens, until <see cref="FinishOpening"/>.
    /// </summary>
    public static GameWindow Prepare(Store.Store? store, bool vsync = true) => new(store, hidden: false, vsync);

    /// <summary>The size the window opens at (the stored one).</summary>
    public (int Width, int Height) OpeningSize => (applied.Width, applied.Height);

    /// <summary>Opens the window as <see cref="Prepare"/> read it; no store is read or written.</summary>
    public void Open(Texture? icon = null)
    {
        var (w, h) = (applied.Width, applied.Height);
        var flags = ConfigFlags.ResizableWindow;
        if (applied.VSync) flags |= ConfigFlags.VSyncHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        StartTrace.Mark("window: init");
        InitWindow(w, h, Title);
        StartTrace.Mark("window: init done");
        open = RL.IsWindowReady();
        if (!open) throw new WindowUnavailableException("The window could not be opened (no display?)");
        RL.SetWindowMinSize(MinWidth, MinHeight);
        if (icon is not null) SetIcon(icon);
        // Esc pauses the game; only the window's close button quits.
        RL.SetExitKey(KeyboardKey.Null);
        // Keep the size the window fits on.
        int mon = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(mon), mh = RL.GetMonitorHeight(mon);
        if (mw > 0 && mh > 0 && (w > mw || h > mh)) RL.SetWindowSize(Math.Min(w, mw), Math.Min(h, mh));
        windowedWidth = RL.GetScreenWidth();
        windowedHeight = RL.GetScreenHeight();
        // Only changes of focus are news; a window that opens unfocused does not pause the game by itself.
        focused = RL.IsWindowFocused();
        RL.SetTargetFPS(applied.Cap);
    }

    /// <summary>Goes fullscreen when the store says so, which writes the store (the window's own keys).</summary>
    public void FinishOpening()
    {
        if (applied.Fullscreen && open) ToggleFullscreen();
    }

    (int, int) StoredSize() => PlatformSettings.WindowSizeOf(store);

    /// <summary>Follows settings changed in the store since the window last set them: size, fullscreen, vsync, frame cap.</summary>
    void FollowSettings()
    {
        if (store is null) return;
        var (w, h) = StoredSize();
        if ((w, h) != (applied.Width, applied.Height))
        {
            applied.Width = w;
            applied.Height = h;
            windowedWidth = w;
            windowedHeight = h;
            if (!IsFullscreen)
            {
                RL.SetWindowSize(w, h);
                Resized?.Invoke(Width, Height);
            }
        }
        bool fullscreen = PlatformSettings.Fullscreen.Read(store);
        if (fullscreen != applied.Fullscreen)
        {
            applied.Fullscreen = fullscreen;
            if (fullscreen != IsFullscreen) ToggleFullscreen();
        }
        bool synced = vsyncAllowed && PlatformSettings.VSync.Read(store);
        if (synced != applied.VSync)
        {
            applied.VSync = synced;
            if (synced) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
        int cap = PlatformSettings.FrameCap.Read(store);
        if (cap != applied.Cap)
        {
            applied.Cap = cap;
            RL.SetTargetFPS(cap);
        }
    }

    /// <summary>raylib's InitWindow once the display answers: raylib itself carries on past a display it could not open and dies in GL.</summary>
    internal static void InitWindow(int width, int height, string title)
    {
        using (X11Display.Open(null, TimeSpan.FromSeconds(5)))
            RL.InitWindow(width, height, title);
    }

    // GLFW copies the pixels, so they need to stay put only for the call.
    static unsafe void SetIcon(Texture icon)
    {
        if (icon.Pixels.Length < icon.Width * icon.Height * 4 || icon.Width <= 0 || icon.Height <= 0) return;
        fixed (byte* data = icon.Pixels)
            RL.SetWindowIcon(new Image { Data = data, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();
    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();
    public bool IsFocused => focused;
    /// <summary>True once the player closed the window.</summary>
    public bool CloseRequested => open && RL.WindowShouldClose();

    /// <summary>Raised with true when the window loses focus and false when it gets it back (pause, resume).</summary>
    public event Action<bool>? FocusLost;
    public event Action<int, int>? Resized;

    /// <summary>After the frame's events were polled: fullscreen keys, focus and size changes.</summary>
    public void Poll()
    {
        if (!open) return;
        FollowSettings();
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        if (RL.IsKeyPressed(KeyboardKey.F11) || (alt && RL.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
        bool now = RL.IsWindowFocused();
        if (now != focused)
        {
            focused = now;
            FocusLost?.Invoke(!now);
        }
        if (RL.IsWindowResized())
        {
            if (!IsFullscreen) { windowedWidth = Width; windowedHeight = Height; }
            Save();
            Resized?.Invoke(Width, Height);
        }
    }

    public void ToggleFullscreen()
    {
        if (!IsFullscreen) { windowedWidth = Width; windowedHeight = Height; }
        RL.ToggleBorderlessWindowed();
        Save();
        Resized?.Invoke(Width, Height);
    }

    /// <summary>Writes the windowed size and the fullscreen flag; the store writes them out at the end of the frame.</summary>
    public void Save()
    {
        if (store is null || !open) return;
        PlatformSettings.WindowWidth.Write(store, windowedWidth);
        PlatformSettings.WindowHeight.Write(store, windowedHeight);
        PlatformSettings.Fullscreen.Write(store, IsFullscreen);
        applied = (windowedWidth, windowedHeight, IsFullscreen, applied.VSync, applied.Cap);
    }

    public void Dispose()
    {
        if (!open) return;
        Save();
        RL.CloseWindow();
        open = false;
    }
}
