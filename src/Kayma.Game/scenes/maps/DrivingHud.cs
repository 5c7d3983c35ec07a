/*
 * Builds the on-screen driving controls and gauges and connects them to the components that do the
 * work. Presses go out as calls on VehicleCamera; readings come back through labels and images
 * stored in the fuel, drift and combo components and in the camera's CarUI. Build is the entry
 * point: it lays out the chips, top buttons, pedals and steering, gathers the key bindings on the
 * way, applies them, and adds the dashboard last. It returns the group roots so that DrivingMap
 * can show and hide them and finish the wiring that needs the panels.
 */
using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Game.Driving;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;
using static Kayma.Game.Scenes.Maps.HudUi;

namespace Kayma.Game.Scenes.Maps;

/// <summary>
/// The driving HUD: score and fuel chips, the dashboard, the pedals and steering, and the buttons for the police
/// lights, camera, reset, filming and pause. Each touch control also answers to its keys (design's bindings).
/// The dashboard sits in the bottom-right corner, the pedals above it, the steering bottom left.
/// </summary>
static class DrivingHud
{
    /// <summary>
    /// What the map needs after the build. Five are group roots that the filming switch is given;
    /// Filming is returned by itself because the map moves it out of Buttons, and Pause because its
    /// click is wired once the pause panel exists.
    /// </summary>
    public sealed record Parts(SceneObject Controls, SceneObject Steering, SceneObject Dashboard, SceneObject Scores, SceneObject Buttons, SceneObject Filming, Button Pause);

