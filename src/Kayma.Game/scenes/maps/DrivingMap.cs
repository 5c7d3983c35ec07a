using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Game.Driving;
using Kayma.Game.Progress;
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Maps;

/// <summary>
/// The parts every driving map shares: the car spot and placeholder car, spawn and respawn points, boundary
/// triggers, the fuel and drift components, the camera with <see cref="VehicleCamera"/>, the HUD and its panels.
/// </summary>
static class DrivingMap
{
    public const string CarSpot = "araçoyundakikonumu", SpawnList = "ilkdoğmakonumlistesi", Fuel = "yakıt kontrol",
        Drift = "driftskor", Camera = "Main Camera", Canvas = "Canvas", Filming = "çekimiçin", Placeholder = "yer tutucu araç";

    public static void Build(SceneBuildContext ctx, Func<Kayma.Platform.Engine.Engine, MapLayout> terrain)
    {
        var engine = ctx.Engine;
        engine.Physics ??= new PhysicsWorld(engine);
        (engine.Physics as PhysicsWorld)?.IgnoreLayerCollision(Kayma.Game.Online.OnlineCar.SpawnLayer, Kayma.Game.Online.OnlineCar.SpawnLayer);
        RenderWorld.Of(engine).Settings.Reset();
        var layout = terrain(engine);
        ctx.Progress(0.6f);
        ctx.PrepareRendering();

        var sun = new SceneObject(engine, "güneş");
        sun.Transform.EulerAngles = layout.SunEuler;
        sun.AddComponent(new Light { Type = LightType.Directional, Intensity = layout.SunIntensity, Color = layout.SunColor });

        var spot = Point(engine, CarSpot, layout.CarSpot, layout.CarYaw);
        Point(engine, sınır.RespawnName, layout.Respawn, layout.CarYaw);
        var spawns = new SceneObject(engine, SpawnList);
        var spawnPoints = new List<Transform>();
        for (int i = 0; i < layout.Spawns.Length; i++)
        {
            var p = Point(engine, "doğmakonumu" + i, layout.Spawns[i].At, layout.Spawns[i].Yaw);
            p.SetParent(spawns.Transform);
            spawnPoints.Add(p);
        }
        Boundaries(engine, layout);

        // A parked car stands in until the chosen one is spawned.
        var placeholder = CarModels.Build(engine, 1).Root;
        placeholder.Name = Placeholder;
        placeholder.Tag = CarTemplates.CarTag;
        placeholder.Transform.Position = layout.CarSpot + new Vector3(0, 0.1f, 0);
        placeholder.Transform.EulerAngles = new Vector3(0, layout.CarYaw, 0);

        var drift = new SceneObject(engine, Drift).AddComponent(new driftskor());
        var combo = new SceneObject(engine, kombo.ObjectName).AddComponent(new kombo());
        var fuelObject = new SceneObject(engine, Fuel);
        var beep = fuelObject.AddComponent(new AudioSource { Clip = GameSounds.Shared[GameSounds.Beep], Loop = true, Volume = 0.6f });
        var fuel = fuelObject.AddComponent(new yakıtkontrol { beepuyarısesi = beep, driftskorsınıfı = drift });

        var camObject = new SceneObject(engine, Camera);
        camObject.Transform.Position = layout.CarSpot + new Vector3(0, 3f, -6f);
        camObject.AddComponent(new Kayma.Platform.Render.Camera { IsMain = true, FieldOfView = 60f, FarClip = 1200f });
        var cam = new VehicleCamera
        {
            araçoyundakikonumu = spot,
            ilkdoğmakonumlistesi = spawnPoints,
            yakıtkontrolsınıfı = fuel,
            driftskorsınıfı = drift,
            kombosınıfı = combo,
            // Everything but the car itself keeps the lens out: the ground and hillsides too, not only walls.
            lineOfSightMask = Physics.DefaultLayers,
            // A longer chase than the component's default keeps the car clear of the dashboard.
            distance = 7.5f,
        };
        ctx.Progress(0.8f);

        var canvas = UiFactory.Canvas(engine, Canvas);
        canvas.Navigation = true;
        var hud = DrivingHud.Build(canvas.Transform, cam, fuel, drift, combo);
        // The chat only lives in online matches; single-player keeps the empty panel, which the camera hides.
        bool online = StoredSettings.GetInt(StoreKeys.ÇokOyunculuyaGirişKontrolü) != 0;
        cam.sohbetpaneli = online
            ? Lobby.ChatPanel.Build(canvas.Transform, inGame: true).SceneObject
            : DrivingMenus.ChatPanel(canvas.Transform);
        // The filming button stays reachable: it is moved out of the button row that filming hides, and before the
        // panels are built, so the pause overlay covers it like the rest of the HUD.
        hud.Filming.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        // Its slot is the row's fifth (140 px apart from 40 px off the edge); without a siren it takes the fourth.
        var recSlot = new Vector2(-600, -40);
        hud.Filming.GetComponent<UiRect>()!.Place(HudUi.TopRight, new Vector2(120, 120), recSlot);
        hud.Filming.AddComponent(new RecordSlot { siren = cam.polisışığıbutonu, withSiren = recSlot, withoutSiren = recSlot + new Vector2(140, 0) });
        // Photo mode is a single-player's: an online match does not stand still for it.
        var photo = online ? null : new Photo.PhotoMode { cam = cam, panel = Photo.PhotoPanel.Build(engine) };
        cam.duraklatmenü = DrivingMenus.PausePanel(canvas.Transform, cam, combo, photo is null ? null : photo.FromPauseMenu);
        (cam.ayarlarmenüsü, cam.dropdown) = DrivingMenus.SettingsPanel(canvas.Transform, cam);
        fuel.yakıtbittimarketekranı = DrivingMenus.FuelShop(canvas.Transform, fuel);
        hud.Pause.OnClick += cam.duraklatmenübutonu;

        var filming = canvas.SceneObject.AddComponent(new çekimiçin
        {
            nesnebir = hud.Controls, nesneiki = hud.Steering, nesneüç = hud.Dashboard,
            nesnedört = hud.Scores, nesnebeş = hud.Buttons,
            // Offline there is no chat for the filming switch to bring back.
            nesnealtı = online ? cam.sohbetpaneli : null,
        });
        hud.Filming.GetComponent<Button>()!.OnClick += filming.nesneleriaçkapat;
        if (online) ConnectionLostOverlay.Build(canvas.Transform, cam.anamenübutonu, inMatch: true);

        camObject.AddComponent(cam);
        camObject.AddComponent(new DrivingPad { cam = cam });
        camObject.AddComponent(new SkidmarksOnceShown { cam = cam });
        if (photo is not null)
        {
            photo.free = camObject.AddComponent(new FreeCamera());
            photo.free.Enabled = false;
            camObject.AddComponent(photo);
            Replay.ReplayHooks.Attach(engine, cam);
        }
        ctx.Progress(1f);
    }

