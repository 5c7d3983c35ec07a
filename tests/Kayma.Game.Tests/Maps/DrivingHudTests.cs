/*
 * Drives the in-game HUD through simulated keys and pointer presses and checks both what the car
 * receives and what lies where on the screen. Each test builds its own MapRig with the UI on, acts
 * through the rig's input or camera, and then steps frames or seconds before asserting, because
 * input and fades take effect only as the game runs. The layout tests compare UiRect boxes and ask
 * the UiSystem which element answers at a point, so they catch covered buttons as well as
 * misplaced ones.
 */
using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Render;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Maps;

public class DrivingHudTests
{
    /// <summary>
    /// The touch controls' visibility is read as the alpha of the pedal group: 0 is hidden, 1 is
    /// fully shown.
    /// </summary>
    static float Shown(MapRig rig) => rig.Engine.FindPath("Canvas/pedallar")!.GetComponent<UiRect>()!.Alpha;

    [Theory]
    [InlineData(Key.A, Key.D)]
    [InlineData(Key.Left, Key.Right)]
    [InlineData(Key.A, Key.Right)]
    public void Rolling_from_one_steering_key_to_the_other_steers_toward_the_one_still_held(Key left, Key right)
    {
        using var rig = new MapRig(ui: true);
        rig.Seconds(0.5f);
        var car = rig.Car!;
        // Runs one input change and then two frames, so the change has reached the car before the
        // next assert.
        void Step(Action a) { a(); rig.Game.Frames(2); }

        // With both keys down the later press wins, and letting it go falls back to the key still
        // held: 1, then -1, then 1 again.
        Step(() => rig.Input.KeyDown(right));
        Assert.Equal(1f, car.steerAmount);
        Step(() => rig.Input.KeyDown(left));
        Assert.Equal(-1f, car.steerAmount);
        Step(() => rig.Input.KeyUp(left));
        Assert.Equal(1f, car.steerAmount);
        // Now the older key is released first. Its key-up must not reset the steering to 0 while
        // the newer key is down.
        Step(() => rig.Input.KeyDown(left));
        Step(() => rig.Input.KeyUp(right));
        Assert.Equal(-1f, car.steerAmount);
        Step(() => rig.Input.KeyUp(left));
        Assert.Equal(0f, car.steerAmount);
    }

    [Fact]
    public void Rolling_between_the_keys_of_one_pedal_or_from_gas_to_brake_keeps_what_is_still_held()
    {
        using var rig = new MapRig(ui: true);
        rig.Seconds(0.5f);
        var car = rig.Car!;
        void Step(Action a) { a(); rig.Game.Frames(2); }

        // W and Up work the same pedal, so releasing W must leave the gas at 1 while Up is held.
        Step(() => rig.Input.KeyDown(Key.W));
        Step(() => rig.Input.KeyDown(Key.Up));
        Step(() => rig.Input.KeyUp(Key.W));
        Assert.Equal(1f, car.accelFwd);
        // The brake is pressed before the gas is let go. The late key-up may clear only the gas,
        // which leaves accelFwd at 0 and accelBack at -1, as braking is negative.
        Step(() => rig.Input.KeyDown(Key.S));
        Step(() => rig.Input.KeyUp(Key.Up));
        Assert.Equal((0f, -1f), (car.accelFwd, car.accelBack));
        Step(() => rig.Input.KeyDown(Key.W));
        Step(() => rig.Input.KeyUp(Key.S));
        Assert.Equal((1f, 0f), (car.accelFwd, car.accelBack));
    }

    [Fact]
    public void Touch_controls_hide_on_a_desktop_show_on_a_press_of_the_view_and_fade_after_five_seconds()
    {
        using var rig = new MapRig(ui: true);
        rig.Seconds(1f);
        var car = rig.Car!;
        Assert.Equal(0f, Shown(rig));

        // Hidden, the keys still drive, and a press where a pedal would be only brings the controls up.
        var gas = rig.ScreenOf("pedallar/gaz");
        rig.Input.KeyDown(Key.W);
        rig.Game.Frames(2);
        Assert.Equal(1f, car.accelFwd);
        rig.Input.KeyUp(Key.W);
        rig.Game.Frames(2);
        Assert.Equal(0f, car.accelFwd);
        // This press lands on the gas pedal's spot while the controls are hidden, so the car must
        // get no gas from it.
        rig.Input.PointerDown(gas);
        rig.Game.Frames(2);
        Assert.Equal(0f, car.accelFwd);
        rig.Input.PointerUp(gas);
        rig.Seconds(0.5f);
        Assert.Equal(1f, Shown(rig));

        // Shown, the pedal takes the press; held down, it keeps the controls up past the idle time.
        rig.Input.PointerDown(gas);
        rig.Game.Frames(2);
        Assert.Equal(1f, car.accelFwd);
        // Six seconds is longer than the five-second idle time, so only the held press can be
        // keeping the controls up.
        rig.Seconds(6f);
        Assert.Equal(1f, Shown(rig));
        rig.Input.PointerUp(gas);
        rig.Game.Frames(2);
        Assert.Equal(0f, car.accelFwd);
        // The idle time counts from the release: after 4.5 seconds the controls are still at full
        // alpha, and a second later they have faded out completely.
        rig.Seconds(4.5f);
        Assert.Equal(1f, Shown(rig));
        rig.Seconds(1f);
        Assert.Equal(0f, Shown(rig));

        // A press on another button (the camera switch) is not a press of the driving view.
        rig.Click(rig.ScreenOf("butonlar/kamera"));
        rig.Seconds(0.5f);
        Assert.Equal(0f, Shown(rig));
        // This point lies on the open view and not on a button, so the click brings the controls
        // back.
        rig.Click(new Vector2(640, 400));
        rig.Seconds(0.5f);
        Assert.Equal(1f, Shown(rig));
    }

