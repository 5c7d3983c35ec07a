/*
 * Builds the driving map's overlay panels and ties each button to a method of VehicleCamera or
 * yakıtkontrol, which hold the behaviour behind it. The pause, settings and fuel panels are made
 * once, through the shared Modal and Button helpers, and returned hidden; DrivingMap stores them
 * in the fields of the camera or fuel component. Settings rows read and write PlayerSettings or
 * the audio system directly through getter and setter pairs, so no copy of a value is kept here.
 */
using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Game.Menu;
using Kayma.Game.Scenes.Settings;
using Kayma.Platform.Audio;
using Kayma.Platform.Ui;
using static Kayma.Game.Scenes.Maps.HudUi;

namespace Kayma.Game.Scenes.Maps;

/// <summary>The driving map's panels: pause with the tuning sliders, settings with the quality, the empty-tank fuel shop, the chat panel.</summary>
static class DrivingMenus
{
    /// <summary>
    /// The photo action also decides the ghost switch: the map passes null in an online match, and
    /// then both rows are left out and the column ends at ANA MENÜ.
    /// </summary>
    public static SceneObject PausePanel(Transform canvas, VehicleCamera cam, kombo combo, Action? photo = null)
    {
        // Taller than the buttons and sliders need: the drive's summary runs along the bottom.
        var (root, panel) = Modal(canvas, "duraklatmenü", new Vector2(1180, 940), "DURAKLATILDI");
        // Five buttons at 105 apart clear the summary along the bottom.
        var resume = Button(panel.Transform, "devam", "DEVAM", new(-300, 230), UiTheme.Accent);
        resume.OnClick += cam.devametbutonu;
        Button(panel.Transform, "ayarlar", "AYARLAR", new(-300, 125), UiTheme.Secondary).OnClick += cam.ayarlarbutonu;
        Button(panel.Transform, "anamenü", "ANA MENÜ", new(-300, 20), UiTheme.Secondary).OnClick += cam.anamenübutonu;
        if (photo is not null)
        {
            Button(panel.Transform, "fotoğraf", GameTexts.PhotoButton, new(-300, -85), UiTheme.Secondary).OnClick += photo;
            // The lowest row, centred at -190 and 100 high, ends at -240. The summary's top is at
            // -300 (the panel's bottom -470, plus 20, plus 150), so 60 remain; another row at this
            // spacing would run into it.
            Toggle(panel.Transform, "hayalet", new(-300, -190), GameTexts.GhostSwitch, () => PlayerSettings.Ghost, v => PlayerSettings.Ghost = v);
        }
        TuningPanel.Build(panel.Transform, cam);
        ComboHud.Summary(panel.Transform, combo);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The dropdown is returned along with the root because the camera keeps a reference to it as
    /// well as receiving its changes.
    /// </summary>
    public static (SceneObject Root, Dropdown Quality) SettingsPanel(Transform canvas, VehicleCamera cam)
    {
        var (root, panel) = Modal(canvas, "ayarlarmenüsü", new Vector2(1000, 940), "AYARLAR");
        var p = panel.Transform;
        SettingsUi.Language(p, 290);
        SettingsUi.Caption(p, "kaliteyazısı", "GRAFİK KALİTESİ", 190);
        var quality = SettingsUi.Choice(p, "kalite", 190, QualityLevels.Names);
        quality.OnValueChanged += cam.kaliteayarı;
        // Both lambdas look the audio system up on each call, so the slider works on the engine's
        // current master volume.
        SettingsUi.Slider(p, "ses", "SES", 90, 0f, 1f, () => AudioSystem.For(root.Engine).MasterVolume, v => AudioSystem.For(root.Engine).MasterVolume = v);
        SettingsUi.Toggle(p, "driftyardımı", "DRIFT YARDIMI", -10, SettingsUi.OnOff,
            () => PlayerSettings.DriftAssist, v => PlayerSettings.DriftAssist = v);
        SettingsUi.Toggle(p, "dokunmatikdüğmeler", "DOKUNMATİK DÜĞMELER", -110, ("HEP GÖSTER", "DOKUNUNCA"),
            () => PlayerSettings.TouchControlsAlways, v => PlayerSettings.TouchControlsAlways = v);
        // Passes this class's own Modal so that the sub-panels get the same lighter dimming. The
        // Menu prefix is needed because a bare SettingsPanel would mean the method here.
        Menu.SettingsPanel.SubPanels(root.Transform, p, -220, (t, n, s, title) => Modal(t, n, s, title));
        Button(p, "kapat", "KAPAT", new(0, -350), UiTheme.Accent).OnClick += cam.ayarlardançık;
        root.SetActive(false);
        return (root, quality);
    }

    /// <summary>A switch as one button whose caption says its state.</summary>
    static void Toggle(Transform panel, string name, Vector2 offset, Func<bool, string> caption, Func<bool> get, Action<bool> set)
    {
        // The caption is always worked out from the getter, also after a click: with the value at
        // false, a click stores true, reads it back and shows caption(true). If a setter refused
        // the change, the label would still show what is stored.
        var button = Button(panel, name, caption(get()), offset, UiTheme.Secondary);
        var label = button.GetComponentInChildren<TextLabel>()!;
        button.OnClick += () => { set(!get()); label.Say(caption(get())); };
        // The setting may change while the panel is hidden, so the caption is read again when the
        // button comes into view.
        SettingsUi.OnShown(button.SceneObject, () => label.Say(caption(get())));
    }

    /// <summary>
    /// Only lays out the shop; buying and closing are done by the fuel component, which also
    /// receives the returned root from the map.
    /// </summary>
    public static SceneObject FuelShop(Transform canvas, yakıtkontrol fuel)
    {
        var (root, panel) = Modal(canvas, "yakıtbittimarketekranı", new Vector2(980, 600), "YAKIT BİTTİ");
        ToastSpot.BelowPanel(panel.Transform);
        var note = UiFactory.Label(panel.Transform, "açıklama", "Devam etmek için yakıt al", 32);
        note.Color = UiTheme.TextDim;
        note.Rect.Place(Center, new Vector2(800, 50), new Vector2(0, 110));
        // The litres and the price are plain text here, as on the yellow button. The purchase
        // itself happens in the handler, so a new price has to be changed in both.
        var red = Button(panel.Transform, "kırmızıyakıt", "2 L  •  100 DRIFT", new(-220, 0), UiTheme.Rgb(0xc0392b));
        red.OnClick += fuel.kırmızıyakıtsatınal;
        var yellow = Button(panel.Transform, "sarıyakıt", "5 L  •  500 PARA", new(220, 0), UiTheme.Rgb(0xe0a800));
        yellow.OnClick += fuel.sarıyakıtsatınal;
        Button(panel.Transform, "kapat", "KAPAT", new(0, -190), UiTheme.Secondary).OnClick += fuel.marketekranınıkapat;
        root.SetActive(false);
        return root;
    }

    /// <summary>The chat panel of online matches; the chat fills it.</summary>
    public static SceneObject ChatPanel(Transform canvas)
    {
        // The map uses this empty panel in single-player, so that the camera's sohbetpaneli still
        // has an object to hide; an online match gets Lobby.ChatPanel. It is returned active,
        // unlike the panels above.
        var chat = UiFactory.Image(canvas, "sohbetpaneli", Glass, 24);
        chat.Rect.Place(new Vector2(0, 0.5f), new Vector2(560, 420), new Vector2(30, 60));
        chat.Rect.Pivot = new Vector2(0, 0.5f);
        return chat.SceneObject;
    }

    /// <summary>Runs an action each time its object comes into view.</summary>
    static Button Button(Transform parent, string name, string caption, Vector2 offset, Vector4 color)
    {
        // Gives these panels' buttons one size, with offsets measured from the panel's centre.
        // Rows less than 100 apart would overlap; the pause menu's 105 leaves 5 between them.
        var b = UiFactory.Button(parent, name, caption, color);
        b.Rect.Place(Center, new Vector2(400, 100), offset);
        return b;
    }

    // The menu's modal, a little lighter so the paused road still shows.
    static (SceneObject Root, Image Panel) Modal(Transform canvas, string name, Vector2 size, string title) =>
        Menu.MenuUi.Modal(canvas, name, size, title, dim: 0.6f, titleSize: 50f);
}
