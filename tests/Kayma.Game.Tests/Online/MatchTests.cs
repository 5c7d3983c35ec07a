using System.Numerics;
using Kayma.Game.Chat;
using Kayma.Game.Driving;
using Kayma.Game.Effects;
using Kayma.Game.Garage;
using Kayma.Game.Online;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Render;

namespace Kayma.Game.Tests.Online;

/// <summary>Online matches with a real server: networked cars, their name tags, the match chat and leaving.</summary>
[Collection("online")]
public class MatchTests
{
    /// <summary>Both players through "PLAY FAST" onto one map, each with its own car and a copy of the other's.</summary>
    internal static (LobbyGame A, LobbyGame B) Meet(LobbyNet net)
    {
        var (a, b) = (net[0], net[1]);
        // A full tank, as the menu's first-run grant would give.
        foreach (var g in net.Games) g.Store.SetFloat(StoreKeys.YakıtKayıt, 10f);
        net.Until(() => a.InLobby && b.InLobby, "both in the lobby");
        a.Click(Paths.Main + "/hızlıoynabutonu");
        net.Until(() => a.Scene.StartsWith("oyunsahnesi") && OwnCar(a) is not null, "first player drives");
        // The first player's skid marks are laid before the second comes, whose car then joins them late.
        net.Until(() => a.Engine.FindComponents<Skidmarks>() is [{ skidmake: true }], "skid marks laid");
        net.Until(() => b.RoomRows.Contains(ağabağlan.HızlıOdaİsmi), "PLAY FAST listed");
        b.Click(Paths.Main + "/hızlıoynabutonu");
        net.Until(() => b.Scene == a.Scene && Cars(a).Count == 2 && Cars(b).Count == 2, "each sees two cars");
        return (a, b);
    }

    static List<SceneObject> Cars(LobbyGame g) =>
        g.Engine.FindAllWithTag(CarTemplates.CarTag).Where(o => !o.IsDestroying && o.GetComponent<NetworkViewComponent>() is not null).ToList();
    static SceneObject? OwnCar(LobbyGame g) => Cars(g).Find(o => o.GetComponent<NetworkViewComponent>()!.IsMine);
    internal static SceneObject? CopyOf(LobbyGame g, string owner) => Cars(g).Find(o => o.GetComponent<NetworkViewComponent>()!.Owner?.NickName == owner);
    static VehicleCamera Camera(LobbyGame g) => g.Engine.FindComponents<VehicleCamera>().Single();

