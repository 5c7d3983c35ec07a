/*
 * Keeps a list of timed calls on scripts, found by method name through reflection and measured
 * against the engine's elapsed game time. Schedule appends an entry, Cancel only flags it, and
 * RunDue, called once a frame between the fixed steps and Update, runs what is due and then drops
 * flagged entries and those of dead scripts. As neither Schedule nor Cancel removes anything, a
 * running call may use both.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kayma.Platform.Engine;

/// <summary>Calls of a script's own parameterless method by name, due in game time; they die with the script.</summary>
public sealed class DelayedCalls
{
    /// <summary>
    /// A struct, so a changed copy must be written back to the list to take effect.
    /// </summary>
    struct Entry
    {
        public Script Target;
        public string Method;
        public Action Call;
        public double Due;
        public float Interval;
        public bool Cancelled;
    }

    /// <summary>
    /// Failed lookups are cached as null too, so a wrong name costs reflection once per type but is
    /// logged on each attempt.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();
    readonly List<Entry> entries = [];
    readonly Engine engine;

    internal DelayedCalls(Engine engine) => this.engine = engine;

    public int Count => entries.Count;

    internal void Schedule(Script target, string method, float delay, float interval)
    {
        var info = methods.GetOrAdd((target.GetType(), method), static k =>
            k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (info is null)
        {
            Log.Error($"Trying to invoke method {target.GetType().Name}.{method} that does not exist");
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), target, info);
        entries.Add(new Entry { Target = target, Method = method, Call = call, Due = engine.Time.Elapsed + Math.Max(0f, delay), Interval = interval });
    }

    /// <summary>
    /// A null method cancels all of the script's calls.
    /// </summary>
    internal void Cancel(Script target, string? method)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Target == target && (method is null || e.Method == method))
            {
                e.Cancelled = true;
                entries[i] = e;
            }
        }
    }

    internal bool IsPending(Script target, string method)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Target == target && e.Method == method) return true;
        return false;
    }

    /// <summary>Runs every call due by now, in the order they were scheduled.</summary>
    internal void RunDue()
    {
        if (entries.Count == 0) return;
        var now = engine.Time.Elapsed;
        int count = entries.Count;
        // The count is fixed beforehand, so a call scheduled by a running call waits for the next
        // pass even with no delay; the second test covers a Clear during the loop.
        for (int i = 0; i < count && i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || !e.Target.IsAlive || e.Due > now) continue;
            // Written back before the call, so a method that cancels itself is not overwritten.
            // Repeats advance from Due, once per pass: Due 1.0 with interval 0.5 at time 2.2 runs
            // once and moves to 1.5, catching up over later frames.
            if (e.Interval > 0f) { e.Due += e.Interval; entries[i] = e; }
            else { e.Cancelled = true; entries[i] = e; }
            engine.Guard(e.Call, e.Target, e.Method);
        }
        entries.RemoveAll(static e => e.Cancelled || !e.Target.IsAlive);
    }

    internal void Clear() => entries.Clear();
}