    [Fact]
    public void The_setting_shows_the_touch_controls_always()
    {
        using var rig = new MapRig(ui: true, store: s => s.SetInt(PlayerSettings.TouchControlsAlwaysKey, 1));
        rig.Game.Frames(1);
        Assert.Equal(1f, Shown(rig));
        // Eight seconds without a press would have hidden the controls under the default setting.
        rig.Seconds(8f);
        Assert.Equal(1f, Shown(rig));
    }

    [Fact]
    public void Both_settings_flip_from_the_keyboard_in_the_settings_panel()
    {
        using var rig = new MapRig(ui: true);
        rig.Seconds(0.5f);
        rig.Camera.duraklatmenübutonu();
        rig.Camera.ayarlarbutonu();
        rig.Game.Frames(1);
        var ui = (UiSystem)rig.Engine.Ui!;
        // The starting values are pinned because the final asserts expect the opposite of each.
        Assert.True(PlayerSettings.DriftAssist);
        Assert.False(PlayerSettings.TouchControlsAlways);
        foreach (var name in new[] { "driftyardımı", "dokunmatikdüğmeler" })
        {
            // Tab walks the focus to the setting; Enter flips it.
            for (int i = 0; i < 12 && ui.Focused?.SceneObject.Name != name; i++) { rig.Input.KeyPress(Key.Tab); rig.Game.Frames(2); }
            // The Tab walk gives up after 12 presses, so this assert separates a setting the focus
            // never reached from one that Enter failed to flip.
            Assert.Equal(name, ui.Focused?.SceneObject.Name);
            rig.Input.KeyPress(Key.Enter);
            rig.Game.Frames(2);
        }
        Assert.False(PlayerSettings.DriftAssist);
        Assert.True(PlayerSettings.TouchControlsAlways);
        Assert.Equal("KAPALI", CaptionOf(rig, "driftyardımı"));
        Assert.Equal("HEP GÖSTER", CaptionOf(rig, "dokunmatikdüğmeler"));
    }

