using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Scripting;

/// <summary>
/// Runs script steps against the engine, one frame at a time: call <see cref="BeforeFrame"/> before every frame.
/// A step that cannot be carried out ends the run with <see cref="Failure"/> set.
/// </summary>
public sealed class ScriptRunner
{
    readonly Engine engine;
    readonly IScriptInput input;
    readonly IEnumerator<bool> steps;
    bool afterAwait;
    // A scene just loaded (the one a script starts on, or one a step led to) fades its controls in and starts its
    // scripts during its first frames: a press then waits for its control as after an await.
    bool sceneFresh = true, settleFirst;

    public ScriptRunner(Engine engine, IScriptInput input, IReadOnlyList<ScriptStep> script)
    {
        this.engine = engine;
        this.input = input;
        steps = Run(script).GetEnumerator();
        engine.Scenes.Loaded += _ => sceneFresh = true;
    }

    public string? Failure { get; private set; }
    public bool Finished { get; private set; }
    public bool QuitAsked { get; private set; }

    /// <summary>Sets up this frame's input; false once the script is done (or failed).</summary>
    public bool BeforeFrame()
    {
        if (Finished) return false;
        try
        {
            if (steps.MoveNext()) return true;
        }
        catch (ScriptFailure f)
        {
            Failure = f.Message;
        }
        Finished = true;
        return false;
    }

    sealed class ScriptFailure(string message) : Exception(message);

    IEnumerable<bool> Run(IReadOnlyList<ScriptStep> script)
    {
        foreach (var step in script)
        {
            Log.Info($"script {step}");
            settleFirst = afterAwait || sceneFresh;
            sceneFresh = false;
            foreach (var frame in Perform(step)) yield return frame;
            afterAwait = step.Kind == StepKind.Await;
            if (QuitAsked) yield break;
        }
    }

    IEnumerable<bool> Perform(ScriptStep step)
    {
        switch (step.Kind)
        {
            case StepKind.Wait:
            {
                var until = engine.Time.Elapsed + step.Seconds;
                // Game time stands still while paused; do not wait for ever.
                long limit = (long)(step.Seconds * 60 * 50) + 600, frames = 0;
                while (engine.Time.Elapsed < until - 1e-6)
                {
                    if (++frames > limit) throw new ScriptFailure($"{step}: game time is not moving (is the game paused?); use 'frames'");
                    yield return true;
                }
                break;
            }
            case StepKind.Await:
            {
                // Wall-clock time: what is awaited usually comes from another process (a server, another game).
                // "!OBJECT" waits for the object to be gone or hidden.
                var watch = System.Diagnostics.Stopwatch.StartNew();
                bool gone = step.Object.StartsWith('!');
                var path = gone ? step.Object[1..] : step.Object;
                while ((engine.FindPath(path) is { ActiveInHierarchy: true }) == gone)
                {
                    if (watch.Elapsed.TotalSeconds > step.Seconds)
                        throw new ScriptFailure($"{step}: '{ScriptParser.Clip(path)}' did not {(gone ? "go" : "show")} within {step.Seconds:0.#} s (scene '{engine.Scenes.ActiveScene}')");
                    yield return true;
                }
                break;
            }
            case StepKind.Frames:
                for (int i = 0; i < step.Count; i++) yield return true;
                break;
            case StepKind.Click:
            {
                if (settleFirst)
                    foreach (var f in UntilSettled(step)) yield return f;
                var at = CenterOf(step);
                input.PointerMove(at);
                input.PointerDown(at);
                yield return true;
                input.PointerUp(at);
                yield return true;
                break;
            }
            case StepKind.Hold:
            {
                if (settleFirst)
                    foreach (var f in UntilSettled(step)) yield return f;
                var at = CenterOf(step);
                input.PointerMove(at);
                input.PointerDown(at);
                foreach (var f in RealFrames(step.Seconds)) yield return f;
                input.PointerUp(at);
                yield return true;
                break;
            }
            case StepKind.Drag:
            {
                var from = CenterOf(step);
                var delta = new Vector2(step.Dx, step.Dy);
                input.PointerMove(from);
                input.PointerDown(from);
                yield return true;
                int n = Math.Max(1, (int)MathF.Round(step.Seconds * 60f));
                for (int i = 1; i <= n; i++)
                {
                    input.PointerMove(from + delta * (i / (float)n));
                    yield return true;
                }
                input.PointerUp(from + delta);
                yield return true;
                break;
            }
            case StepKind.Type:
                input.Type(step.Text);
                yield return true;
                break;
            case StepKind.Key:
                if (step.Text != "up" && !input.Key(step.Object, true)) throw new ScriptFailure($"{step}: unknown key '{ScriptParser.Clip(step.Object)}'");
                if (step.Text == "up" && !input.Key(step.Object, false)) throw new ScriptFailure($"{step}: unknown key '{ScriptParser.Clip(step.Object)}'");
                if (step.Text == "press")
                {
                    yield return true;
                    input.Key(step.Object, false);
                }
                yield return true;
                break;
            case StepKind.Select:
                if (!input.Select(Resolve(step), step.Count)) throw new ScriptFailure($"{step}: '{ScriptParser.Clip(step.Object)}' is no drop-down with an option {step.Count}");
                yield return true;
                break;
            case StepKind.Screenshot:
                yield return true; // let the current picture be drawn first
                if (!engine.Renderer.Screenshot(step.Text))
                    Log.Warning($"script {step}: no screenshot, nothing is drawn in this mode");
                break;
            case StepKind.Dump:
                SceneDump.Write(engine, step.Text, input);
                break;
            case StepKind.Quit:
                QuitAsked = true;
                break;
        }
    }

