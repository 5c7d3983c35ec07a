namespace Kayma.Platform.Engine;

/// <summary>
/// Sees every fixed step from outside the scripts: before the step's FixedUpdates (what the step is about to be
/// given) and after its physics (what it made of it). Recording and replaying a drive hang off these.
/// </summary>
public interface IFixedStepObserver
{
    /// <summary>Before the step's FixedUpdates. False holds the fixed steps: none runs until the next frame asks again.</summary>
    bool BeforeFixedStep();

    /// <summary>After the step's physics and contact notifications.</summary>
    void AfterFixedStep();
}

// The observers and the knobs a replay needs on the fixed-step loop.
public sealed partial class Engine
{
    readonly List<IFixedStepObserver> stepObservers = [];

    /// <summary>Fixed steps run since the engine started.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>At most this many fixed steps per frame (a seek raises it with the time scale to run ahead).</summary>
    public int MaxStepsPerFrame { get; set; } = MaxFixedSteps;

    public void AddStepObserver(IFixedStepObserver observer)
    {
        if (!stepObservers.Contains(observer)) stepObservers.Add(observer);
    }

    public void RemoveStepObserver(IFixedStepObserver observer) => stepObservers.Remove(observer);

    /// <summary>Starts the engine's random numbers afresh from a seed, so what follows draws the same numbers again.</summary>
    public void Reseed(int seed) => Random = new Random(seed);

    bool StepAllowed()
    {
        bool go = true;
        for (int i = 0; i < stepObservers.Count; i++) go &= stepObservers[i].BeforeFixedStep();
        return go;
    }

    void StepDone()
    {
        FixedStepCount++;
        for (int i = 0; i < stepObservers.Count; i++) stepObservers[i].AfterFixedStep();
    }
}

public sealed partial class Engine
{
    /// <summary>How far this frame stands between the last fixed step and the next, 0..1: for drawing between steps.</summary>
    public float StepFraction => Math.Clamp(fixedAccumulator / GameTime.FixedStep, 0f, 1f);
}