    /// <summary>
    /// Inactive buttons are searched too, and Single throws if the name is missing or used by two
    /// buttons.
    /// </summary>
    static string? CaptionOf(MapRig rig, string name) =>
        rig.Engine.FindComponents<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name).GetComponentInChildren<TextLabel>()!.Text;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_top_right_buttons_sit_one_slot_apart_with_the_filming_button_last_and_no_gap_where_a_siren_is_missing(int car)
    {
        using var rig = new MapRig(ui: true, car: car);
        rig.Seconds(0.5f);
        // Only car 0 has the siren button, giving five entries against four. The paths run from
        // right to left, and the filming button sits outside the "butonlar" group that filming
        // hides.
        string[] row = car == 0
            ? ["butonlar/duraklat", "butonlar/kamera", "butonlar/sıfırla", "butonlar/polisışığı", "çekim"]
            : ["butonlar/duraklat", "butonlar/kamera", "butonlar/sıfırla", "çekim"];
        var at = row.Select(rig.ScreenOf).ToArray();
        // The first gap sets the spacing for the whole row. With buttons at 1200 and 1120, say,
        // the slot is 80 and the next must be at 1040. A slot wider than a button means neighbours
        // do not overlap.
        float slot = at[0].X - at[1].X;
        float width = rig.Engine.FindPath("Canvas/butonlar/duraklat")!.GetComponent<UiRect>()!.Box.Width;
        Assert.True(slot > width, $"slot {slot}, button {width}");
        for (int i = 1; i < at.Length; i++)
        {
            Assert.Equal(slot, at[i - 1].X - at[i].X, 0.5f);
            Assert.Equal(at[0].Y, at[i].Y, 0.5f);
        }

        // Hiding the row for filming leaves the filming button where it was, still the one under its spot.
        var film = rig.Engine.Find("Canvas")!.GetComponent<çekimiçin>()!;
        // The call is a toggle: this one hides the row and the one at the end of the test brings
        // it back.
        film.nesneleriaçkapat();
        rig.Game.Frames(2);
        Assert.Equal(at[^1], rig.ScreenOf("çekim"));
        Assert.Equal("çekim", ((UiSystem)rig.Engine.Ui!).HitTest(at[^1])?.SceneObject.Name);
        film.nesneleriaçkapat();
    }

    [Fact]
    public void In_a_match_the_open_chat_leaves_every_touch_control_and_button_uncovered()
    {
        using var rig = new MapRig(ui: true, online: true, store: s => s.SetInt("dokunmatikdüğmeler", 1));
        rig.Seconds(0.5f);
        rig.Camera.sohbetpaneli!.GetComponent<Kayma.Game.Chat.sohbet>()!.oyuniçi_sohbetiaç_kapat();
        rig.Seconds(1f);
        var ui = (UiSystem)rig.Engine.Ui!;
        var chat = rig.Engine.FindPath("Canvas/sohbetpaneli")!.GetComponent<UiRect>()!.Box;
        foreach (var path in new[] { "pedallar/gaz", "pedallar/fren", "pedallar/elfreni", "pedallar/nitro", "butonlar/duraklat", "butonlar/kamera" })
        {
            var control = rig.Engine.FindPath("Canvas/" + path)!;
            var box = control.GetComponent<UiRect>()!.Box;
            // Only an overlap of more than 0.5 in both width and height counts as covering, so
            // boxes that merely share an edge pass.
            Assert.True(chat.Intersect(box) is not { Width: > 0.5f, Height: > 0.5f }, $"the open chat covers {path}");
            // Clear boxes are not enough, as something else could still take the press, so the
            // centre must answer with the control itself.
            Assert.Equal(control.Name, ui.HitTest(box.Center)?.SceneObject.Name);
        }
    }

    [Fact]
    public void The_pause_overlay_covers_the_filming_button()
    {
        using var rig = new MapRig(ui: true);
        rig.Seconds(0.5f);
        var ui = (UiSystem)rig.Engine.Ui!;
        var rec = rig.ScreenOf("çekim");
        Assert.Equal("çekim", ui.HitTest(rec)?.SceneObject.Name);
        rig.Camera.duraklatmenübutonu();
        rig.Game.Frames(1);
        // The same point is asked again after pausing. Any other element, or none at all,
        // satisfies this.
        Assert.NotEqual("çekim", ui.HitTarget(rec)?.SceneObject.Name);
    }

    [Fact]
    public void The_dashboard_sits_bottom_right_and_covers_the_car_in_no_view()
    {
        using var rig = new MapRig(ui: true, car: 2);
        rig.Seconds(2f);
        var cam = rig.Camera;
        var lens = cam.GetComponent<Camera>()!;
        var dash = rig.Engine.FindPath("Canvas/gösterge paneli")!.GetComponent<UiRect>()!.Box;
        var screen = ((UiSystem)rig.Engine.Ui!).ScreenSize;
        // Screen Y grows upward, so a small Y puts the box's lower edge near the bottom of the
        // screen.
        Assert.True(dash.Right > screen.X * 0.95f && dash.Y < screen.Y * 0.05f, $"dashboard at {dash}");

        var box = cam.target!.SceneObject.GetComponents<Kayma.Platform.Physics.BoxCollider>().First();
        // View 1 is the driver's seat: the car is seen from inside, so there is nothing of it to cover.
        foreach (int view in Enumerable.Range(0, cam.cameraSwitchView.Count + 1).Where(v => v != 1))
        {
            while (cam.Switch != view) cam.CameraSwitch();
            // The views number one more than the cameraSwitchView entries, and CameraSwitch is
            // called until the wanted one is current. The wait gives the camera time to get there.
            rig.Seconds(1.5f);
            // The car's body box on the screen, corner by corner (only corners in front of the lens).
            var min = new Vector2(float.MaxValue);
            // The limits start inverted so that the first visible corner replaces both. If no
            // corner qualifies, min stays above max, which the assert after the loop reports.
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i pick the side on X, Y and Z: i = 5 is binary 101, giving
                // +X, -Y, +Z.
                var local = box.Center + box.Size / 2f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                var p = lens.WorldToScreenPoint(cam.target.TransformPoint(local));
                // A point behind the lens has no meaningful screen position and would distort the
                // rectangle.
                if (p.Z <= 0.05f) continue;
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            Assert.True(min.X <= max.X, $"view {view} does not see the car");
            // The rectangle round the corners is at least as large as the box's outline, so this
            // errs towards reporting an overlap.
            bool overlaps = min.X < dash.Right && max.X > dash.X && min.Y < dash.Top && max.Y > dash.Y;
            Assert.False(overlaps, $"view {view}: car at {min}..{max}, dashboard {dash}");
        }
    }
}