    /// <summary>Holds a car in a 40° slide at 12 m/s (43 on the dashboard): a drift whatever the tyres would do.</summary>
    static void Slide(VehicleControl car)
    {
        var body = car.myRigidbody;
        var heading = car.Transform.EulerAngles.Y + 40f;
        var v = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f)) * 12f;
        body.Velocity = v with { Y = body.Velocity.Y };
        body.AngularVelocity = Vector3.Zero;
    }

    [Fact]
    public void Players_meet_on_one_map_and_each_sees_the_other_drive_with_its_inputs_and_name()
    {
        using var net = new LobbyNet("Ayla", "Bora");
        var (a, b) = Meet(net);
        Assert.Null(a.Engine.Find(Kayma.Game.Scenes.Maps.DrivingMap.Placeholder));
        var own = OwnCar(a)!;
        var copy = CopyOf(b, "Ayla")!;
        // Spawned at one of the map's points: the copy starts where the owner is.
        net.Until(() => Vector3.Distance(copy.Transform.Position, own.Transform.Position) < 1f, "copy placed at the owner's car");

        var start = own.Transform.Position;
        a.Do(() => { Camera(a).CarAccelForward(1f); Camera(a).CarSteer(0.6f); });
        net.Until(() => Vector3.Distance(own.Transform.Position, start) > 15f, "the owner drives off", 20000);
        // The copy follows closely, runs on the relayed inputs, and turns its wheels and engine with them.
        net.Until(() => Vector3.Distance(copy.Transform.Position, own.Transform.Position) < 3f, "copy keeps up");
        var remote = copy.GetComponent<VehicleControl>()!;
        Assert.Equal(1f, remote.accelFwd);
        Assert.Equal(0.6f, remote.steerAmount);
        Assert.True(remote.motorRPM > 500f, $"engine of the copy at {remote.motorRPM} rpm");
        Assert.True(remote.carSounds.LowEngine.IsPlaying || remote.carSounds.HighEngine.IsPlaying);
        var sync = copy.GetComponent<CarNetworkSync>()!;
        Assert.True(sync.IsRemote);
        // It follows by steering, not by jumps: a loaded machine can hold the relay long enough for one catch-up jump,
        // a copy that only jumped would need one every 6 m of the drive.
        Assert.True(sync.Snaps <= 1, $"the copy jumped {sync.Snaps} times");
        Assert.Equal(4, CopyOf(a, "Bora")!.GetComponentsInChildren<WheelSkidmarks>().Count);

        // The light bar follows the owner's switch.
        var bar = (PoliceLights)remote.polisışığısınıfı!;
        foreach (bool on in new[] { true, false, true })
        {
            a.Do(() => Camera(a).PoliceLightSwitch());
            net.Until(() => bar.activeLight == on, $"copy's lights {(on ? "on" : "off")}");
        }

        // Name tags: the owner's nickname on the other screen, the template's empty text on one's own.
        var tagOnB = copy.Transform.Find(OnlineCar.NameTag)!;
        Assert.Equal("Ayla", tagOnB.SceneObject.GetComponent<WorldLabel>()!.Text);
        Assert.Equal("", own.Transform.Find(OnlineCar.NameTag)!.SceneObject.GetComponent<WorldLabel>()!.Text);
        Assert.Equal("Bora", CopyOf(a, "Bora")!.Transform.Find(OnlineCar.NameTag)!.SceneObject.GetComponent<WorldLabel>()!.Text);
        var camRotation = b.Engine.FindComponents<Camera>().Single(c => c.IsMain).Transform.Rotation;
        Assert.True(MathF.Abs(Quaternion.Dot(tagOnB.Rotation, camRotation)) > 0.9999f, "the tag turns with the camera");

        // The fuel and drift of each game belong to its own car only.
        Assert.Same(own.GetComponent<VehicleControl>(), a.Engine.FindComponents<yakıtkontrol>().Single().araçkontrolsınıfı);
        Assert.Same(OwnCar(b)!.GetComponent<VehicleControl>(), b.Engine.FindComponents<yakıtkontrol>().Single().araçkontrolsınıfı);
    }

    [Fact]
    public void The_combo_scores_ones_own_car_online_and_never_a_copy_of_another_players()
    {
        using var net = new LobbyNet("Ayla", "Bora");
        var (a, b) = Meet(net);
        var combo = a.Engine.FindComponents<kombo>().Single();
        var own = OwnCar(a)!.GetComponent<VehicleControl>()!;
        var copy = CopyOf(a, "Bora")!.GetComponent<VehicleControl>()!;
        Assert.Same(own, combo.araçkontrolsınıfı);

        // Bora's car is held in a 40° slide at 43 km/h; Ayla's combo, pointed at the copy of Bora's car, counts none of it.
        var boras = OwnCar(b)!.GetComponent<VehicleControl>()!;
        float before = a.Do(() => { combo.araçkontrolsınıfı = copy; return combo.zincir.DriveSeconds; });
        net.Until(() =>
        {
            b.Do(() => Slide(boras));
            return a.Do(() =>
            {
                kombo.Measure(copy.myRigidbody, out float angle, out float speed, out _);
                return angle > 20f && speed > 30f;
            });
        }, "the copy drifts", 20000);
        for (int i = 0; i < 120; i++)
        {
            b.Do(() => Slide(boras));
            net.Rounds(1);
        }
        a.Do(() =>
        {
            Assert.False(combo.zincir.Running);
            Assert.Equal(before, combo.zincir.DriveSeconds);   // not even stepped
            Assert.Null(copy.GetComponent<komboçarpışma>());
        });

        // Her own car, held in the same slide, is scored.
        a.Do(() => combo.araçkontrolsınıfı = own);
        net.Until(() => a.Do(() => { Slide(own); return combo.zincir.Running; }), "Ayla's own chain runs", 20000);
        a.Do(() => Assert.NotNull(own.GetComponent<komboçarpışma>()));
    }

    [Fact]
    public void Each_copy_shows_its_owners_paint_wheels_and_stance_while_tuning_stays_the_owners_own()
    {
        using var net = new LobbyNet("Ayla", "Bora");
        var ayla = new CarLook(0xD0201C, 1, 0xD4AF37, -4f, true);
        var bora = new CarLook(0x4CBB3F, 2, 0x2A2B2E, 2f, false);
        Garage(net[0], ayla);
        Garage(net[1], bora);
        net[0].Store.SetFloat("araç0.güç", 200f);
        var (a, b) = Meet(net);

        araçgörünümü LookOf(SceneObject car) => car.GetComponent<araçgörünümü>()!;
        net.Until("each copy in its owner's look",
            ("Ayla's car on Bora's screen", () => LookOf(CopyOf(b, "Ayla")!).Görünüm == ayla),
            ("Bora's car on Ayla's screen", () => LookOf(CopyOf(a, "Bora")!).Görünüm == bora));
        var copy = CopyOf(b, "Ayla")!;
        Assert.Equal(new Vector4(0xD0 / 255f, 0x20 / 255f, 0x1C / 255f, 1f), copy.Transform.Find("body")!.SceneObject.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(ayla, LookOf(OwnCar(a)!).Görünüm);
        Assert.Equal(200f, OwnCar(a)!.GetComponent<VehicleControl>()!.carSetting.carPower);
        Assert.Equal(CarTemplates.Tuning[0].CarPower, copy.GetComponent<VehicleControl>()!.carSetting.carPower);

        static void Garage(LobbyGame g, CarLook look)
        {
            g.Store.SetInt("araç0.renk", look.Paint);
            g.Store.SetInt("araç0.jant", look.Rim);
            g.Store.SetInt("araç0.jantrenk", look.RimColor);
            g.Store.SetFloat("araç0.yükseklik", look.Height);
            g.Store.SetInt("araç0.şerit", look.Stripe ? 1 : 0);
        }
    }

    [Fact]
    public void Cars_pass_through_each_other_at_first_then_collide_after_the_switch()
    {
        using var net = new LobbyNet("Ayla", "Bora");
        var (a, b) = Meet(net);
        var own = OwnCar(a)!;
        Assert.Equal(OnlineCar.SpawnLayer, own.Layer);
        net.Until(() => a.Logged("girdi"), "collision switch after 5 s", 20000);
        Assert.Equal(0, own.Layer);
        Assert.All(own.Transform.Children, c => Assert.Equal(0, c.SceneObject.Layer));
        // Copies stay on the spawn layer, which hits layer 0 but not itself.
        var copy = CopyOf(a, "Bora")!;
        Assert.Equal(OnlineCar.SpawnLayer, copy.Layer);
        var physics = (Kayma.Platform.Physics.PhysicsWorld)a.Engine.Physics!;
        Assert.True(physics.GetIgnoreLayerCollision(OnlineCar.SpawnLayer, OnlineCar.SpawnLayer));
        Assert.False(physics.GetIgnoreLayerCollision(0, OnlineCar.SpawnLayer));

        // Now Ayla's car, put behind the copy of Bora's standing car, drives into it and is stopped by it.
        var hits = own.AddComponent(new HitRecorder());
        a.Do(() =>
        {
            var behind = copy.Transform.Position - copy.Transform.Forward * 9f + new Vector3(0, 0.3f, 0);
            own.Transform.SetPositionAndRotation(behind, copy.Transform.Rotation);
            Camera(a).CarAccelForward(1f);
        });
        net.Until(() => hits.Hit.Contains(copy), "Ayla's car hits the copy", 20000);
        Assert.True(Vector3.Distance(copy.Transform.Position, own.Transform.Position) > 2f, "the cars do not pass through each other");
    }

    sealed class HitRecorder : Script
    {
        public readonly HashSet<SceneObject> Hit = [];
        protected override void OnCollisionBegin(Kayma.Platform.Physics.Collision collision) => Hit.Add(collision.Transform.Root.SceneObject);
    }

    [Fact]
    public void The_match_chat_takes_the_rooms_channel_and_leaving_through_the_pause_menu_ends_in_the_menu_offline()
    {
        using var net = new LobbyNet("Ayla", "Bora");
        var (a, b) = Meet(net);
        Assert.True(a.Active("Canvas/sohbetpaneli"));
        net.Until(() => a.Chat?.SelectedChannel == ağabağlan.HızlıOdaİsmi && b.Chat?.SelectedChannel == ağabağlan.HızlıOdaİsmi, "room channel in the match");
        a.Click("Canvas/sohbetpaneli/sohbetaçkapatbutonu");
        net.Rounds(30);
        a.Type("Canvas/sohbetpaneli/mesajgirişi", "selam", enter: true);
        net.Until(() => b.Text("Canvas/sohbetpaneli/mesajlistesi/Content/mesajlar").Contains("selam"), "line reaches the other player");

        a.Input.KeyPress(Platform.Input.Key.Escape);
        a.Frame();
        a.Click("Canvas/duraklatmenü/panel/anamenü");
        net.Until(() => a.Scene == GameSetup.MenuScene && !a.Client.IsConnected, "menu, disconnected");
        net.Until(() => a.Store.GetInt(StoreKeys.ÇokOyunculuyaGirişKontrolü) == 0, "next drive offline");
        // The other player sees the car go.
        net.Until(() => Cars(b).Count == 1, "the leaver's car removed");
        Assert.Equal(1f, a.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_copy_clamps_hostile_inputs_to_what_the_car_can_do()
    {
        using var net = new LobbyNet("Ayla", "Bora");
        var (a, b) = Meet(net);
        var sender = OwnCar(a)!.GetComponent<NetworkViewComponent>()!;
        var honest = sender.Capture!;
        byte[] extra = [];
        // Ayla's game plays a hostile client: its car's extra state is whatever the test says.
        a.Do(() => sender.Capture = () => { var s = honest(); s.Extra = extra; return s; });
        var copy = CopyOf(b, "Ayla")!.GetComponent<VehicleControl>()!;

        extra = CarInputsTests.Raw(3f, -7f, 1e6f, 1);
        net.Until(() => copy.brake, "the hostile inputs arrive");
        net.Rounds(30);
        Assert.Equal((1f, -1f, 1f), (copy.accelFwd, copy.accelBack, copy.steerAmount));
        Assert.InRange(copy.steer, -1f, 1f);

        extra = CarInputsTests.Raw(float.NaN, float.NegativeInfinity, float.NaN, 2);
        net.Until(() => copy.shift && !copy.brake, "non-finite inputs arrive");
        net.Rounds(30);
        Assert.Equal((0f, 0f, 0f), (copy.accelFwd, copy.accelBack, copy.steerAmount));
        Assert.True(float.IsFinite(copy.steer) && float.IsFinite(copy.motorRPM));
    }
}
