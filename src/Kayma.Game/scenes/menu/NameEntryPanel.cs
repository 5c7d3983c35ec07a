using System.Numerics;
using Kayma.Game.Menu;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Menu;

/// <summary>The name entry: a field that stores the name as it is typed, and OK.</summary>
static class NameEntryPanel
{

    public static (SceneObject Root, oyuncuismigiriş Entry) Build(Transform canvas, TextLabel nameLabel)
    {
        var (root, panel) = MenuUi.Modal(canvas, "oyuncuismigirişekranı", new Vector2(940, 520), "OYUNCU İSMİ");
        ToastSpot.BelowPanel(panel.Transform);
        var hint = UiFactory.Label(panel.Transform, "açıklama", "Çevrim içi oyunda diğer oyuncular seni bu isimle görür.", 30);
        hint.Color = UiTheme.TextDim;
        hint.Wrap = true;
        hint.Rect.Place(MenuUi.Top, new Vector2(820, 80), new Vector2(0, -140));

        var field = UiFactory.InputField(panel.Transform, "isimgirişi", "İsmini yaz");
        // One more than allowed, so an over-long paste is refused with a word rather than cut silently.
        field.CharacterLimit = PlayerName.MaxLength + 1;
        field.Rect.Place(MenuUi.Center, new Vector2(700, 90), new Vector2(0, -20));
        var entry = field.SceneObject.AddComponent<oyuncuismigiriş>();
        // Typing goes straight into the field when the panel shows: at the first start a typed name went nowhere.
        Settings.SettingsUi.OnShown(root, field.BeginEdit);

        var warning = UiFactory.Label(panel.Transform, "uyarıyazısı", "", 28);
        warning.Color = UiTheme.Rgb(0xff6b5a);
        warning.Rect.Place(MenuUi.Center, new Vector2(800, 40), new Vector2(0, -90));
        var ok = UiFactory.Button(panel.Transform, "tamambutonu", "TAMAM");
        ok.Rect.Place(new Vector2(0.5f, 0f), new Vector2(320, 88), new Vector2(0, 50));
        // Until a name is typed there is nothing to confirm.
        ok.Interactable = false;

        entry.oyuncuismigirişekranı = root;
        entry.oyuncuismiyazısı = nameLabel;
        entry.tamamçıkbuton = ok;
        entry.uyarıyazısı = warning;
        field.OnValueChanged += entry.yenioyuncuismikaydet;
        field.OnEndEdit += _ => { if (ok.Interactable) entry.tamamçıkbutonu(); };
        ok.OnClick += entry.tamamçıkbutonu;
        return (root, entry);
    }
}
