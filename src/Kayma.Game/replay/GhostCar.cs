using System.Numerics;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Game.Replay;

/// <summary>
/// The map's personal-best run as a translucent car that drives beside the player's from the same start, step for
/// step: a model without a body, so nothing collides with it. Shown while the pause menu's switch is on and the
/// map has a best run kept.
/// </summary>
public sealed class GhostCar : Script, IFixedStepObserver
{
    public const string ObjectName = "hayalet";
    public static readonly Vector4 Tint = new(0.55f, 0.85f, 1f, 0.35f);

    public string map = "";
    public GhostTrack? track;
    SceneObject? model;
    int step;
    // The best run is played again on a worker (some 0.4 s for 3 minutes of it): the map starts without waiting,
    // and the ghost, built with the map, shows at the drive's step once its track is ready.
    Task? making;
    GhostTrack? made;
    readonly CancellationTokenSource leaving = new();

    /// <summary>Steps the drive has run since the map started: the ghost's place on its track.</summary>
    public int Step => step;
    public SceneObject? Model => model;

    /// <summary>True while the best run is still being played again on its worker.</summary>
    public bool Preparing => making is not null;

    /// <summary>For tests: waits at most that long for the worker; the next frame shows the ghost.</summary>
    internal bool WaitReady(TimeSpan bound) => making is not { } work || work.Wait(bound);

    protected override void Start()
    {
        Engine.AddStepObserver(this);
        if (track is null && ReplaySession.Of(Engine).FolderFor(Engine) is { } folder && File.Exists(ReplayArchive.BestPath(folder, map)))
        {
            Replay replay;
            try { replay = ReplayFile.Read(ReplayArchive.BestPath(folder, map)); }
            catch (ReplayFormatException e)
            {
                Log.Warning($"ghost of {map} not shown: {e.Message}");
                return;
            }
            Build(replay.Header.Car);
            var caller = Engine;
            var stop = leaving.Token;
            making = Task.Run(() => made = GhostTrack.Of(replay, caller, stop));
            return;
        }
        Appear();
    }

    void Appear()
    {
        if (track is null || track.Count == 0) return;
        // Shown mid-drive, once its worker is done: the line is written without making a string.
        new LogLine(stackalloc char[160]).Add("ghost of ").Add(map).Add(": ").Add(track.Count).Add(" steps from ")
            .Add(track.Positions[0]).Add(" to ").Add(track.Positions[^1]).Write(LogLevel.Info);
        if (model is null) Build(track.Car);
        Show();
    }

    /// <summary>The translucent model, hidden until its track says where it is.</summary>
    void Build(int car)
    {
        model = Assets.CarModels.Build(Engine, car).Root;
        model.Name = ObjectName;
        model.Transform.SetParent(Transform, worldPositionStays: false);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
            r.Material = new Material { Name = "hayalet", Shader = ShaderKind.Transparent, Color = Tint };
        model.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Engine.RemoveStepObserver(this);
        leaving.Cancel();
    }

    public bool BeforeFixedStep() => true;

    public void AfterFixedStep() => step++;

    protected override void LateUpdate()
    {
        if (making is { IsCompleted: true } done)
        {
            making = null;
            if (done.IsFaulted) Log.Warning($"ghost of {map} not shown: {done.Exception?.GetBaseException().Message}");
            track = made;
            Appear();
        }
        Show();
    }

    void Show()
    {
        if (model is null || track is null) return;
        bool on = PlayerSettings.Ghost && step < track.Count;
        if (model.ActiveSelf != on) model.SetActive(on);
        if (!on) return;
        // Between the last step and the next, as the car's own body is drawn.
        int i = Math.Clamp(step - 1, 0, track.Count - 1), j = Math.Min(i + 1, track.Count - 1);
        float t = step == 0 ? 0f : Engine.StepFraction;
        model.Transform.SetPositionAndRotation(Vector3.Lerp(track.Positions[i], track.Positions[j], t),
            Quaternion.Slerp(track.Rotations[i], track.Rotations[j], t));
    }
}
