using Kayma.Platform.Store;

namespace Kayma.Game.Progress;

/// <summary>
/// The player's own choices beyond the stored game state's keys: one typed entry each, with its default, so a key
/// that was never written reads as the default rather than as 0.
/// </summary>
public static class PlayerSettings
{
    /// <summary>"driftyardımı": the drift assist holds a steady slide on digital keys. On by default.</summary>
    public const string DriftAssistKey = "driftyardımı";
    /// <summary>"dokunmatikdüğmeler": 1 shows the on-screen driving controls always; 0 (default) only after a touch or mouse press.</summary>
    public const string TouchControlsAlwaysKey = "dokunmatikdüğmeler";

    /// <summary>"fotoğrafboyutu": a photo is saved at the window's size (1, default) or twice it (2).</summary>
    public const string PhotoScaleKey = "fotoğrafboyutu";

    public static int PhotoScale
    {
        get => StoredSettings.GetInt(PhotoScaleKey) == 2 ? 2 : 1;
        set => StoredSettings.SetInt(PhotoScaleKey, value == 2 ? 2 : 1);
    }

    /// <summary>"hayalet": the map's personal-best run drives beside the player as a ghost. Off by default.</summary>
    public const string GhostKey = "hayalet";

    public static bool Ghost
    {
        get => Flag(GhostKey, false);
        set => StoredSettings.SetInt(GhostKey, value ? 1 : 0);
    }

    public static bool DriftAssist
    {
        get => Flag(DriftAssistKey, true);
        set => StoredSettings.SetInt(DriftAssistKey, value ? 1 : 0);
    }

    public static bool TouchControlsAlways
    {
        get => Flag(TouchControlsAlwaysKey, false);
        set => StoredSettings.SetInt(TouchControlsAlwaysKey, value ? 1 : 0);
    }

    static bool Flag(string key, bool fallback) => StoredSettings.HasKey(key) ? StoredSettings.GetInt(key) != 0 : fallback;
}
