/*
 * Builds the hidden controls panel inside whatever modal the caller's function makes. One
 * KeyCapture on the root serves all the key buttons: each row is registered with it, and a click
 * starts a capture for that row's action. The key labels start empty and are written by ShowKeys,
 * which runs when the panel is shown and after a reset.
 */
using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;
using static Kayma.Game.Scenes.Settings.SettingsUi;

namespace Kayma.Game.Scenes.Settings;

/// <summary>The driving keys, each remapped by pressing its button and then the key, a reset to the defaults, and the pad's dead zone.</summary>
public static class ControlsPanel
{
    /// <summary>
    /// SettingsPanel.CloseSubPanel finds the open panel by this name, so the modal's root must
    /// carry it.
    /// </summary>
    public const string Name = "kontrolayarları";

    /// <summary>The actions' names on screen, in <see cref="DriveAction"/> order.</summary>
    public static readonly string[] ActionNames = ["GAZ", "FREN / GERİ", "SOLA DÖN", "SAĞA DÖN", "EL FRENİ", "NİTRO", "SIFIRLA", "KAMERA", "SİREN", "ÇEKİM (HUD GİZLE)"];
    public const string PressAKey = "BİR TUŞA BAS...";

    /// <summary>The object name of an action's key button.</summary>
    public static string ButtonName(DriveAction a) => "tuş." + a.ToString().ToLowerInvariant();

    public static SceneObject Build(Transform parent, Func<Transform, string, Vector2, string, (SceneObject, Image)> modal)
    {
        var (root, panel) = modal(parent, Name, new Vector2(1500, 840), "KONTROLLER");
        var p = panel.Transform;
        var capture = root.AddComponent(new KeyCapture());
        foreach (var a in DriveKeys.All)
        {
            // Five rows to a column: action 7 gives column 1, row 2, so x = 370 and y = 230 - 190
            // = 40. An action numbered 10 would land on top of action 5, as x only tells column 0
            // from the rest, and it would need a name in ActionNames.
            int i = (int)a, column = i / 5, row = i % 5;
            float x = column == 0 ? -370 : 370, y = 230 - row * 95;
            Caption(p, "tuş" + i + "yazısı", ActionNames[i], y, x - 170, 320);
            var b = Button(p, ButtonName(a), "", new Vector2(x + 180, y), UiTheme.Secondary, 260);
            var label = b.GetComponentInChildren<TextLabel>()!;
            capture.rows.Add((a, b, label));
            b.OnClick += () => capture.Begin(a);
        }
        var dead = Slider(p, "ölübölge", "GAMEPAD ÖLÜ BÖLGESİ", -245, 0f, 0.5f, () => PlayerSettings.PadDeadZone, v => PlayerSettings.PadDeadZone = v);
        dead.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(440, 60), new Vector2(190, -245));
        // The caption is looked up beside the slider by the slider's name plus "yazısı", so
        // renaming the slider breaks this line.
        dead.Transform.Parent!.Find("ölübölgeyazısı")!.SceneObject.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(460, 80), new Vector2(-310, -245));
        Button(p, "varsayılan", "VARSAYILANLARA DÖN", new Vector2(-250, -335), UiTheme.Secondary, 440).OnClick += () =>
        {
            PlayerSettings.ResetKeys();
            // The labels do not follow the settings by themselves here, so they are rewritten
            // after the reset.
            capture.ShowKeys();
        };
        Button(p, "kapat", "GERİ", new Vector2(250, -335), UiTheme.Secondary).OnClick += () => root.SetActive(false);
        OnShown(root, capture.ShowKeys);
        root.SetActive(false);
        return root;
    }
}
