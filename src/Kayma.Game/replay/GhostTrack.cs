using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;

namespace Kayma.Game.Replay;

/// <summary>
/// Where a replay's car was after each of its steps, found by playing the replay on an engine of its own: the
/// ghost then only reads poses, so it costs the drive no physics and cannot touch it.
/// </summary>
public sealed class GhostTrack
{
    public required int Car { get; init; }
    public required Vector3[] Positions { get; init; }
    public required Quaternion[] Rotations { get; init; }

    public int Count => Positions.Length;

    sealed class Poses(ReplayPlayer player, List<Vector3> at, List<Quaternion> turn) : IFixedStepObserver
    {
        public bool BeforeFixedStep() => true;

        public void AfterFixedStep()
        {
            if (player.Car is not { } car) return;
            var rb = car.myRigidbody;
            // A hidden car (the spawn blink) keeps its last pose.
            at.Add(rb.Position);
            turn.Add(rb.Rotation);
        }
    }

    /// <summary>
    /// Plays the replay headless on a fresh engine; null when it cannot be played, or when <paramref name="stop"/>
    /// is cancelled (the map was left). The calling engine stays current, on any thread.
    /// </summary>
    public static GhostTrack? Of(Replay replay, Engine caller, CancellationToken stop = default)
    {
        var at = new List<Vector3>(replay.StepCount);
        var turn = new List<Quaternion>(replay.StepCount);
        using var store = Kayma.Platform.Store.Store.InMemory();
        var engine = new Engine(new EngineOptions { Headless = true, Seed = replay.Header.Seed }) { Store = store };
        try
        {
            engine.Physics = new PhysicsWorld(engine);
            GameSetup.Register(engine);
            if (!ReplayStart.Prepare(engine, replay, verify: true, out _)) return null;
            var player = engine.FindComponents<ReplayPlayer>()[0];
            var poses = new Poses(player, at, turn);
            engine.AddStepObserver(poses);
            var session = ReplaySession.Of(engine);
            engine.MaxStepsPerFrame = 64;
            for (int frames = 0; !session.Finished && frames < replay.StepCount / 50 + 600; frames++)
            {
                if (stop.IsCancellationRequested) return null;
                engine.Time.TimeScale = 60f;
                engine.RunFrame();
            }
            // Steps the player held back (none once finished) would leave the track short.
            while (at.Count > replay.StepCount) { at.RemoveAt(at.Count - 1); turn.RemoveAt(turn.Count - 1); }
        }
        finally
        {
            engine.Dispose();
            caller.MakeCurrent();
        }
        return new GhostTrack { Car = replay.Header.Car, Positions = [.. at], Rotations = [.. turn] };
    }
}
