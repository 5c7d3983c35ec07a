using System.Numerics;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Settings;

/// <summary>
/// The rows the settings panels share, in the menu and on a map: a caption on the left and its control on the
/// right, each showing the stored choice afresh whenever its panel opens.
/// </summary>
public static class SettingsUi
{
    static readonly Vector2 Center = new(0.5f, 0.5f);
    public const float CaptionX = -220f, ControlX = 210f;

    /// <summary>The languages' names as each language writes its own.</summary>
    public static readonly string[] LanguageNames = ["Türkçe", "English"];
    static readonly string[] languages = [Texts.Language.Turkish, Texts.Language.English];

    /// <summary>A row's caption, named as given (the rows below name theirs after their control, "…yazısı").</summary>
    public static TextLabel Caption(Transform panel, string name, string text, float y, float x = CaptionX, float width = 400)
    {
        var label = UiFactory.Label(panel, name, text, 32, TextAlignment.Left);
        label.Color = UiTheme.TextDim;
        label.Rect.Place(Center, new Vector2(width, 80), new Vector2(x, y));
        return label;
    }

    /// <summary>The language drop-down: "dil", applied at once.</summary>
    public static Dropdown Language(Transform panel, float y)
    {
        Caption(panel, "dilyazısı", "DİL", y);
        var d = Choice(panel, "dil", y, LanguageNames);
        OnShown(d.SceneObject, () => d.SetValueWithoutNotify(Array.IndexOf(languages, PlayerSettings.Language)));
        d.OnValueChanged += i => PlayerSettings.Language = languages[Math.Clamp(i, 0, languages.Length - 1)];
        return d;
    }

    public static Dropdown Choice(Transform panel, string name, float y, params string[] options)
    {
        var d = UiFactory.Dropdown(panel, name, options);
        d.Rect.Place(Center, new Vector2(400, 80), new Vector2(ControlX, y));
        return d;
    }

    /// <summary>An on/off choice: a button that shows it and flips it.</summary>
    public static Button Toggle(Transform panel, string name, string title, float y, (string On, string Off) words, Func<bool> get, Action<bool> set)
    {
        Caption(panel, name + "yazısı", title, y);
        var button = UiFactory.Button(panel, name, "", UiTheme.Secondary);
        button.Rect.Place(Center, new Vector2(400, 80), new Vector2(ControlX, y));
        var label = button.GetComponentInChildren<TextLabel>()!;
        var image = button.GetComponent<Image>()!;
        void Show()
        {
            bool on = get();
            label.Say(on ? words.On : words.Off);
            image.Color = on ? UiTheme.Accent : UiTheme.Secondary;
        }
        button.OnClick += () => { set(!get()); Show(); };
        OnShown(button.SceneObject, Show);
        return button;
    }

    public static readonly (string On, string Off) OnOff = ("AÇIK", "KAPALI");

    public static Slider Slider(Transform panel, string name, string title, float y, float min, float max, Func<float> get, Action<float> set)
    {
        Caption(panel, name + "yazısı", title, y);
        var s = UiFactory.Slider(panel, name, min, max, get());
        s.Rect.Place(Center, new Vector2(400, 60), new Vector2(ControlX, y));
        OnShown(s.SceneObject, () => s.SetValueWithoutNotify(get()));
        s.OnValueChanged += set;
        return s;
    }

    public static Button Button(Transform panel, string name, string caption, Vector2 offset, Vector4 color, float width = 360)
    {
        var b = UiFactory.Button(panel, name, caption, color);
        b.Rect.Place(Center, new Vector2(width, 84), offset);
        return b;
    }

    /// <summary>Runs when the object shows (its panel opens), so the stored choice is what it shows.</summary>
    public static void OnShown(SceneObject obj, Action shown) => obj.AddComponent(new ShownHook { shown = shown });

    sealed class ShownHook : Script
    {
        public Action? shown;
        protected override void OnEnable() => shown?.Invoke();
    }
}
