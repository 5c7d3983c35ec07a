using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Maps;

/// <summary>The combo on a real map: the car's own state as the physics step sees it, the meter, the summary and the bests.</summary>
public class ComboTests
{
    const float Angle = 40f, Kmh = 60f;
    // 20 × 1.875 × (1 + 2 × 25/115) points a second at 40° and 60 km/h.
    static readonly float Rate = ComboChain.PointsPerSecond(Angle, Kmh, 1f);

    /// <summary>Holds a car on one spot sliding at an angle and speed: every step samples exactly that.</summary>
    sealed class Slide(VehicleControl car, Vector3 at, float yaw)
    {
        public float angle = Angle, kmh = Kmh;
        public bool on = true;

        public void Apply()
        {
            if (!on) return;
            var rot = Euler.ToQuaternion(new Vector3(0f, yaw, 0f));
            car.Transform.SetPositionAndRotation(at, rot);
            var dir = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(new Vector3(0f, yaw + angle, 0f)));
            car.myRigidbody.Velocity = dir * (kmh / 2.7f);
            car.myRigidbody.AngularVelocity = Vector3.Zero;
        }
    }

    static Slide Settled(MapRig rig, VehicleControl? car = null, Vector3 offset = default)
    {
        car ??= rig.Car!;
        rig.Seconds(1.5f);
        var s = new Slide(car, rig.Car!.Transform.Position + offset, rig.Car.Transform.EulerAngles.Y);
        return s;
    }

    static void Stop(MapRig rig, Slide s)
    {
        s.on = false;
        rig.Car!.myRigidbody.Velocity = Vector3.Zero;
        rig.Car.myRigidbody.AngularVelocity = Vector3.Zero;
    }

    static string Text(MapRig rig, string path) => rig.Engine.Find("Canvas")!.Transform.Find(path)!.SceneObject.GetComponent<TextLabel>()!.Text;
    static bool Shown(MapRig rig, string path) => rig.Engine.Find("Canvas")!.Transform.Find(path)!.SceneObject.ActiveInHierarchy;

    [Fact]
    public void A_held_slide_fills_the_meter_banks_into_the_total_and_sets_the_maps_best()
    {
        using var rig = new MapRig(car: 2, ui: true);
        var s = Settled(rig);
        Assert.False(Shown(rig, "kombo"));
        rig.Seconds(3f, s.Apply);
        var z = rig.Combo.zincir;
        Assert.True(z.Running);
        Assert.Equal(Rate * 3f, z.Unbanked, 0);
        Assert.True(Shown(rig, "kombo/canlı"));
        Assert.Equal(MathF.Floor(z.Unbanked).ToString("#,0"), Text(rig, "kombo/canlı/puan"));
        Assert.Equal("x1.4", Text(rig, "kombo/canlı/çarpan"));
        Assert.Equal("40°", Text(rig, "kombo/canlı/açı"));
        float chain = MathF.Floor(z.Unbanked * 1.4f);

        Stop(rig, s);
        rig.Seconds(1.7f);
        Assert.False(z.Running);
        Assert.Equal(chain, z.Total);
        Assert.True(Shown(rig, "kombo/bankalandı"));
        Assert.False(Shown(rig, "kombo/canlı"));
        Assert.Equal("+" + chain.ToString("#,0"), Text(rig, "kombo/bankalandı"));
        Assert.Equal(chain.ToString("#,0"), Text(rig, "kombo/toplam"));
        Assert.Equal(chain, rig.Game.Store.GetFloat("rekor.oyunsahnesi1"));
        Assert.Equal(2, rig.Game.Store.GetInt("rekor.oyunsahnesi1.araç"));
        // The best waits for the leaderboards with its times: 3 s of drift and 1.5 s to bank, within the drive;
        // numbers the server's checks take.
        var store = rig.Game.Store;
        Assert.Equal(1, store.GetInt("rekor.oyunsahnesi1.gönderilecek"));
        float chainSeconds = store.GetFloat("rekor.oyunsahnesi1.zincirsüresi"), driveSeconds = store.GetFloat("rekor.oyunsahnesi1.sürüşsüresi");
        Assert.InRange(chainSeconds, 4.45f, 4.55f);
        Assert.InRange(driveSeconds, chainSeconds + 1.4f, chainSeconds + 3f);
        var sent = new Kayma.Protocol.SubmitScore { Map = "oyunsahnesi1", Name = "a", Score = chain, ChainSeconds = chainSeconds, DriveSeconds = driveSeconds, Queued = true };
        Assert.Equal(Kayma.Protocol.ScoreRefusal.None, Kayma.Server.Leaderboards.ScoreRules.Check(sent, "a", 0, ["oyunsahnesi1"]).Code);
        rig.Seconds(2f);
        Assert.False(Shown(rig, "kombo"));

        // Filming hides the HUD: the meter with it, and it comes back with the HUD.
        rig.Engine.Find("Canvas")!.GetComponent<çekimiçin>()!.nesneleriaçkapat();
        s.on = true;
        rig.Seconds(0.5f, s.Apply);
        Assert.True(z.Running);
        Assert.False(Shown(rig, "kombo"));
        rig.Engine.Find("Canvas")!.GetComponent<çekimiçin>()!.nesneleriaçkapat();
        rig.Seconds(0.1f, s.Apply);
        Assert.True(Shown(rig, "kombo/canlı"));
        Assert.Empty(rig.Problems());
    }

    [Fact]
    public void Pausing_loses_the_chain_and_the_pause_menu_shows_the_drives_summary()
    {
        using var rig = new MapRig(car: 1, ui: true);
        var s = Settled(rig);
        rig.Seconds(3f, s.Apply);
        Stop(rig, s);
        rig.Seconds(2f);
        float banked = rig.Combo.zincir.Total;
        Assert.True(banked > 0f);
        s.on = true;
        s.angle = 70f;
        rig.Seconds(1f, s.Apply);
        rig.Camera.duraklatmenübutonu();
        rig.Seconds(0.1f);
        var z = rig.Combo.zincir;
        Assert.Equal((banked, 1, ComboLoss.Pause), (z.Total, z.Losses, z.LastLoss));
        Assert.True(Shown(rig, "kombo/kaybedildi"));
        Assert.Equal("KAYBEDİLDİ", Text(rig, "kombo/kaybedildi"));
        const string S = "duraklatmenü/panel/sürüşözeti/";
        Assert.Equal(banked.ToString("#,0"), Text(rig, S + "toplam"));
        Assert.Equal(banked.ToString("#,0"), Text(rig, S + "enuzunzincir"));
        Assert.Equal("3.0 s", Text(rig, S + "enuzundrift"));
        Assert.Equal("70°", Text(rig, S + "enbüyükaçı"));
        Assert.Equal(banked.ToString("#,0"), Text(rig, S + "rekor"));
        Assert.Equal("ESKİ ARABA", Text(rig, S + "rekoraracı"));
        // Time stands still under the menu; the loss notice fades all the same.
        rig.Seconds(2f);
        Assert.False(Shown(rig, "kombo"));
        rig.Camera.devametbutonu();
    }

    public static TheoryData<string> Losses => new() { "reset", "boundary", "wall", "car", "spin" };

    [Theory]
    [MemberData(nameof(Losses))]
    public void A_chain_is_lost_on_a_reset_a_respawn_a_hit_or_a_spin(string how)
    {
        using var rig = new MapRig(car: 1);
        var car = rig.Car!;
        var s = Settled(rig);
        rig.Seconds(1f, s.Apply);
        var z = rig.Combo.zincir;
        Assert.True(z.Running);
        s.on = false;
        var ahead = car.Transform.Forward with { Y = 0 };
        switch (how)
        {
            case "reset":
                rig.Camera.RestCar();
                break;
            case "boundary":
                car.Transform.Position = rig.Engine.Find(sınır.BoundaryName)!.Transform.Position;
                break;
            case "wall":
            case "car":
                var obstacle = how == "wall"
                    ? new SceneObject(rig.Engine, "duvar") { Layer = 8 }
                    : rig.Engine.Instantiate(CarTemplates.SinglePlayer[0], Vector3.Zero, Quaternion.Identity)!;
                if (how == "wall") obstacle.AddComponent(new BoxCollider { Size = new Vector3(8f, 3f, 1f) });
                obstacle.Transform.SetPositionAndRotation(car.Transform.Position + ahead * 4.5f + Vector3.UnitY * 0.5f, car.Transform.Rotation);
                car.myRigidbody.Velocity = ahead * (40f / 2.7f);
                break;
            case "spin":
                s.on = true;
                s.angle = 130f;
                s.kmh = 8f;
                break;
        }
        rig.Seconds(0.6f, s.Apply);
        var want = how switch { "reset" => ComboLoss.Reset, "boundary" => ComboLoss.Boundary, "spin" => ComboLoss.SpinOut, _ => ComboLoss.Hit };
        Assert.Equal((1, want), (z.Losses, z.LastLoss));
        Assert.Equal(0f, z.Total);
    }

    [Fact]
    public void A_slow_touch_of_a_wall_keeps_the_chain()
    {
        using var rig = new MapRig(car: 1);
        var car = rig.Car!;
        var s = Settled(rig);
        rig.Seconds(1f, s.Apply);
        s.on = false;
        var ahead = car.Transform.Forward with { Y = 0 };
        var wall = new SceneObject(rig.Engine, "duvar") { Layer = 8 };
        wall.AddComponent(new BoxCollider { Size = new Vector3(8f, 3f, 1f) });
        wall.Transform.SetPositionAndRotation(car.Transform.Position + ahead * 3f + Vector3.UnitY * 0.5f, car.Transform.Rotation);
        car.myRigidbody.Velocity = ahead * (12f / 2.7f);
        rig.Seconds(0.7f);
        Assert.Equal(0, rig.Combo.zincir.Losses);
        rig.Seconds(1.5f);
        Assert.Equal(1, rig.Combo.zincir.Banks);
    }

    [Theory]
    [InlineData(2.4f, true, 2f)]
    [InlineData(4f, true, 1.5f)]
    [InlineData(8f, true, 1f)]
    [InlineData(2.4f, false, 1f)]   // beside a car that is not drifting: no tandem
    public void Another_players_drifting_car_close_by_multiplies_the_points(float metres, bool drifting, float factor)
    {
        using var rig = new MapRig(car: 1);
        var car = rig.Car!;
        var other = rig.Engine.Instantiate(CarTemplates.SinglePlayer[0], Vector3.Zero, Quaternion.Identity)!.GetComponent<VehicleControl>()!;
        var s = Settled(rig);
        var right = car.Transform.Right with { Y = 0 };
        var o = new Slide(other, car.Transform.Position + Vector3.Normalize(right) * metres, car.Transform.EulerAngles.Y);
        if (!drifting) o.angle = 0f;
        rig.Seconds(2f, () => { s.Apply(); o.Apply(); });
        // Within a step's worth: the other car's first step is measured before it was set sliding.
        float want = Rate * 2f * factor;
        Assert.InRange(rig.Combo.zincir.Unbanked, want * 0.985f, want * 1.005f);
        // The other car is never scored itself: the combo follows the local car only.
        Assert.Same(car, rig.Combo.araçkontrolsınıfı);
        Assert.Null(other.GetComponent<komboçarpışma>());
    }

    [Fact]
    public void A_frame_that_adds_drift_score_pulses_the_DRIFT_label_with_the_amount_and_spending_does_not()
    {
        using var rig = new MapRig(car: 1, ui: true);
        rig.Seconds(0.5f);
        var value = rig.Engine.Find("Canvas")!.Transform.Find("göstergeler/drift/değer")!.SceneObject.GetComponent<TextLabel>()!;
        float size = value.FontSize;
        var wheel = new SceneObject(rig.Engine, "teker");
        var drift = rig.Drift;
        drift.tekeraçısı = wheel;
        drift.araçkontrolsınıfı = new VehicleControl { speed = 50f };   // a band of 0.2 a frame at 85°
        wheel.Transform.EulerAngles = new Vector3(0, 85f, 0);
        rig.Seconds(0.05f);
        wheel.Transform.EulerAngles = Vector3.Zero;
        rig.Seconds(0.05f);
        Assert.True(Shown(rig, "göstergeler/drift/eklenen"));
        Assert.Equal("+0.2", Text(rig, "göstergeler/drift/eklenen"));
        Assert.True(value.FontSize > size);
        rig.Seconds(0.6f);
        Assert.False(Shown(rig, "göstergeler/drift/eklenen"));
        Assert.Equal(size, value.FontSize);
        drift.driftskoru -= 0.1f;                                        // spent (red fuel): no pulse
        rig.Seconds(0.1f);
        Assert.False(Shown(rig, "göstergeler/drift/eklenen"));
    }

    [Fact]
    public void Personal_bests_survive_a_restart_and_only_a_better_chain_replaces_one()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kayma-combo-" + Guid.NewGuid().ToString("N"));
        try
        {
            float best;
            using (var store = Kayma.Platform.Store.Store.Open(dir))
            {
                using var rig = new MapRig("oyunsahnesi2", car: 2, backing: store);
                var s = Settled(rig);
                rig.Seconds(3f, s.Apply);
                Stop(rig, s);
                rig.Seconds(2f);
                best = rig.Combo.zincir.BestChain;
                Assert.True(best > 0f);
            }
            using (var store = Kayma.Platform.Store.Store.Open(dir))
            {
                Assert.Equal(best, store.GetFloat("rekor.oyunsahnesi2"));
                Assert.Equal(2, store.GetInt("rekor.oyunsahnesi2.araç"));
                using var rig = new MapRig("oyunsahnesi2", car: 0, backing: store);
                Assert.Equal((best, 2), (rig.Combo.rekor, rig.Combo.rekoraraç));
                var s = Settled(rig);
                rig.Seconds(1f, s.Apply);       // a smaller chain
                Stop(rig, s);
                rig.Seconds(2f);
                Assert.Equal(1, rig.Combo.zincir.Banks);
                Assert.Equal((best, 2), (store.GetFloat("rekor.oyunsahnesi2"), store.GetInt("rekor.oyunsahnesi2.araç")));
                s.on = true;
                rig.Seconds(5f, s.Apply);       // a better one, with another car
                Stop(rig, s);
                rig.Seconds(2f);
                Assert.True(store.GetFloat("rekor.oyunsahnesi2") > best);
                Assert.Equal(0, store.GetInt("rekor.oyunsahnesi2.araç"));
                Assert.False(store.HasKey("rekor.oyunsahnesi1"));
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>The same scripted drive at different frame rates: the fixed step decides everything the combo counts.</summary>
public class ComboFrameRateTests
{
    /// <summary>
    /// A keyboard drift driven per physics step, so the car does the same at any frame rate: throttle to 60, a
    /// handbrake flick into the turn, then steering worked to hold the slide, then everything let go.
    /// </summary>
    sealed class StepDriver : Script
    {
        public VehicleControl car = null!;
        int step;

        protected override void FixedUpdate()
        {
            step++;
            float t = step * GameTime.FixedStep;
            var v = car.myRigidbody.Velocity with { Y = 0 };
            // The body's pose, not the transform's: between steps the transform is interpolated for drawing.
            var f = Vector3.Transform(Vector3.UnitZ, car.myRigidbody.Rotation) with { Y = 0 };
            float a = v.Length() < 0.5f ? 0f : MathUtil.DeltaAngle(0f, (MathF.Atan2(v.X, v.Z) - MathF.Atan2(f.X, f.Z)) * MathUtil.Rad2Deg) * -1f;
            if (!entered && car.speed < 75f && t < 6f) { Keys(0, gas: true); return; }
            if (!entered) { entered = true; enteredAt = t; }
            if (kick < 25) { kick++; Keys(1, gas: true, hand: a < 20f); return; }
            if (t < enteredAt + Hold) { Keys(a < 35f ? 1 : a > 50f ? -1 : 0, gas: true); return; }
            // Let go and catch it: the slide straightens out and the chain banks.
            Keys(a > 5f ? -1 : a < -5f ? 1 : 0);
        }

        int kick;
        bool entered;
        float enteredAt;
        const float Hold = 2.5f;

        void Keys(int steer, bool gas = false, bool hand = false)
        {
            car.steerAmount = steer;
            car.accelFwd = gas ? 1f : 0f;
            car.accelBack = 0f;
            car.brake = hand;
        }
    }

    static (float Total, float Best, float Longest, float MaxAngle, int Banks, int Losses) Drive(int fps)
    {
        using var rig = new MapRig("oyunsahnesi1", car: 2, realtime: true);
        // The spawn blink switches the car off and on by frame time, which no fixed step can make equal: end it
        // before the first step, in both runs.
        rig.Camera.sayıkadaraçkapat = 7;
        rig.Car!.SceneObject.SetActive(true);
        // West of the container rows: open tarmac, a run-up northwards, the slide turning toward the open side.
        rig.Car.Transform.SetPositionAndRotation(new Vector3(-245f, 1f, -110f), Quaternion.Identity);
        rig.Car.SceneObject.AddComponent(new StepDriver { car = rig.Car });
        for (int i = 0; i < 15 * fps; i++) rig.Engine.RunFrame(1f / fps);
        var z = rig.Combo.zincir;
        return (z.Total, z.BestChain, z.LongestDrift, z.MaxAngle, z.Banks, z.Losses);
    }

    [Fact]
    public void The_same_drive_scores_the_same_at_30_and_144_frames_a_second()
    {
        var slow = Drive(30);
        var fast = Drive(144);
        Assert.True(slow.Total > 0f && slow.Losses == 0, $"the drive did not bank a clean chain: {slow}");
        Assert.Equal(slow with { MaxAngle = 0f }, fast with { MaxAngle = 0f });
        // The largest angle may differ in its last digits: the wheels' mounts are taken from the drawn (interpolated) pose.
        Assert.Equal(slow.MaxAngle, fast.MaxAngle, 2);
    }
}
