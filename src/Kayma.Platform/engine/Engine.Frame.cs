namespace Kayma.Platform.Engine;

// One frame, in the fixed order every script can rely on.
public sealed partial class Engine
{
    const float HeadlessFrame = 1f / 60f;
    const int MaxFixedSteps = (int)(GameTime.MaxFrameTime / GameTime.FixedStep);
    float fixedAccumulator;

    /// <summary>Runs one frame. realDeltaSeconds is the wall time since the last frame; headless frames count 1/60 s.</summary>
    public void RunFrame(float realDeltaSeconds = HeadlessFrame)
    {
        if (Time.FrameCount < 2) StartTrace.Mark("frame: begin");
        MakeCurrent();
        var clock = Clock;
        clock?.Begin();
        float unscaled = Headless && !Options.Realtime ? HeadlessFrame : Math.Clamp(realDeltaSeconds, 0f, GameTime.MaxFrameTime);
        float dt = unscaled * Time.TimeScale;
        Time.UnscaledDeltaTime = unscaled;
        Time.DeltaTime = dt;
        Time.Elapsed += dt;
        Time.RealElapsed += unscaled;

        // 1. input, and the UI's pointer and focus events
        Input?.Poll(unscaled);
        Ui?.ProcessEvents();
        clock?.Mark(FramePhase.Input);

        // 2. what the services received
        foreach (var service in Services) service.Service();
        clock?.Mark(FramePhase.Services);

        // 3. start of everything that became active
        RunStarts();
        clock?.Mark(FramePhase.Starts);

        // 4. fixed steps
        fixedAccumulator += dt;
        int steps = 0;
        while (fixedAccumulator >= GameTime.FixedStep && steps < MaxStepsPerFrame)
        {
            if (!StepAllowed())
            {
                fixedAccumulator = 0f;
                break;
            }
            Time.InFixedStep = true;
            for (int i = 0; i < scripts.Count; i++)
            {
                var s = scripts[i];
                if (s.Steps.FixedUpdate && s.Started && s.IsActiveAndEnabled) RunStep(s, FrameStep.Fixed);
            }
            clock?.Mark(FramePhase.FixedScripts);
            Physics?.Step(GameTime.FixedStep);
            Time.InFixedStep = false;
            StepDone();
            fixedAccumulator -= GameTime.FixedStep;
            steps++;
        }
        // A frame longer than the cap drops the time it could not simulate.
        if (fixedAccumulator >= GameTime.FixedStep) fixedAccumulator %= GameTime.FixedStep;
        Physics?.Interpolate(fixedAccumulator / GameTime.FixedStep);
        clock?.Mark(FramePhase.Interpolate);

        // 5. delayed calls
        DelayedCalls.RunDue();
        clock?.Mark(FramePhase.DelayedCalls);

        // 6. update, late update
        for (int i = 0; i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (s.Steps.Update && s.Started && s.IsActiveAndEnabled) RunStep(s, FrameStep.Update);
        }
        clock?.Mark(FramePhase.Update);
        for (int i = 0; i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (s.Steps.LateUpdate && s.Started && s.IsActiveAndEnabled) RunStep(s, FrameStep.Late);
        }
        clock?.Mark(FramePhase.LateUpdate);
        foreach (var system in Systems) system.LateFrame(dt, unscaled);
        clock?.Mark(FramePhase.Systems);

        // 7. cameras, after-render, UI
        if (Time.FrameCount < 2) StartTrace.Mark("frame: render");
        Renderer.RenderFrame(this);
        if (Time.FrameCount < 2) StartTrace.Mark("frame: rendered");
        clock?.Mark(FramePhase.Render);

        // 8. end of frame
        EndFrame();
        if (clock is not null) { clock.Mark(FramePhase.EndFrame); clock.EndOfFrame(); }
        if (Time.FrameCount < 3) StartTrace.Mark("frame: end");
    }

    /// <summary>When set, each frame adds its time per phase to it (benchmarks).</summary>
    public FrameClock? Clock { get; set; }

    enum FrameStep { Fixed, Update, Late }

    // Per-frame steps run without a delegate, so a steady frame allocates nothing.
    void RunStep(Script s, FrameStep step)
    {
        try
        {
            switch (step)
            {
                case FrameStep.Fixed: s.FixedUpdate(); break;
                case FrameStep.Update: s.Update(); break;
                default: s.LateUpdate(); break;
            }
        }
        catch (Exception e)
        {
            var name = step switch { FrameStep.Fixed => nameof(Script.FixedUpdate), FrameStep.Update => nameof(Script.Update), _ => nameof(Script.LateUpdate) };
            Log.Error($"{s.GetType().Name}.{name} on '{s.SceneObject.Name}' failed: {e}");
        }
    }

    void RunStarts()
    {
        // Starts may activate more objects; those start in this same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var s = pendingStart[i];
            if (s.Started || !s.IsActiveAndEnabled) continue;
            s.Started = true;
            if (s.Steps.Start) Guard(s.Start, s, nameof(Script.Start));
        }
        if (pendingStart.Count > 0) pendingStart.RemoveAll(static s => s.Started || !s.IsAlive);
    }

    void EndFrame()
    {
        ProcessDestroyed();
        if (Scenes.HasRequest) Scenes.ApplyRequest();
        FlushStore();
        Time.FrameCount++;
    }

    /// <summary>Calls the after-render step of the scripts on a camera's object; renderers call it after each camera.</summary>
    public void AfterRender(SceneObject cameraObject)
    {
        // By index and without a delegate: this runs for every camera every frame and must not allocate.
        var components = cameraObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Script s || !s.Steps.AfterRender || !s.Started || !s.IsActiveAndEnabled) continue;
            try { s.OnAfterRender(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name}.{nameof(Script.OnAfterRender)} on '{s.Name}' failed: {e}"); }
        }
    }

    /// <summary>Tells the scripts on an object about a trigger overlap with another collider.</summary>
    public void NotifyTrigger(SceneObject target, Physics.Collider other, ContactPhase phase)
    {
        // By index: a foreach over the read-only list interface boxes an enumerator on every contact of every step.
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Script s || !s.Steps.Trigger || !s.Started || !s.IsActiveAndEnabled) continue;
            try
            {
                if (phase == ContactPhase.Begin) s.OnTriggerBegin(other);
                else if (phase == ContactPhase.Stay) s.OnTriggerStay(other);
                else s.OnTriggerEnd(other);
            }
            catch (Exception e) { Log.Error($"{s.GetType().Name} trigger {phase} failed: {e}"); }
        }
    }

    /// <summary>Tells the scripts on an object about a collision.</summary>
    public void NotifyCollision(SceneObject target, Physics.Collision collision, ContactPhase phase)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Script s || !s.Steps.Collision || !s.Started || !s.IsActiveAndEnabled) continue;
            try
            {
                if (phase == ContactPhase.Begin) s.OnCollisionBegin(collision);
                else if (phase == ContactPhase.Stay) s.OnCollisionStay(collision);
                else s.OnCollisionEnd(collision);
            }
            catch (Exception e) { Log.Error($"{s.GetType().Name} collision {phase} failed: {e}"); }
        }
    }

    void ForEachScript(Func<Script, bool> has, Action<Script> call, string step)
    {
        foreach (var s in scripts.ToArray())
            if (s.IsAlive && s.Created && has(s)) Guard(() => call(s), s, step);
    }
}
