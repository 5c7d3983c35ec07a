using System.Numerics;
using Kayma.Game.Menu;
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;
using Kayma.Game.Scenes.Settings;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Menu;

/// <summary>The settings: the language, the graphics quality, the sound volume, and the screen's and the controls' panels.</summary>
static class SettingsPanel
{
    public static SceneObject Build(Transform canvas, menükontrol menu)
    {
        var (root, panel) = MenuUi.Modal(canvas, "ayarlarmenüsü", new Vector2(1000, 800), "AYARLAR");
        SettingsUi.Language(panel.Transform, 170);
        SettingsUi.Caption(panel.Transform, "grafik", "GRAFİK KALİTESİ", 60);
        var quality = SettingsUi.Choice(panel.Transform, "dropdown", 60, QualityLevels.Names);
        quality.SetValueWithoutNotify(1);
        quality.OnValueChanged += menu.kaliteayarı;
        menu.dropdown = quality;

        SettingsUi.Caption(panel.Transform, "ses", "SES", -50);
        var audio = AudioSystem.For(root.Engine);
        var volume = UiFactory.Slider(panel.Transform, "sesayarı", 0f, 1f, audio.MasterVolume);
        volume.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 60), new Vector2(SettingsUi.ControlX, -50));
        volume.OnValueChanged += v => audio.MasterVolume = v;

        SubPanels(root.Transform, panel.Transform, -170);

        var close = UiFactory.Button(panel.Transform, "kapatbutonu", "KAPAT", UiTheme.Secondary);
        close.Rect.Place(new Vector2(0.5f, 0f), new Vector2(300, 84), new Vector2(0, 56));
        close.OnClick += menu.ayarlardançık;
        root.SetActive(false);
        return root;
    }

    /// <summary>The buttons that open the screen's and the controls' panels, over this one.</summary>
    public static void SubPanels(Transform root, Transform panel, float y, Func<Transform, string, Vector2, string, (SceneObject, Image)>? modal = null)
    {
        modal ??= (t, n, s, title) => MenuUi.Modal(t, n, s, title);
        // Opaque, as they lie over the settings: a see-through panel showed the settings' words between its own.
        (SceneObject, Image) Opaque(Transform t, string n, Vector2 s, string title)
        {
            var (r, p) = modal(t, n, s, title);
            p.Color = p.Color with { W = 1f };
            return (r, p);
        }
        var display = DisplayPanel.Build(root, Opaque);
        var controls = ControlsPanel.Build(root, Opaque);
        SettingsUi.Button(panel, "ekranbutonu", "EKRAN", new Vector2(-200, y), UiTheme.Secondary).OnClick += () => display.SetActive(true);
        SettingsUi.Button(panel, "kontrollerbutonu", "KONTROLLER", new Vector2(200, y), UiTheme.Secondary).OnClick += () => controls.SetActive(true);
    }

    /// <summary>
    /// Hides the screen's or the controls' panel if one is open over the settings, so that Esc or B steps back one
    /// panel rather than closing the settings from under it; false when neither is open.
    /// </summary>
    public static bool CloseSubPanel(SceneObject settings)
    {
        foreach (var name in (ReadOnlySpan<string>)[DisplayPanel.Name, ControlsPanel.Name])
            if (settings.Transform.Find(name)?.SceneObject is { ActiveSelf: true } sub)
            {
                sub.SetActive(false);
                return true;
            }
        return false;
    }
}
