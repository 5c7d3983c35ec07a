using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;

namespace Kayma.Game.Scenes;

/// <summary>
/// The test ground with all three cars side by side and <see cref="CarSwitch"/> on the camera: keys 1, 2 and 3
/// choose the driven and followed car (keyboard control).
/// </summary>
public static class CarSwitchGround
{
    public const string Name = "testground-cars";

    public static void Register(Kayma.Platform.Engine.Engine engine) => engine.Scenes.Register(Name, Build);

    static void Build(SceneBuildContext ctx)
    {
        var engine = ctx.Engine;
        TestGroundScene.Build(ctx, null);
        var cars = new Transform[CarTemplates.SinglePlayer.Length];
        for (int i = 0; i < cars.Length; i++)
        {
            var car = engine.Instantiate(CarTemplates.SinglePlayer[i], TestGroundScene.Spawn + new Vector3((i - 1) * 6f, 0, 0), Quaternion.Identity)!;
            var vc = car.GetComponent<VehicleControl>()!;
            vc.controlMode = ControlMode.simple;
            vc.doğmaesnasındaseslerikapat = true;
            cars[i] = car.Transform;
        }
        var camera = engine.Find("Main Camera")!;
        // The chase camera holds the switch's choice; the test ground's own follow camera shows it.
        var chase = camera.AddComponent(new VehicleCamera());
        chase.Enabled = false;
        var follow = camera.AddComponent(new TestGroundCamera());
        var sw = camera.AddComponent(new CarSwitch { Cars = cars, MyCamera = camera.Transform });
        camera.AddComponent(new CarSwitchKeys { carSwitch = sw, chase = chase, follow = follow });
        sw.CurrentCarActive(0);
        follow.target = chase.target;
    }
}

/// <summary>Keys 1..3 pick a car through <see cref="CarSwitch"/>.</summary>
public sealed class CarSwitchKeys : Script
{
    public CarSwitch? carSwitch;
    public VehicleCamera? chase;
    public TestGroundCamera? follow;
    static readonly Key[] keys = [Key.One, Key.Two, Key.Three];

    protected override void Update()
    {
        for (int i = 0; i < keys.Length; i++)
            if (Input.WasPressed(keys[i])) carSwitch?.CurrentCarActive(i);
        if (follow is not null && chase is not null) follow.target = chase.target;
    }
}
