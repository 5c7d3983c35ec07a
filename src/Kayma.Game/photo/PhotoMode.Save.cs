/*
 * Writes the current view to a PNG and shows the outcome on the panel, where Update clears the
 * message after its time. ShowValues, called at the end of each active Update, prints the settings
 * that the next photo would use.
 */
using System.Globalization;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;
using Kayma.Platform.Ui;

namespace Kayma.Game.Photo;

// Saving the picture and saying where it went.
public sealed partial class PhotoMode
{
    /// <summary>Saves the photo to "photos/kayma-YYYYMMDD-HHMMSS.png" in the data folder; the path, or null when it could not be.</summary>
    public string? Save()
    {
        var data = GameFolders.Data(Engine);
        string? path = null;
        // Without a data folder the path stays null and the player is told that nothing was saved.
        if (data is not null)
        {
            var folder = Path.Combine(data, "photos");
            // The player's own clock names the file, as a camera would.
            var stamp = TimeProvider.System.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            path = Path.Combine(folder, $"kayma-{stamp}.png");
            // A second photo within the same second gets "-2", a third "-3", so no earlier picture
            // is overwritten.
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"kayma-{stamp}-{n}.png");
            try
            {
                // The folder must exist before the renderer writes into it; an existing one is no
                // error.
                Directory.CreateDirectory(folder);
                if (!Engine.Renderer.Photo(path, PlayerSettings.PhotoScale)) path = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"photo not saved in {folder}: {e.Message}");
                path = null;
            }
        }
        if (path is not null) Log.Info($"photo saved: {path}");
        panel.Message.Text = path is null ? UiTexts.Of(GameTexts.PhotoNotSaved) : GameTexts.PhotoSaved(path);
        messageLeft = 5f;
        return path;
    }

    void ShowValues()
    {
        var fx = Effects;
        int scale = PlayerSettings.PhotoScale;
        var world = RenderWorld.Of(Engine);
        // Quality is checked first, since V can switch the flag on at a level that does not draw
        // the effect.
        string depth = Engine.QualityLevel < PhotoEffects.DepthOfFieldFromLevel ? GameTexts.DepthUnavailable : fx.DepthOfField ? GameTexts.DepthOn : GameTexts.DepthOff;
        // Shows the saved size: a 1920 by 1080 window at scale 2 gives 3840 by 2160.
        panel.Values.Text = GameTexts.PhotoValues(GameTexts.PhotoCameras[Orbiting ? 0 : 1], fov, roll, fx.Exposure, GameTexts.PhotoFilters[(int)fx.Filter],
            depth, scale, world.ScreenWidth * scale, world.ScreenHeight * scale);
    }
}
