/*
 * Drives one car through a single scripted manoeuvre on a fixed spot and prints its state as it
 * goes, to show how a result came about. Run builds a headless session on a temporary store, lets
 * the scene run 30 frames, then hands its local Frame to HandbrakeDrift or Donut, which call it
 * once for each step they simulate. The driver's summary is printed last.
 */
using System.Numerics;
using Kayma.Game;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using static Kayma.Bench.FeelDrivers;
namespace Kayma.Bench;
public static class FeelDebug
{
    public static void Run(int index, string what)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kayma-feeldbg-" + Guid.NewGuid().ToString("N"));
        using var store = Kayma.Platform.Store.Store.Open(dir);
        store.SetString("oyuncuismi", "bench"); store.SetFloat("tamdoluyakıt", 10f); store.SetFloat("yakıtkayıt", 10f);
        store.SetInt("seçilenaraç", index);
        using var session = GameSession.Create(new GameOptions { Headless = true, Seed = 1 }, store, out _);
        var engine = session.Engine;
        engine.Scenes.LoadNow("oyunsahnesi1");
        for (int i = 0; i < 30; i++) engine.RunFrame();
        var car = engine.Find("Main Camera")!.GetComponent<VehicleCamera>()!.carScript!;
        int f = 0;
        void Frame()
        {
            engine.RunFrame();
            // The counter goes up after the test but before the text is built, so lines come at
            // frames 1, 7, 13 and so on, stamped 0.02, 0.12, 0.22 s.
            if (f++ % 6 == 0)
                Console.WriteLine($"{f / 60f:0.00} at {car.Transform.Position.X:0},{car.Transform.Position.Z:0} sp {car.speed:0} slide {car.slideAngle:0} rear {car.rearSlideAngle:0} front {car.frontSlideAngle:0} key {car.steerAmount:0} steer {car.steer:0.00} ang {car.wheels[0].collider.SteerAngle:0} acc {car.accel:0.00} hb {(car.brake?1:0)} slip {car.slip:0.00} yaw {car.myRigidbody.AngularVelocity.Y * 57.3f:0} g {car.currentGear} rpm {car.motorRPM:0} wr {car.wheels[2].collider.Rpm:0} wf {car.wheels[0].collider.Rpm:0}");
        }
        if (what == "drift") { Place(car, new Vector3(-245f, 1f, -110f), 0f); var d = HandbrakeDrift(car, Frame, 75f, 1); Console.WriteLine(d); }
        else if (what == "drift90") { Place(car, new Vector3(-250f, 1f, -22f), 90f); var d = HandbrakeDrift(car, Frame, 90f, -1); Console.WriteLine(d); }
        else { Place(car, new Vector3(-170f, 1f, -55f), 0f); Console.WriteLine(Donut(car, Frame)); }
    }
}
