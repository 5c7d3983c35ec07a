/*
 * Decides from the engine's ReplaySession whether a map replays a drive or records one, and
 * attaches the matching scripts to new scene objects. The session must be filled before this runs,
 * since the choice is made once, when Attach is called.
 */
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Game.Replay;

/// <summary>What a single-player map carries for replays: a recorder of the drive, or the player of a replay.</summary>
public static class ReplayHooks
{
    public const string ObjectName = "tekrar";

    public static void Attach(Engine engine, VehicleCamera cam)
    {
        var session = ReplaySession.Of(engine);
        var o = new SceneObject(engine, ObjectName);
        if (session.Playing is { } replay)
        {
            var player = o.AddComponent(new ReplayPlayer { cam = cam, replay = replay });
            // A verifying run needs only the player, which compares the hashes itself, so the
            // viewing cameras, controls and panel are left out.
            if (session.Verify) return;
            var free = cam.SceneObject.GetComponent<FreeCamera>()!;
            var cameras = cam.SceneObject.AddComponent(new ReplayCameras { cam = cam, free = free, posts = ReplayCameras.PostsOf(engine) });
            o.AddComponent(new ReplayControls { player = player, cameras = cameras, panel = ReplayPanel.Build(engine, replay) });
        }
        else
        {
            o.AddComponent(new ReplayRecorder { cam = cam, map = engine.Scenes.ActiveScene });
            new SceneObject(engine, GhostCar.ObjectName + " izi").AddComponent(new GhostCar { map = engine.Scenes.ActiveScene });
        }
    }
}
