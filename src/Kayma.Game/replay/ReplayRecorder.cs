using Kayma.Game.Driving;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Store;

namespace Kayma.Game.Replay;

/// <summary>
/// Records a single-player drive: every fixed step's inputs, and the car's state hash every
/// <see cref="Replay.HashEvery"/> steps. Written to the replays folder when the drive ends (the map is left or the
/// game quits). It reseeds the engine's random numbers as the map is made, so a replay can draw them again.
/// </summary>
public sealed class ReplayRecorder : Script, IFixedStepObserver
{
    public VehicleCamera? cam;
    public string map = "";

    readonly StepLog steps = new();
    readonly List<ulong> hashes = new(4096);
    int seed;
    DateTime started;
    float bestAtStart;
    CarTune startTune, lastTune;
    GearState gearAfter;
    float? pendingReset;
    bool saved;

    protected override void OnCreate()
    {
        seed = Engine.Random.Next();
        Engine.Reseed(seed);
        started = DateTime.UtcNow;
    }

    protected override void Start()
    {
        bestAtStart = StoredSettings.GetFloat(StoreKeys.Rekor(map));
        if (cam is not null) cam.CarReset += OnReset;
        if (cam?.carScript is { } car)
        {
            startTune = lastTune = CarState.Tune(car);
            gearAfter = CarState.Gear(car);
        }
        Engine.AddStepObserver(this);
    }

    void OnReset(float yaw) => pendingReset = yaw;

    public bool BeforeFixedStep()
    {
        if (cam?.carScript is not { } car) return true;
        var s = CarState.Inputs(car);
        s.ResetYaw = pendingReset;
        pendingReset = null;
        var tune = CarState.Tune(car);
        if (tune != lastTune) s.Tune = lastTune = tune;
        var gear = CarState.Gear(car);
        if (gear != gearAfter) s.Gear = gear;
        steps.Add(s);
        return true;
    }

    public void AfterFixedStep()
    {
        if (cam?.carScript is not { } car) return;
        gearAfter = CarState.Gear(car);
        if (steps.Count % Replay.HashEvery == 0) hashes.Add(CarState.Hash(car));
    }

    protected override void OnApplicationQuit() => Save();

    protected override void OnDestroy()
    {
        Engine.RemoveStepObserver(this);
        if (cam is not null) cam.CarReset -= OnReset;
        Save();
    }

    /// <summary>The drive so far as a replay.</summary>
    public Replay Snapshot() => new()
    {
        Header = Header(),
        Steps = StepLog.Decode(steps.ToArray(), steps.Count),
        Hashes = [.. hashes],
    };

    ReplayHeader Header() => new(GameSetup.GameVersion, map, cam?.seçilenaraç ?? 0, startTune, seed, started,
        StoredSettings.GetString(StoreKeys.OyuncuIsmi));

    void Save()
    {
        if (saved || steps.Count == 0) return;
        saved = true;
        var session = ReplaySession.Of(Engine);
        if (session.FolderFor(Engine) is not { } folder) return;
        // The steps go to the file as the log holds them, not decoded again.
        var replay = new Replay
        {
            Header = Header(),
            Steps = [],
            Hashes = [.. hashes],
        };
        bool best = StoredSettings.GetFloat(StoreKeys.Rekor(map)) > bestAtStart;
        if (ReplayArchive.Keep(folder, replay, steps, best) is not null && best) StoredSettings.SetInt(StoreKeys.RekorTekrar(map), 1);
    }
}