    static Transform Point(Kayma.Platform.Engine.Engine engine, string name, Vector3 at, float yaw)
    {
        var o = new SceneObject(engine, name);
        o.Transform.Position = at;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return o.Transform;
    }

    /// <summary>Four trigger walls named "sınır" just outside the drivable rectangle.</summary>
    static void Boundaries(Kayma.Platform.Engine.Engine engine, MapLayout l)
    {
        const float thick = 4f;
        var min = l.AreaMin;
        var max = l.AreaMax;
        var c = (min + max) / 2f;
        var size = max - min;
        float h = l.BoundaryHeight;
        Wall(new Vector3(c.X, h / 2f - 5f, min.Y - thick / 2f), new Vector3(size.X + 2 * thick, h, thick));
        Wall(new Vector3(c.X, h / 2f - 5f, max.Y + thick / 2f), new Vector3(size.X + 2 * thick, h, thick));
        Wall(new Vector3(min.X - thick / 2f, h / 2f - 5f, c.Y), new Vector3(thick, h, size.Y));
        Wall(new Vector3(max.X + thick / 2f, h / 2f - 5f, c.Y), new Vector3(thick, h, size.Y));

        void Wall(Vector3 center, Vector3 s)
        {
            var o = new SceneObject(engine, sınır.BoundaryName);
            o.Transform.Position = center + new Vector3(0, 5f, 0);
            o.AddComponent(new BoxCollider { Size = s + new Vector3(0, 10f, 0), IsTrigger = true });
        }
    }
}

/// <summary>Physics layers of the maps.</summary>
static class MapLayers
{
    /// <summary>Walls, containers and buildings.</summary>
    public const int Scenery = 8;
}
