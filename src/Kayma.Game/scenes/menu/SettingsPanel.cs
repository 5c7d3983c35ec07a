using System.Numerics;
using Kayma.Game.Menu;
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Menu;

/// <summary>The settings: the graphics quality and the sound volume.</summary>
static class SettingsPanel
{
    public static SceneObject Build(Transform canvas, menükontrol menu)
    {
        var (root, panel) = MenuUi.Modal(canvas, "ayarlarmenüsü", new Vector2(1000, 560), "AYARLAR");
        Row(panel.Transform, "grafik", "GRAFİK KALİTESİ", 40);
        var quality = UiFactory.Dropdown(panel.Transform, "dropdown", QualityLevels.Names);
        quality.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 84), new Vector2(200, 40));
        quality.SetValueWithoutNotify(1);
        quality.OnValueChanged += menu.kaliteayarı;
        menu.dropdown = quality;

        Row(panel.Transform, "ses", "SES", -80);
        var audio = AudioSystem.For(root.Engine);
        var volume = UiFactory.Slider(panel.Transform, "sesayarı", 0f, 1f, audio.MasterVolume);
        volume.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 60), new Vector2(200, -80));
        volume.OnValueChanged += v => audio.MasterVolume = v;

        var close = UiFactory.Button(panel.Transform, "kapatbutonu", "KAPAT", UiTheme.Secondary);
        close.Rect.Place(new Vector2(0.5f, 0f), new Vector2(300, 84), new Vector2(0, 56));
        close.OnClick += menu.ayarlardançık;
        root.SetActive(false);
        return root;
    }

    static void Row(Transform panel, string name, string text, float y)
    {
        var label = UiFactory.Label(panel, name, text, 36, TextAlignment.Left);
        label.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 84), new Vector2(-230, y));
    }
}
