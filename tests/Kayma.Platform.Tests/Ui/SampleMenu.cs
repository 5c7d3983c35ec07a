/*
 * Builds one canvas with a title bar, a menu of four buttons and a settings panel holding a
 * dropdown, a text field, a slider, a scrolling list, a radial gauge and wrapped text. Build
 * returns the field, the first menu button and the dropdown, which the window tests type into,
 * hover, focus or open. Other nodes are found by path, such as Canvas/üst/para, so renaming one
 * breaks those lookups. Vertical offsets from a top anchor are negative, as y grows upwards.
 */
using System.Numerics;
using Kayma.Platform.Ui;

namespace Kayma.Platform.Tests.Ui;

/// <summary>A small menu that uses every kind of control, for the window test.</summary>
static class SampleMenu
{
    public static (InputField field, Button play, Dropdown quality) Build(Kayma.Platform.Engine.Engine engine)
    {
        var canvas = UiFactory.Canvas(engine, "Canvas");
        var root = canvas.Transform;

        var top = UiFactory.Panel(root, "üst", UiTheme.Panel with { W = 0.85f });
        // Stretch has to come first, because the lines below overwrite parts of what it sets: the
        // lower anchor moves to the top edge, only the height of the size is replaced, and the bar
        // then hangs 40 below the top.
        top.Rect.Stretch(40, 0, 40, 40);
        top.Rect.AnchorMin = new Vector2(0, 1);
        top.Rect.Size = top.Rect.Size with { Y = 120 };
        top.Rect.Pivot = new Vector2(0.5f, 1);
        top.Rect.AnchoredPosition = new Vector2(0, -40);
        var title = UiFactory.Label(top.Transform, "başlık", "KAYMA — Drift Ustası", 54, TextAlignment.Left);
        title.Bold = true;
        title.Rect.Stretch(40, 0, 40, 0);
        var money = UiFactory.Label(top.Transform, "para", "Para: 12.450 ₺   Yakıt: 8,5L   Drift: 3.210", 34, TextAlignment.Right);
        money.Color = UiTheme.AccentSoft;
        money.Rect.Stretch(40, 0, 40, 0);

        // A textured bar, filled from the left: green to red stripes.
        var px = new byte[64 * 8 * 4];
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 8; y++)
            {
                // Pixels are stored row by row with four bytes each: the last one, x 63 and y 7,
                // starts at (7 * 64 + 63) * 4 = 2044 of 2048.
                int i = (y * 64 + x) * 4;
                // Over x from 0 to 63 red rises from 0 to 252 and green falls from 255 to 66, so
                // neither overflows a byte; blue switches between 0 and 60 every eight columns.
                px[i] = (byte)(x * 4); px[i + 1] = (byte)(255 - x * 3); px[i + 2] = (byte)((x / 8 % 2) * 60); px[i + 3] = 255;
            }
        var bar = UiFactory.Image(top.Transform, "yakıt çubuğu");
        bar.Texture = new Kayma.Platform.Render.Texture(64, 8, px);
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0.6f;
        bar.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 28), new Vector2(-60, 0));

        var menu = UiFactory.Panel(root, "menü");
        menu.Rect.Place(new Vector2(0, 0.5f), new Vector2(560, 640), new Vector2(80, -60));
        var heading = UiFactory.Label(menu.Transform, "menü başlığı", "Ana Menü", 44);
        heading.Bold = true;
        heading.Rect.Place(new Vector2(0.5f, 1), new Vector2(480, 80), new Vector2(0, -30));
        string[] names = ["TEK OYUNCULU", "ÇOK OYUNCULU", "GARAJ", "AYARLAR"];
        Button first = null!;
        for (int i = 0; i < names.Length; i++)
        {
            var b = UiFactory.Button(menu.Transform, names[i], names[i], i == 1 ? UiTheme.Secondary : null);
            // The offsets run -140, -260, -380, -500, which leaves 24 between buttons 96 high. A
            // fifth name would land at -620 and run past the panel's height of 640.
            b.Rect.Place(new Vector2(0.5f, 1), new Vector2(460, 96), new Vector2(0, -140 - i * 120));
            // One button is disabled so that its look is part of the picture too.
            if (i == 2) b.Interactable = false;
            if (i == 0) first = b;
        }

        var settings = UiFactory.Panel(root, "ayarlar");
        settings.Rect.Place(new Vector2(1, 0.5f), new Vector2(1060, 640), new Vector2(-80, -60));
        var st = settings.Transform;
        Label(st, "Grafik kalitesi", 0);
        var dd = UiFactory.Dropdown(st, "kalite", "Düşük", "Orta", "Yüksek", "Çok yüksek");
        dd.Value = 2;
        dd.Rect.Place(new Vector2(1, 1), new Vector2(440, 80), new Vector2(-40, -40));
        Label(st, "Oyuncu ismi", 1);
        var field = UiFactory.InputField(st, "isim", "İsmini yaz…");
        field.Rect.Place(new Vector2(1, 1), new Vector2(440, 80), new Vector2(-40, -140));
        Label(st, "Ses düzeyi", 2);
        var slider = UiFactory.Slider(st, "ses", 0, 1, 0.65f);
        // At 60 high and -250 down, the slider is centred on its caption, which is 80 high at
        // -240: both have their middle at -280.
        slider.Rect.Place(new Vector2(1, 1), new Vector2(440, 60), new Vector2(-40, -250));

        var list = UiFactory.ScrollView(st, "odalar");
        list.Rect.Place(new Vector2(0, 0), new Vector2(490, 290), new Vector2(40, 40));
        // Eight rows of 80 need at least 640, more than the view's height of 290, so there is
        // something to scroll and to clip.
        for (int i = 0; i < 8; i++)
        {
            var row = UiFactory.Button(list.Content!.Transform, $"oda {i}", $"Oda {i + 1} — Şehir Turu ({i + 1}/8)", UiTheme.PanelLight);
            row.Rect.Size = new Vector2(0, 80);
            row.GetComponentInChildren<TextLabel>()!.Bold = false;
        }
        // Scrolling waits until the rows are in, as an empty list has no length to move over.
        list.Scroll(-0.5f);

        var fuel = UiFactory.Image(st, "yakıt", UiTheme.Accent);
        fuel.Fill = FillMethod.Radial;
        fuel.FillAmount = 0.7f;
        fuel.Rect.Place(new Vector2(1, 0), new Vector2(170, 170), new Vector2(-40, 60));
        // Half of 170, which rounds the square image into a circle.
        fuel.CornerRadius = 85;
        var fuelText = UiFactory.Label(fuel.Transform, "yakıt yazısı", "%70", 40);
        fuelText.Bold = true;
        fuelText.OutlineColor = new Vector4(0, 0, 0, 0.8f);
        fuelText.Rect.Stretch();

        var wrap = UiFactory.Label(st, "açıklama", "Gaz pedalını basılı tut, direksiyonu çevir ve kaymaya başla: ne kadar uzun kayarsan o kadar çok puan!", 28, TextAlignment.TopLeft);
        wrap.Wrap = true;
        wrap.Color = UiTheme.TextDim;
        wrap.Rect.Place(new Vector2(1, 0), new Vector2(290, 200), new Vector2(-230, 40));
        return (field, first, dd);
    }

    /// <summary>
    /// Row n sits at -40 - n * 100, so row 2 is at -240. The controls beside the captions carry
    /// their own offsets and must be moved along if this step changes. The text doubles as the
    /// node's name.
    /// </summary>
    static void Label(Kayma.Platform.Engine.Transform parent, string text, int row)
    {
        var l = UiFactory.Label(parent, text, text, 34, TextAlignment.Left);
        l.Rect.Place(new Vector2(0, 1), new Vector2(400, 80), new Vector2(40, -40 - row * 100));
    }
}
