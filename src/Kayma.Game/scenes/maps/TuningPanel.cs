/*
 * Builds four slider rows that tune the driven car during a drive, and keeps them in step with it.
 * Each row supplies a function that reads a value from the car and one that writes it back. The
 * write runs from the slider's change event, while the read is stored in TuningValues.rows.
 * TuningValues runs those stored reads whenever it is enabled, so data flows from car to slider on
 * opening and from slider to car on a move.
 */
using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Maps;

/// <summary>
/// Sliders over the driven car's settings for this drive: power, steering lock, drive train, gearbox. Each opens
/// at the car's own value; only a slider the player moves writes to the car.
/// </summary>
static class TuningPanel
{
    /// <summary>
    /// The camera is kept rather than a car, because carScript is looked up at each move and each
    /// opening and may be null then.
    /// </summary>
    public static void Build(Transform panel, VehicleCamera cam)
    {
        var box = UiFactory.Image(panel, "ayar", UiTheme.Field, 20);
        box.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 480), new Vector2(250, -40));
        var values = box.SceneObject.AddComponent(new TuningValues { cam = cam });
        Row(box.Transform, "güç", "MOTOR GÜCÜ", 0, 60f, 240f, false, " HP", null, c => c.carSetting.carPower, (c, v) => c.carSetting.carPower = v);
        Row(box.Transform, "direksiyon", "DİREKSİYON AÇISI", 1, 15f, 45f, true, "°", null, c => c.carSetting.maxSteerAngle, (c, v) => c.carSetting.maxSteerAngle = v);
        Row(box.Transform, "çekiş", "ÇEKİŞ", 2, 1f, 3f, true, null, SliderTextShowText.Type.DrivingType, c => c.DriveTrain,
            (c, v) => c.SetDriveTrain((int)MathF.Floor(v)));
        // The gearbox is coded as 1 for automatic and 2 for the other setting, so 1 writes true
        // and 2 writes false.
        Row(box.Transform, "vites", "VİTES", 3, 1f, 2f, true, null, SliderTextShowText.Type.GearType, c => c.carSetting.automaticGear ? 1f : 2f,
            (c, v) => c.SetAutomaticGear(MathF.Floor(v) == 1f));

        void Row(Transform parent, string name, string title, int row, float min, float max, bool whole, string? suffix,
            SliderTextShowText.Type? words, Func<VehicleControl, float> read, Action<VehicleControl, float> apply)
        {
            // Rows are 110 units apart downwards: row 0 has its caption at -50 and its slider at
            // -98, row 3 at -380 and -428.
            float y = -50 - row * 110;
            var caption = UiFactory.Label(parent, name + "yazısı", title, 26, TextAlignment.Left);
            caption.Color = UiTheme.TextDim;
            caption.Rect.Place(new Vector2(0, 1), new Vector2(360, 40), new Vector2(30, y));
            var valueLabel = UiFactory.Label(parent, name + "değeri", "", 28, TextAlignment.Right);
            valueLabel.Bold = true;
            valueLabel.Rect.Place(new Vector2(1, 1), new Vector2(200, 40), new Vector2(-30, y));
            var slider = UiFactory.Slider(parent, name, min, max, min);
            slider.WholeNumbers = whole;
            slider.Rect.Place(new Vector2(0.5f, 1), new Vector2(540, 50), new Vector2(0, y - 48));
            Action<float> show;
            if (words is { } t)
            {
                var s = valueLabel.SceneObject.AddComponent(new SliderTextShowText { type = t, txt = valueLabel });
                show = s.ShowValue;
            }
            else
            {
                var s = valueLabel.SceneObject.AddComponent(new SliderTextShow { add = suffix ?? "", txt = valueLabel });
                show = s.ShowValue;
            }
            // Gives the label a text before any car has been read.
            show(min);
            slider.OnValueChanged += show;
            slider.OnValueChanged += v => { if (cam.carScript is { } car) apply(car, v); };
            values.rows.Add(car =>
            {
                // Setting the value without notifying keeps the read from being written back to
                // the car. It also skips the label's handler, so the label is updated by hand,
                // from the slider's own value so that the two agree.
                slider.SetValueWithoutNotify(read(car));
                show(slider.Value);
            });
        }
    }
}

/// <summary>Sets the tuning sliders to the driven car's values each time the pause panel opens, without writing to the car.</summary>
sealed class TuningValues : Script
{
    public VehicleCamera? cam;
    public readonly List<Action<VehicleControl>> rows = [];

    protected override void OnEnable()
    {
        // With no car yet the rows keep what they last showed.
        if (cam?.carScript is not { } car) return;
        foreach (var r in rows) r(car);
    }
}
