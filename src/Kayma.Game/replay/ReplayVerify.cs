using Kayma.Platform.Engine;

namespace Kayma.Game.Replay;

/// <summary>Re-simulates a replay headless as fast as it runs and checks every hash.</summary>
public static class ReplayVerify
{
    public const int Verified = 0, Diverged = 3, Unreadable = 2;
    /// <summary>Game seconds a frame counts while verifying: 50 steps, with few frames between them.</summary>
    const float FrameScale = 60f;

    /// <summary>Plays the replay on a fresh engine (its scenes registered, a store in memory); the exit code and one line saying why.</summary>
    public static (int Code, string Message) Run(Engine engine, Replay replay)
    {
        if (!ReplayStart.Prepare(engine, replay, verify: true, out var error)) return (Unreadable, error!);
        var session = ReplaySession.Of(engine);
        engine.MaxStepsPerFrame = 64;
        // A frame per 50 steps, and as many again for a car that is never spawned.
        long frames = 0, limit = replay.Steps.Length / 50 + 600;
        while (!session.Finished && session.DivergedAt is null && frames++ < limit)
        {
            engine.Time.TimeScale = FrameScale;
            engine.RunFrame();
        }
        if (session.DivergedAt is int step)
            return (Diverged, $"replay diverges at step {step} (its hash differs; the one at step {step - Replay.HashEvery} matched)");
        if (!session.Finished) return (Diverged, $"replay did not play to its end ({replay.Steps.Length} steps)");
        return (Verified, $"replay verified: {replay.Steps.Length} steps, {replay.Hashes.Length} hashes match, end hash {session.EndHash:x16}");
    }
}