    /// <summary>
    /// Runs before the camera component is added to its scene object, so it only stores references
    /// and subscribes handlers on cam. The four components must already exist, as their fields are
    /// filled here.
    /// </summary>
    public static Parts Build(Transform canvas, VehicleCamera cam, yakıtkontrol fuel, driftskor drift, kombo combo)
    {
        // Scores and fuel, top left.
        var scores = UiFactory.Node(canvas, "göstergeler");
        scores.Place(TopLeft, new Vector2(760, 110), new Vector2(40, -40));
        scores.Pivot = TopLeft;
        var (driftChip, _, driftValue) = Chip(scores.Transform, "drift", new Vector2(0, 0), 340, IconTextures.Drift, UiTheme.Rgb(0x5cc8ff), "DRIFT");
        drift.driftskoryazısı = driftValue;
        var (_, fuelIcon, fuelValue) = Chip(scores.Transform, "yakıt", new Vector2(370, 0), 320, IconTextures.Fuel, fuel.yeşilrenk, "YAKIT");
        fuel.yakıtsimgesi = fuelIcon;
        fuel.yakıtmiktarıyazısı = fuelValue;
        // Chip does not return its title label, so it is looked up beside the value by the name
        // "başlık"; that name must stay the same in Chip.
        fuel.yakıtyazısı = fuelValue.Transform.Parent!.Find("başlık")!.SceneObject.GetComponent<TextLabel>();
        ComboHud.DriftPulse(driftChip, driftValue, drift);
        ComboHud.Meter(canvas, combo);
        combo.hudgrubu = scores.SceneObject;

        // Each control answers to the key bound to its action as well as to a press.
        var keys = canvas.SceneObject.AddComponent(new DriveKeyShortcuts());

        // Buttons, top right.
        var buttons = UiFactory.Node(canvas, "butonlar");
        // The buttons are 120 wide and step by 140, leaving gaps of 20. The fifth, at -560, ends
        // at -680, inside the row's 700.
        buttons.Place(TopRight, new Vector2(700, 130), new Vector2(-40, -40));
        buttons.Pivot = TopRight;
        var pause = Touch(buttons.Transform, "duraklat", "II", TopRight, new(120, 120), Vector2.Zero, UiTheme.Accent with { W = 0.85f });
        // C itself is read by the camera every frame; the pad's Select presses the button.
        var camera = Touch(buttons.Transform, "kamera", "CAM", TopRight, new(120, 120), new(-140, 0));
        keys.controls.Add((camera, DriveAction.Camera));
        camera.OnClick += cam.CameraSwitch;
        var reset = Touch(buttons.Transform, "sıfırla", "R", TopRight, new(120, 120), new(-280, 0));
        keys.controls.Add((reset, DriveAction.Reset));
        reset.OnClick += cam.RestCar;
        var police = Touch(buttons.Transform, "polisışığı", "SİREN", TopRight, new(120, 120), new(-420, 0), UiTheme.Rgb(0x2a3fb8, 0.7f));
        keys.controls.Add((police, DriveAction.Lights));
        police.GetComponentInChildren<TextLabel>()!.FontSize = 26;
        police.OnClick += cam.PoliceLightSwitch;
        // The map also passes this object to the filming button's RecordSlot, which picks that
        // button's place by whether there is a siren.
        cam.polisışığıbutonu = police.SceneObject;
        // Only starts out in this row: the map moves it to the canvas at (-600, -40), which is the
        // same spot, since the row's own offset is -40 and the button's is -560.
        var film = Touch(buttons.Transform, "çekim", "REC", TopRight, new(120, 120), new(-560, 0));
        keys.controls.Add((film, DriveAction.Film));
        film.GetComponentInChildren<TextLabel>()!.FontSize = 30;

        // Pedals on the right, above the dashboard in the corner; the brake pedal is reverse (the controller takes a
        // negative throttle).
        var controls = UiFactory.Node(canvas, "pedallar");
        // The dashboard reaches from 24 to 194 above the bottom edge, so starting at 220 leaves 26
        // clear. A taller dashboard means raising this.
        controls.Place(BottomRight, new Vector2(640, 460), new Vector2(-30, 220));
        controls.Pivot = BottomRight;
        var gas = Touch(controls.Transform, "gaz", "GAZ", BottomRight, new(200, 280), Vector2.Zero, UiTheme.Rgb(0x1f8a4c, 0.65f));
        keys.controls.Add((gas, DriveAction.Throttle));
        Hold(gas, cam.CarAccelForward, 1f);
        var brake = Touch(controls.Transform, "fren", "FREN", BottomRight, new(200, 200), new(-220, 0), UiTheme.Rgb(0xa8322a, 0.65f));
        keys.controls.Add((brake, DriveAction.Brake));
        Hold(brake, cam.CarAccelBack, -1f);
        var hand = Touch(controls.Transform, "elfreni", "EL FRENİ", BottomRight, new(180, 130), new(-220, 220));
        keys.controls.Add((hand, DriveAction.Handbrake));
        hand.GetComponentInChildren<TextLabel>()!.FontSize = 28;
        // The handbrake and the boost are on/off states rather than amounts: down sends true and
        // up sends false, so the two handlers must stay paired or the state would remain on after
        // release.
        hand.OnPointerDown += () => cam.CarHandBrake(true);
        hand.OnPointerUp += () => cam.CarHandBrake(false);
        // Stands on the gas pedal: that is 280 high, so 300 leaves a gap of 20, and the top at 430
        // still fits the group's 460.
        var boost = Touch(controls.Transform, "nitro", "NİTRO", BottomRight, new(200, 130), new(0, 300), UiTheme.Rgb(0xff7a1a, 0.7f));
        keys.controls.Add((boost, DriveAction.Boost));
        boost.GetComponentInChildren<TextLabel>()!.FontSize = 32;
        boost.OnPointerDown += () => cam.CarShift(true);
        boost.OnPointerUp += () => cam.CarShift(false);

        // Steering, bottom left.
        var steering = UiFactory.Node(canvas, "direksiyon");
        steering.Place(BottomLeft, new Vector2(480, 240), new Vector2(30, 30));
        steering.Pivot = BottomLeft;
        var left = Touch(steering.Transform, "sol", "◀", BottomLeft, new(220, 220), Vector2.Zero);
        keys.controls.Add((left, DriveAction.Left));
        var right = Touch(steering.Transform, "sağ", "▶", BottomLeft, new(220, 220), new(250, 0));
        keys.controls.Add((right, DriveAction.Right));
        // Both arrows feed the one CarSteer value, so they are wired as a pair instead of each on
        // its own.
        Opposed(left, right, cam.CarSteer);

        // On a desktop the keys drive: the touch controls show on a touch or click and fade when left alone.
        canvas.SceneObject.AddComponent(new dokunmatikdüğmeler { gruplar = [controls, steering] });

        // Must come after the last keys.controls.Add: by now the list holds all ten pairs, and a
        // control added further down would miss this call.
        keys.Apply();
        var dash = Dashboard(canvas, cam.CarUI);
        return new Parts(controls.SceneObject, steering.SceneObject, dash, scores.SceneObject, buttons.SceneObject, film.SceneObject, pause);
    }

