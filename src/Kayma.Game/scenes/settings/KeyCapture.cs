using Kayma.Game.Driving;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Settings;

/// <summary>
/// The controls panel's remap: after a key button is pressed, the next key pressed on the keyboard is bound to its
/// action (Esc gives up). The UI takes no keys meanwhile, so Enter or Esc bind or cancel rather than press a button.
/// </summary>
public sealed class KeyCapture : Script
{
    static readonly Key[] keyboard = Enum.GetValues<Key>().Where(k => k != Key.None && !Keys.IsGamepad(k)).ToArray();

    public readonly List<(DriveAction Action, Button Button, TextLabel Label)> rows = [];
    DriveAction? waiting;
    long since;
    // The bound key is still "pressed" this frame for scripts that update after this one (Esc would pause).
    bool releaseNextFrame;

    public DriveAction? Waiting => waiting;

    public void Begin(DriveAction action)
    {
        waiting = action;
        since = Time.FrameCount;
        HoldKeys(true);
        ShowKeys();
    }

    public void ShowKeys()
    {
        foreach (var (action, _, label) in rows)
        {
            if (action == waiting) label.Say(ControlsPanel.PressAKey);
            else label.Say(Texts.KeyNames.Of(PlayerSettings.KeyOf(action)));
        }
    }

    protected override void Update()
    {
        if (releaseNextFrame)
        {
            releaseNextFrame = false;
            HoldKeys(false);
        }
        // The press that began the wait is not the key to bind.
        if (waiting is not { } action || Time.FrameCount == since) return;
        foreach (var k in keyboard)
        {
            if (!Input.WasPressed(k)) continue;
            if (k != Key.Escape) PlayerSettings.Bind(action, k);
            waiting = null;
            releaseNextFrame = true;
            ShowKeys();
            return;
        }
    }

    protected override void OnDisable() => Stop();

    void Stop()
    {
        if (waiting is null && !releaseNextFrame) return;
        waiting = null;
        releaseNextFrame = false;
        HoldKeys(false);
        ShowKeys();
    }

    void HoldKeys(bool hold)
    {
        if (Engine.Ui is UiSystem ui) ui.KeysHeldBack = hold;
    }
}
