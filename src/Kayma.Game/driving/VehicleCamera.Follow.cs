/*
 * Runs the camera's frame: Update first blinks the new car, then reads its VehicleControl, fills
 * the dashboard, and places the camera at a fixed mount or on the smoothed chase arm. Switch picks
 * the view, with 0 for the chase. The smoothing carries over between frames in xVelocity,
 * yVelocity and the camera's own rotation, so the chase continues from wherever the last frame
 * left it. Nothing past the blink runs without a live car that has a VehicleControl.
 */
using Kayma.Game.Progress;
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;
using Kayma.Platform.Ui;
using static Kayma.Platform.Engine.MathUtil;

namespace Kayma.Game.Driving;

// Every frame: the spawn blink, the chase or fixed view, the field of view and the dashboard.
public sealed partial class VehicleCamera
{
    static readonly Vector4 Green = new(0, 1, 0, 1), Red = new(1, 0, 0, 1), White = new(1, 1, 1, 1);
    static readonly string[] GearNumbers = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    Camera? view;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Blink(dt);
        if (target is null || !target.SceneObject.IsAlive) return;
        carScript = target.SceneObject.GetComponent<VehicleControl>();
        if (carScript is null) return;
        if (restTime != 0f) restTime = StepToward(restTime, 0f, dt);
        ShowCarUI();

        view ??= GetComponent<Camera>();
        // 60 degrees at rest and one more per 10 units of speed: 150 gives 75, and from 300 it
        // stays at 90.
        if (view is not null) view.FieldOfView = Clamp(carScript.speed / 10f + 60f, 60f, 90f);

        if (Input.WasPressed(PlayerSettings.KeyOf(DriveAction.Camera))) NextView();

        if (Switch != 0)
        {
            // Views count from 1 and the list from 0. The position snaps to the mount while the
            // rotation eases in.
            var spot = cameraSwitchView[Switch - 1];
            Transform.Position = spot.Position;
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, spot.Rotation, Clamp01(dt * 5f)));
            return;
        }

        var cam = Transform.EulerAngles;
        var car = target.EulerAngles;
        // Last frame's stored pitch includes lookDown, so it comes off before smoothing and goes
        // back on at the end; otherwise the tilt would feed into the arm's angle each frame.
        float pitch = SmoothDampAngle(cam.X - lookDown, car.X + Angle, ref xVelocity, smooth, dt);
        float yaw = SmoothDampAngle(cam.Y, car.Y + slipFollow * SlipAngle(), ref yVelocity, smooth, dt);
        var arm = Euler.ToQuaternion(new Vector3(pitch, yaw, 0f));
        var dir = Vector3.Transform(-Vector3.UnitZ, arm);
        var pivot = target.Position + new Vector3(0f, height, 0f);
        Transform.Position = pivot + dir * ArmLength(AdjustLineOfSight(pivot, dir), dt);
        Transform.EulerAngles = new Vector3(pitch + lookDown, yaw, 0f);
    }

    /// <summary>
    /// Each 0.2 s cycle hides the car for its first half and shows it for the second; after seven
    /// cycles, about 1.4 s, kontrol ends the blinking and the car stays active.
    /// </summary>
    void Blink(float dt)
    {
        if (geçensüre > 0f) geçensüre -= dt;
        if (sayıkadaraçkapat > 6)
        {
            kontrol = true;
            target?.SceneObject.SetActive(true);
            if (yakıtkontrolsınıfı?.araçkontrolsınıfı is { } vc) vc.doğmaesnasındaseslerikapat = true;
        }
        if (kontrol) return;
        if (geçensüre <= 0f)
        {
            geçensüre = 0.2f;
            sayıkadaraçkapat++;
        }
        else if (geçensüre < 0.1f) target?.SceneObject.SetActive(true);
        else if (geçensüre > 0.1f) target?.SceneObject.SetActive(false);
    }

    void NextView()
    {
        Switch++;
        // With two mounts the order is 0, 1, 2, 0; an empty list keeps 0, the chase.
        if (Switch > cameraSwitchView.Count) Switch = 0;
    }

    void ShowCarUI()
    {
        var c = carScript!;
        gearst = c.currentGear;
        // Written as characters: each new km/h shown makes no string.
        Span<char> speed = stackalloc char[12];
        ((int)c.speed).TryFormat(speed, out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        if (CarUI.speedText is { } st) st.SetText(speed[..digits]);
        if (CarUI.GearText is { } g)
        {
            if (c.carSetting.automaticGear)
            {
                if (gearst > 0 && c.speed > 1f) Gear(g, Green, GearName(gearst));
                else if (c.speed > 1f) Gear(g, Red, "R");
                else Gear(g, White, "N");
            }
            else if (c.NeutralGear) Gear(g, White, "N");
            else if (c.currentGear != 0) Gear(g, Green, GearName(c.currentGear));
            else Gear(g, Red, "R");
        }
        // 3500 rpm gives 0 and 5300 gives 90, the top of the clamp; the fill below maps those to
        // about 0.66 and 1.
        thisAngle = Clamp(c.motorRPM / 20f - 175f, -180f, 90f);
        if (CarUI.tachometerNeedle is { } needle)
        {
            needle.Transform.Rotation = Euler.ToQuaternion(new Vector3(0f, 0f, -thisAngle));
            // The UI draws no rotated images, so a filled needle image shows the same sweep as a bar.
            if (needle.Fill != FillMethod.None) needle.FillAmount = (thisAngle + 175f) / 265f;
        }
        if (CarUI.barShiftGUI is { } bar)
        {
            bar.Transform.LocalScale = new Vector3(c.powerShift / 100f, 1f, 1f);
            if (bar.Fill != FillMethod.None) bar.FillAmount = c.powerShift / 100f;
        }
    }

    static string GearName(int gear) => gear >= 0 && gear < GearNumbers.Length ? GearNumbers[gear] : gear.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static void Gear(TextLabel label, Vector4 color, string text)
    {
        label.Color = color;
        label.Text = text;
    }
}