    /// <summary>
    /// Creates the gauges and stores the moving ones in the car's CarUIClass, which must not be
    /// null. The unit label is fixed text and is not kept.
    /// </summary>
    static SceneObject Dashboard(Transform canvas, CarUIClass ui)
    {
        var dash = UiFactory.Image(canvas, "gösterge paneli", Glass, 40);
        // In the corner, clear of the car in every view.
        dash.Rect.Place(BottomRight, new Vector2(480, 170), new Vector2(-30, 24));
        dash.Rect.Pivot = BottomRight;
        var speed = Caption(dash.Transform, "hız", "0", 96, new(0.5f, 0.5f), new(240, 100), new(-60, 22), TextAlignment.Right);
        speed.Bold = true;
        Caption(dash.Transform, "birim", "KM/H", 28, new(0.5f, 0.5f), new(120, 40), new(122, 0), TextAlignment.Left).Color = UiTheme.TextDim;
        var gear = Caption(dash.Transform, "vites", "N", 64, new(0.5f, 0.5f), new(100, 90), new(170, 34));
        gear.Bold = true;
        var revTrack = UiFactory.Image(dash.Transform, "devir", UiTheme.Field, 10);
        revTrack.Rect.Place(new(0.5f, 0f), new Vector2(420, 20), new Vector2(0, 42));
        var rev = UiFactory.Image(revTrack.Transform, "ibre", UiTheme.Rgb(0xffc83d), 10);
        rev.Rect.Stretch();
        // The bar is stretched over its track and its fill is what changes, so the reading is a
        // fraction of the track's width and needs no resizing. The boost bar below works the same
        // way.
        rev.Fill = FillMethod.Horizontal;
        var boostTrack = UiFactory.Image(dash.Transform, "nitro barı", UiTheme.Field, 6);
        boostTrack.Rect.Place(new(0.5f, 0f), new Vector2(420, 10), new Vector2(0, 20));
        var boost = UiFactory.Image(boostTrack.Transform, "bar", UiTheme.Rgb(0x5cc8ff), 6);
        boost.Rect.Stretch();
        boost.Fill = FillMethod.Horizontal;
        ui.speedText = speed;
        ui.GearText = gear;
        ui.tachometerNeedle = rev;
        ui.barShiftGUI = boost;
        return dash.SceneObject;
    }

    /// <summary>
    /// Returns the pieces that callers recolour, refill or animate. Text starts at 96, past the
    /// icon that ends at 80, and its width follows the chip's: at 340 the title takes 240 and ends
    /// at 336. A chip much narrower than the 320 used here would squeeze both labels.
    /// </summary>
    static (Image Chip, Image Icon, TextLabel Value) Chip(Transform parent, string name, Vector2 offset, float width, Platform.Render.Texture icon, Vector4 color, string caption)
    {
        var chip = UiFactory.Image(parent, name, Glass, 40);
        chip.Rect.Place(TopLeft, new Vector2(width, 96), offset);
        var img = UiFactory.Image(chip.Transform, "simge", color);
        img.Texture = icon;
        img.Rect.Place(new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(20, 0));
        var title = UiFactory.Label(chip.Transform, "başlık", caption, 22, TextAlignment.Left);
        title.Color = UiTheme.TextDim;
        title.Rect.Place(TopLeft, new Vector2(width - 100, 30), new Vector2(96, -8));
        var value = UiFactory.Label(chip.Transform, "değer", "0", 44, TextAlignment.Left);
        value.Bold = true;
        value.Rect.Place(new Vector2(0, 0), new Vector2(width - 110, 60), new Vector2(96, 8));
        return (chip, img, value);
    }
}
