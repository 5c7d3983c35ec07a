using Kayma.Platform.Input;

namespace Kayma.Platform.Store;

/// <summary>The platform's own settings: the window, the frame rate, the sound and the gamepad, under "platform.*".</summary>
public static class PlatformSettings
{
    /// <summary>The window sizes the settings offer, widest last.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440)];

    public static readonly IntSetting WindowWidth = new("platform.window.width", 1280, "the window's width when not fullscreen", 640, 16384);
    public static readonly IntSetting WindowHeight = new("platform.window.height", 720, "the window's height when not fullscreen", 360, 16384);
    public static readonly FlagSetting Fullscreen = new("platform.window.fullscreen", false, "borderless fullscreen on the window's monitor");
    public static readonly FlagSetting VSync = new("platform.window.vsync", true, "frames wait for the display's refresh");
    /// <summary>0 is no cap.</summary>
    public static readonly IntSetting FrameCap = new("platform.window.fpscap", 0, "frames a second at most: 30, 60, 120, or 0 for none", choices: [0, 30, 60, 120]);
    public static readonly FlagSetting FpsCounter = new("platform.window.fpscounter", false, "frames a second shown in the top-right corner");
    public static readonly FloatSetting Volume = new("platform.audio.volume", 1f, "master volume, 0-1", 0f, 1f);
    public static readonly FloatSetting PadDeadZone = new("platform.input.deadzone", 0.12f, "the gamepad sticks' and triggers' dead zone, 0-0.5", 0f, 0.5f);

    /// <summary>The stored windowed size, both sides or neither: a size with one side out of range is not one the player chose.</summary>
    public static (int Width, int Height) WindowSizeOf(Store? store) =>
        store is not null && WindowWidth.IsStoredValid(store) && WindowHeight.IsStoredValid(store)
            ? (WindowWidth.Read(store), WindowHeight.Read(store))
            : (WindowWidth.Default, WindowHeight.Default);

    /// <summary>A keyboard key for an action, stored by its name under "platform.keys.ACTION".</summary>
    public static TextSetting KeyFor(string action, Key fallback, string doc) =>
        new(KeyPrefix + action, fallback.ToString(), doc, name => Keys.TryParse(name, out var k) && !Keys.IsGamepad(k));

    public const string KeyPrefix = "platform.keys.";
}
