using Kayma.Game.Driving;
using Kayma.Platform.Engine;

namespace Kayma.Game.Replay;

/// <summary>What a single-player map carries for replays: a recorder of the drive, or the player of a replay.</summary>
public static class ReplayHooks
{
    public const string ObjectName = "tekrar";

    public static void Attach(Engine engine, VehicleCamera cam)
    {
        var session = ReplaySession.Of(engine);
        var o = new SceneObject(engine, ObjectName);
        if (session.Playing is { } replay) o.AddComponent(new ReplayPlayer { cam = cam, replay = replay });
        else o.AddComponent(new ReplayRecorder { cam = cam, map = engine.Scenes.ActiveScene });
    }
}
