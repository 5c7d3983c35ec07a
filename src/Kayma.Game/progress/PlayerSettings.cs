using Kayma.Game.Driving;
using Kayma.Platform.Input;
using Kayma.Platform.Store;

namespace Kayma.Game.Progress;

/// <summary>
/// Every choice the player makes in the settings, read and written through one typed entry each: the game's own
/// keys and the platform's "platform.*" ones. A key never written, or holding a value the entry does not allow,
/// reads as the entry's default.
/// </summary>
public static class PlayerSettings
{
    /// <summary>"driftyardımı": the drift assist holds a steady slide on digital keys. On by default.</summary>
    public const string DriftAssistKey = "driftyardımı";
    /// <summary>"dokunmatikdüğmeler": 1 shows the on-screen driving controls always; 0 (default) only after a touch or mouse press.</summary>
    public const string TouchControlsAlwaysKey = "dokunmatikdüğmeler";
    /// <summary>"dil": the language of every text on screen, "tr" (default) or "en".</summary>
    public const string LanguageKey = "dil";

    public static readonly FlagSetting DriftAssistSetting = new(DriftAssistKey, true, "the drift assist");
    public static readonly FlagSetting TouchControlsAlwaysSetting = new(TouchControlsAlwaysKey, false, "the on-screen driving controls shown always");
    public static readonly TextSetting LanguageSetting = new(LanguageKey, Texts.Language.Turkish, "the language: tr or en", Texts.Language.Turkish, Texts.Language.English);

    /// <summary>"fotoğrafboyutu": a photo is saved at the window's size (1, default) or twice it (2).</summary>
    public const string PhotoScaleKey = "fotoğrafboyutu";

    public static readonly IntSetting PhotoScaleSetting = new(PhotoScaleKey, 1, "a photo at the window's size (1) or twice it (2)", choices: [1, 2]);

    public static int PhotoScale
    {
        get => PhotoScaleSetting.Read(Store);
        set => PhotoScaleSetting.Write(Store, value == 2 ? 2 : 1);
    }

    /// <summary>"hayalet": the map's personal-best run drives beside the player as a ghost. Off by default.</summary>
    public const string GhostKey = "hayalet";

    public static readonly FlagSetting GhostSetting = new(GhostKey, false, "the personal-best run shown as a ghost");

    public static bool Ghost
    {
        get => GhostSetting.Read(Store);
        set => GhostSetting.Write(Store, value);
    }

    public static bool DriftAssist
    {
        get => DriftAssistSetting.Read(Store);
        set => DriftAssistSetting.Write(Store, value);
    }

    public static bool TouchControlsAlways
    {
        get => TouchControlsAlwaysSetting.Read(Store);
        set => TouchControlsAlwaysSetting.Write(Store, value);
    }

    /// <summary>"tr" or "en"; a change shows on every screen from the next frame.</summary>
    public static string Language
    {
        get => LanguageSetting.Read(Store);
        set
        {
            LanguageSetting.Write(Store, value);
            Texts.Language.Apply(Platform.Engine.Engine.Current);
        }
    }

    public static bool Fullscreen
    {
        get => PlatformSettings.Fullscreen.Read(Store);
        set => PlatformSettings.Fullscreen.Write(Store, value);
    }

    /// <summary>The windowed size; the window follows it at the end of the frame.</summary>
    public static (int Width, int Height) WindowSize
    {
        get => PlatformSettings.WindowSizeOf(Store);
        set
        {
            if (!PlatformSettings.WindowWidth.Allows(value.Width) || !PlatformSettings.WindowHeight.Allows(value.Height)) return;
            PlatformSettings.WindowWidth.Write(Store, value.Width);
            PlatformSettings.WindowHeight.Write(Store, value.Height);
        }
    }

    public static bool VSync
    {
        get => PlatformSettings.VSync.Read(Store);
        set => PlatformSettings.VSync.Write(Store, value);
    }

    /// <summary>30, 60, 120, or 0 for no cap.</summary>
    public static int FrameCap
    {
        get => PlatformSettings.FrameCap.Read(Store);
        set => PlatformSettings.FrameCap.Write(Store, value);
    }

    public static bool FpsCounter
    {
        get => PlatformSettings.FpsCounter.Read(Store);
        set => PlatformSettings.FpsCounter.Write(Store, value);
    }

    public static float Volume
    {
        get => PlatformSettings.Volume.Read(Store);
        set => PlatformSettings.Volume.Write(Store, Math.Clamp(value, 0f, 1f));
    }

    public static float PadDeadZone
    {
        get => PlatformSettings.PadDeadZone.Read(Store);
        set => PlatformSettings.PadDeadZone.Write(Store, Math.Clamp(value, 0f, 0.5f));
    }

    /// <summary>The keyboard key of a driving action.</summary>
    public static Key KeyOf(DriveAction action)
    {
        var store = Store;
        var setting = DriveKeys.Setting(action);
        string? stored = store is not null && store.TryGetString(setting.Key, out var text) ? text : null;
        if (parsedKeys[(int)action] is { } last && ReferenceEquals(last.Stored, stored)) return last.Key;
        var key = Keys.TryParse(setting.Read(store), out var k) ? k : DriveKeys.DefaultOf(action);
        parsedKeys[(int)action] = new ParsedKey(stored, key);
        return key;
    }

    // The stored name is parsed again only when it changes. Parsing asks the runtime's table of the key enum's
    // names, which an engine on another thread (the ghost's, playing its run again) can push out of the shared
    // cache: the driving frame that read its camera key then made the table again, some 6 KB.
    sealed record ParsedKey(string? Stored, Key Key);
    static readonly ParsedKey?[] parsedKeys = new ParsedKey?[DriveKeys.All.Length];

    /// <summary>Binds an action to a key; an action that held the key before takes this one's old key, so no key drives two.</summary>
    public static void Bind(DriveAction action, Key key)
    {
        if (key == Key.None || Keys.IsGamepad(key)) return;
        var old = KeyOf(action);
        foreach (var other in DriveKeys.All)
            if (other != action && KeyOf(other) == key) DriveKeys.Setting(other).Write(Store, old.ToString());
        DriveKeys.Setting(action).Write(Store, key.ToString());
        DriveKeys.Changed();
    }

    /// <summary>Every driving action back on its default key.</summary>
    public static void ResetKeys()
    {
        foreach (var a in DriveKeys.All) Store?.DeleteKey(DriveKeys.Setting(a).Key);
        DriveKeys.Changed();
    }

    static Store? Store => Platform.Engine.Engine.HasCurrent ? Platform.Engine.Engine.Current.Store : null;
}
