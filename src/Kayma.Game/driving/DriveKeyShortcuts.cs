using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Driving;

/// <summary>Gives the driving HUD's controls the keys bound to their actions, again after every remap.</summary>
public sealed class DriveKeyShortcuts : Script
{
    public readonly List<(Button Button, DriveAction Action)> controls = [];
    int seen = -1;

    protected override void Update() => Apply();

    /// <summary>Gives the controls their keys if the bindings changed since; the HUD's builder calls it once for the first frame.</summary>
    public void Apply()
    {
        if (seen == DriveKeys.Version) return;
        seen = DriveKeys.Version;
        foreach (var (button, action) in controls)
        {
            button.Shortcuts.Clear();
            // The camera reads its own key every frame; its button takes only the pad's.
            if (action != DriveAction.Camera) button.Shortcuts.Add(PlayerSettings.KeyOf(action));
            button.Shortcuts.AddRange(DriveKeys.FixedKeysOf(action));
        }
    }
}