    // What an await has just seen appear may not take a press yet: its scripts start later in that frame, a
    // button turns interactable once they have, a panel still slides or grows into place, a scene's controls fade
    // in. A click or hold right after an await or a scene's load waits, for at most two seconds of wall-clock time,
    // until its control sits still under the pointer.
    const double SettleSeconds = 2;

    IEnumerable<bool> UntilSettled(ScriptStep step)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Vector2? last = null;
        while (watch.Elapsed.TotalSeconds < SettleSeconds)
        {
            var target = Resolve(step);
            if (!HasControl(target)) yield break;
            var at = input.ScreenCenter(target);
            var hit = at is { } p ? input.HitAt(p) : null;
            bool onTarget = hit is not null && (Within(hit, target) || Within(target, hit));
            if (onTarget && at == last) yield break;
            last = onTarget ? at : null;
            yield return true;
        }
    }

    static bool HasControl(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Platform.Ui.UiControl>() is not null) return true;
        return false;
    }

    static bool Within(SceneObject inner, SceneObject outer)
    {
        for (var t = inner.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == outer) return true;
        return false;
    }

    IEnumerable<bool> RealFrames(float seconds)
    {
        double left = seconds;
        do
        {
            yield return true;
            left -= engine.Time.UnscaledDeltaTime > 0 ? engine.Time.UnscaledDeltaTime : 1f / 60f;
        } while (left > 1e-6);
    }

    SceneObject Resolve(ScriptStep step) =>
        engine.FindPath(step.Object) ?? throw new ScriptFailure($"{step}: no object '{ScriptParser.Clip(step.Object)}' in scene '{engine.Scenes.ActiveScene}'");

    Vector2 CenterOf(ScriptStep step)
    {
        var obj = Resolve(step);
        // A hidden control takes no press: pressing its spot would press whatever is shown there instead.
        if (!obj.ActiveInHierarchy) throw new ScriptFailure($"{step}: '{ScriptParser.Clip(step.Object)}' is hidden (scene '{engine.Scenes.ActiveScene}')");
        return input.ScreenCenter(obj) ?? throw new ScriptFailure($"{step}: '{ScriptParser.Clip(step.Object)}' is not a UI object");
    }
}
