using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Ui;

/// <summary>
/// Builds common UI objects in the kit's look. Each returns its main component; place it with
/// <c>x.Rect.Place(...)</c> or <c>x.Rect.Stretch(...)</c>.
/// </summary>
public static class UiFactory
{
    public static Canvas Canvas(Engine.Engine engine, string name, int sortOrder = 0)
    {
        var o = new SceneObject(engine, name);
        o.AddComponent(new UiRect());
        return o.AddComponent(new Canvas { SortOrder = sortOrder });
    }

    public static UiRect Node(Transform parent, string name) =>
        new SceneObject(parent.SceneObject.Engine, name, parent).AddComponent(new UiRect());

    /// <summary>A rounded panel with a soft shadow; it stops presses from reaching what lies under it.</summary>
    public static Image Panel(Transform parent, string name, Vector4? color = null, bool shadow = true)
    {
        var img = Node(parent, name).SceneObject.AddComponent(new Image
        {
            Color = color ?? UiTheme.Panel, CornerRadius = UiTheme.Radius * 1.5f, DropShadow = shadow, BlocksPointer = true,
        });
        return img;
    }

    public static Image Image(Transform parent, string name, Vector4? color = null, float radius = 0) =>
        Node(parent, name).SceneObject.AddComponent(new Image { Color = color ?? Vector4.One, CornerRadius = radius });

    public static TextLabel Label(Transform parent, string name, string text, float size = 0, TextAlignment align = TextAlignment.Center)
    {
        var r = Node(parent, name);
        var label = r.SceneObject.AddComponent(new TextLabel { FontSize = size > 0 ? size : UiTheme.FontSize, Alignment = align });
        // A text given at build time is a key of the texts' lookup, so the label speaks the language in use.
        label.Say(text ?? "");
        return label;
    }

    /// <summary>A button with a rounded image and a bold caption label named "Text".</summary>
    public static Button Button(Transform parent, string name, string caption, Vector4? color = null)
    {
        var r = Node(parent, name);
        r.Size = new Vector2(360, 96);
        r.SceneObject.AddComponent(new Image { Color = color ?? UiTheme.Accent, CornerRadius = UiTheme.Radius, DropShadow = true, ShadowBlur = 14, ShadowOffset = new(0, -5) });
        var button = r.SceneObject.AddComponent(new Button());
        var label = Label(r.Transform, "Text", caption, 38);
        label.Bold = true;
        label.ShrinkToFit = true;
        label.Rect.Stretch(16, 8, 16, 8);
        return button;
    }

    public static Dropdown Dropdown(Transform parent, string name, params string[] options)
    {
        var r = Node(parent, name);
        r.Size = new Vector2(420, 84);
        r.SceneObject.AddComponent(new Image { Color = UiTheme.Secondary, CornerRadius = UiTheme.Radius });
        var d = r.SceneObject.AddComponent(new Dropdown());
        d.Options.AddRange(options);
        return d;
    }

    public static InputField InputField(Transform parent, string name, string placeholder = "")
    {
        var r = Node(parent, name);
        r.Size = new Vector2(560, 84);
        r.SceneObject.AddComponent(new Image { Color = UiTheme.Field, CornerRadius = UiTheme.Radius, OutlineColor = UiTheme.Secondary });
        return r.SceneObject.AddComponent(new InputField { Placeholder = placeholder, Colors = new ControlColors { Hover = new(1.35f, 1.35f, 1.4f, 1f), Pressed = Vector4.One } });
    }

    public static Slider Slider(Transform parent, string name, float min = 0, float max = 1, float value = 0)
    {
        var r = Node(parent, name);
        r.Size = new Vector2(520, 60);
        var s = r.SceneObject.AddComponent(new Slider { Min = min, Max = max });
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A clipped viewport with a child "Content" that stacks its rows.</summary>
    public static ScrollView ScrollView(Transform parent, string name)
    {
        var r = Node(parent, name);
        r.SceneObject.AddComponent(new Image { Color = UiTheme.Field, CornerRadius = UiTheme.Radius });
        var sv = r.SceneObject.AddComponent(new ScrollView());
        var content = Node(r.Transform, "Content");
        content.SceneObject.AddComponent(new ListLayout());
        sv.Content = content;
        return sv;
    }
}
