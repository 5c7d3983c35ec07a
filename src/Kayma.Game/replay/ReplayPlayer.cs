using Kayma.Game.Driving;
using Kayma.Platform.Engine;

namespace Kayma.Game.Replay;

/// <summary>
/// Plays a replay on its map: before each fixed step the car is given that step's recorded inputs and events,
/// and every <see cref="Replay.HashEvery"/> steps its state is checked against the recording's hash. The
/// fixed steps stop when the replay ends, or while a seek holds at its target.
/// </summary>
public sealed class ReplayPlayer : Script, IFixedStepObserver
{
    public VehicleCamera? cam;
    public Replay replay = null!;

    ReplaySession session = null!;

    /// <summary>Steps played so far: the step the next fixed step plays.</summary>
    public int Step { get; private set; }

    /// <summary>Hold the fixed steps once this step is reached (a seek, or a paused frame-by-frame view).</summary>
    public int? HoldAt { get; set; }

    public VehicleControl? Car => cam?.carScript;

    protected override void OnCreate()
    {
        session = ReplaySession.Of(Engine);
        replay ??= session.Playing!;
        Engine.Reseed(replay.Header.Seed);
    }

    protected override void Start()
    {
        // The recording says when the spawn blink showed the car; the camera's own blink would count frames.
        if (cam is not null) cam.kontrol = true;
        Engine.AddStepObserver(this);
    }

    protected override void OnDestroy() => Engine.RemoveStepObserver(this);

    public bool BeforeFixedStep()
    {
        if (Step >= replay.Steps.Length)
        {
            session.Finished = true;
            return false;
        }
        if (HoldAt is int hold && Step >= hold) return false;
        if (Car is not { } car) return true;
        if (Step == 0) CarState.Apply(replay.Header.Tune, car);
        ref readonly var s = ref replay.Steps[Step];
        CarState.Apply(s, car);
        if (s.ResetYaw is float yaw) cam!.ResetCar(yaw);
        return true;
    }

    public void AfterFixedStep()
    {
        if (Step >= replay.Steps.Length) return;
        Step++;
        if (Car is not { } car) return;
        if (Step == replay.Steps.Length) session.EndHash = CarState.Hash(car);
        if (Step % Replay.HashEvery != 0 || session.DivergedAt is not null) return;
        if (CarState.Hash(car) != replay.Hashes[Step / Replay.HashEvery - 1]) session.DivergedAt = Step;
    }
}
