using Kayma.Game.Replay;
using Kayma.Game.Tests.Maps;
using Kayma.Game.Tests.Support;
using Kayma.Platform.Physics;

namespace Kayma.Game.Tests.Replays;

/// <summary>Records a scripted drive on a map and verifies replays on fresh engines, as `--verify` does.</summary>
static class ReplayRig
{
    /// <summary>
    /// A drive that touches every recorded event: throttle, both steering keys, handbrake, boost, a reset, a
    /// tuning change while paused, an empty tank. Frames are of uneven length, as a window's are.
    /// </summary>
    public static Replay.Replay Record(string map, int car, float seconds = 12f)
    {
        // A quarter litre burns in 10 s: the tank runs dry before the end.
        using var rig = new MapRig(map, car, fuel: 0.25f, realtime: true);
        var rng = new Random(car * 31 + map.Length);
        var cam = rig.Camera;
        int frame = 0;
        for (float t = 0f; t < seconds; frame++)
        {
            float dt = 1f / 60f * (0.5f + (float)rng.NextDouble() * 1.5f);
            t += dt;
            cam.CarAccelForward(t > 1.5f && t % 6f < 4.5f ? 1f : 0f);
            cam.CarSteer(t % 3f < 1f ? -1f : t % 3f < 2f ? 0f : 1f);
            cam.CarHandBrake(t % 5f > 4f);
            cam.CarShift(t % 7f > 5f);
            if (frame == 420) cam.RestCar();
            if (frame == 500)
            {
                cam.duraklatmenübutonu();
                rig.Camera.carScript!.SetDriveTrain(2);
                rig.Game.Engine.RunFrame(dt);
                cam.devametbutonu();
            }
            rig.Game.Engine.RunFrame(dt);
        }
        return rig.Engine.FindComponents<ReplayRecorder>()[0].Snapshot();
    }

    /// <summary>Verifies a replay on a fresh headless engine, as the game's `--verify` does.</summary>
    public static (int Code, string Message) Verify(Replay.Replay replay)
    {
        using var game = new GameFixture();
        game.Engine.Physics = new PhysicsWorld(game.Engine);
        GameSetup.Register(game.Engine);
        return ReplayVerify.Run(game.Engine, replay);
    }

    public static Replay.Replay RoundTrip(Replay.Replay replay)
    {
        using var ms = new MemoryStream();
        ReplayFile.Write(ms, replay, null);
        return ReplayFile.Read(ms.ToArray());
    }
}
