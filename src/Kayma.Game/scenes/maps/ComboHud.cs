/*
 * Builds the combo's widgets with UiFactory and hands them to the components that drive them; no
 * scoring is worked out here. Meter and Summary take the same kombo: Meter writes its labels and
 * objects into that component's fields, while Summary attaches a sürüşözeti that reads from it.
 * DriftPulse does the like for the DRIFT chip with a driftnabzı. DrivingHud calls Meter and
 * DriftPulse while the HUD is built, and the pause panel calls Summary.
 */
using System.Numerics;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;
using static Kayma.Game.Scenes.Maps.HudUi;

namespace Kayma.Game.Scenes.Maps;

/// <summary>
/// The combo's faces: the meter "kombo" at the top centre, under the chips and buttons and clear of the car, the
/// DRIFT chip's pulse, and the drive's summary along the bottom of the pause panel.
/// </summary>
static class ComboHud
{
    public const string MeterName = "kombo";
    static readonly Vector4 Gold = UiTheme.Rgb(0xffc83d);

    public static void Meter(Transform canvas, kombo combo)
    {
        var box = UiFactory.Image(canvas, MeterName, Glass, 28);
        // Below the chips and buttons of the top row, above the car.
        box.Rect.Place(Top, new Vector2(560, 190), new Vector2(0, -180));
        // Groups what belongs to a running combo (points, angle, multiplier, wait bar), so that
        // one SetActive hides them together while the total below, a child of the box, stays.
        var live = UiFactory.Node(box.Transform, "canlı");
        live.Stretch();
        var points = Caption(live.Transform, "puan", "0", 84, Center, new(340, 100), new(0, 24));
        points.Bold = true;
        var angle = Caption(live.Transform, "açı", "0°", 46, new(0, 0.5f), new(130, 60), new(24, 24), TextAlignment.Left);
        angle.Bold = true;
        var mult = Caption(live.Transform, "çarpan", "x1.0", 48, new(1, 0.5f), new(130, 60), new(-24, 24), TextAlignment.Right);
        mult.Bold = true;
        mult.Color = Gold;
        // The banking countdown: a thin bar along the top edge, filling while the car is not drifting.
        var wait = UiFactory.Image(live.Transform, "bekleme", kombo.BankColor with { W = 0.9f }, 3);
        wait.Rect.Place(Top, new Vector2(500, 6), new Vector2(0, -10));
        wait.Fill = FillMethod.Horizontal;
        wait.FillAmount = 0f;
        combo.bekleme = wait;
        // Banked and lost hang on the box, not on the live group, at the same (0, 24) as the
        // points. The three overlap, so only one of them can be readable at a time.
        var banked = Caption(box.Transform, "bankalandı", "+0", 84, Center, new(520, 100), new(0, 24));
        banked.Bold = true;
        banked.Color = kombo.BankColor;
        var lost = Caption(box.Transform, "kaybedildi", kombo.LostText, 64, Center, new(520, 100), new(0, 24));
        lost.Bold = true;
        lost.Color = kombo.LostColor;
        var caption = Caption(box.Transform, "toplamyazısı", "TOPLAM", 24, new(0.5f, 0), new(200, 40), new(-110, 24), TextAlignment.Right);
        caption.Color = UiTheme.TextDim;
        // Caption and total meet at the box's middle: the caption spans -210 to -10 and is
        // right-aligned, the total spans 0 to 220 and is left-aligned, so a longer number grows to
        // the right.
        var total = Caption(box.Transform, "toplam", "0", 34, new(0.5f, 0), new(220, 44), new(110, 22), TextAlignment.Left);
        total.Bold = true;
        // Nothing shows until a combo does: the box starts hidden, and with the two result labels
        // already off, showing the box brings up just the live group and the total.
        banked.SceneObject.SetActive(false);
        lost.SceneObject.SetActive(false);
        box.SceneObject.SetActive(false);
        combo.komboekranı = box.SceneObject;
        combo.canlı = live.SceneObject;
        combo.puanyazısı = points;
        combo.açıyazısı = angle;
        combo.çarpanyazısı = mult;
        combo.toplamyazısı = total;
        combo.bankayazısı = banked;
        combo.kayıpyazısı = lost;
    }

    /// <summary>The DRIFT chip's pulse, with the amount added shown to the right of its value.</summary>
    public static void DriftPulse(Image chip, TextLabel value, driftskor drift)
    {
        var added = UiFactory.Label(chip.Transform, "eklenen", "", 30, TextAlignment.Right);
        added.Bold = true;
        added.Rect.Place(new Vector2(1, 0), new Vector2(120, 60), new Vector2(-16, 8));
        added.SceneObject.SetActive(false);
        // The label is made first so that the initializer can hand the component all three
        // references before it is added.
        chip.SceneObject.AddComponent(new driftnabzı { drift = drift, değer = value, eklenen = added });
    }

    /// <summary>Five cells across the bottom of the pause panel.</summary>
    public static void Summary(Transform panel, kombo combo)
    {
        var strip = UiFactory.Image(panel, "sürüşözeti", UiTheme.Field, 20);
        strip.Rect.Place(new Vector2(0.5f, 0), new Vector2(1100, 150), new Vector2(0, 20));
        strip.Rect.Pivot = new Vector2(0.5f, 0);
        // Only the counter is set when the component is added; its labels are assigned in the
        // lines that follow, so it cannot use them while being added.
        var s = strip.SceneObject.AddComponent(new sürüşözeti { sayaç = combo });
        s.toplamyazısı = Cell(0, "toplam", "TOPLAM");
        s.enİyiZincirYazısı = Cell(1, "enuzunzincir", "EN İYİ ZİNCİR");
        s.enUzunDriftYazısı = Cell(2, "enuzundrift", "EN UZUN DRIFT");
        s.enBüyükAçıYazısı = Cell(3, "enbüyükaçı", "EN BÜYÜK AÇI");
        s.rekorYazısı = Cell(4, "rekor", "REKOR");
        s.rekorYazısı.Color = Gold;
        var car = UiFactory.Label(strip.Transform, "rekoraracı", "", 20);
        car.Color = UiTheme.TextDim;
        // Repeats Cell's x for index 4 (4 * 216 + 22 = 886) to sit under the record's value; a
        // change to the cell width or the margin must be made in both places.
        car.Rect.Place(new Vector2(0, 0), new Vector2(216, 30), new Vector2(4 * 216 + 22, 8));
        s.rekorAracıYazısı = car;

        TextLabel Cell(int i, string name, string title)
        {
            // Cells are 216 apart after a margin of 22, so index 2 starts at 22 + 432 = 454.
            float x = 22 + i * 216;
            var caption = UiFactory.Label(strip.Transform, name + "başlığı", title, 22);
            caption.Color = UiTheme.TextDim;
            caption.Rect.Place(new Vector2(0, 1), new Vector2(216, 36), new Vector2(x, -14));
            var value = UiFactory.Label(strip.Transform, name, "0", 44);
            value.Bold = true;
            value.ShrinkToFit = true;
            value.Rect.Place(new Vector2(0, 1), new Vector2(200, 60), new Vector2(x + 8, -52));
            return value;
        }
    }
}
