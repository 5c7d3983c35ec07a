using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Kayma.Server;

/// <summary>
/// The server's one inbox: work from other threads (Redis' callbacks, store completions), run on the server thread
/// between polls of the transport. A call into a store is started here and its completion posted back, so a slow or
/// stopped store delays only the requests that wait on it, never the relay, the tick or other rooms.
/// </summary>
internal sealed class Inbox
{
    readonly ConcurrentQueue<Action> work = new();

    /// <summary>The thread that drains the inbox; null until it first does (a test drains it by hand).</summary>
    public Thread? Owner { get; private set; }

    public bool OnServerThread => Owner != null && Thread.CurrentThread == Owner;

    /// <summary>Called after each post, from the posting thread: the server wakes its thread with it.</summary>
    public Action? Posted { get; set; }

    public void Post(Action action)
    {
        work.Enqueue(action);
        Posted?.Invoke();
    }

    public void Drain()
    {
        Owner ??= Thread.CurrentThread;
        while (work.TryDequeue(out var next)) next();
    }

    /// <summary>
    /// Runs <paramref name="done"/> or <paramref name="failed"/> on the server thread once the task ends; at once
    /// when it has already (the in-process directory). A store that throws rather than fails its task fails the same way.
    /// </summary>
    public void Then<T>(Func<Task<T>> start, Action<T> done, Action<Exception> failed)
    {
        Task<T> task;
        try { task = start(); }
        catch (Exception e) when (IsStoreFault(e)) { failed(e); return; }
        if (task.IsCompleted) { Finish(task, done, failed); return; }
        task.ContinueWith(t => Post(() => Finish(t, done, failed)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    static void Finish<T>(Task<T> task, Action<T> done, Action<Exception> failed)
    {
        if (!task.IsCompletedSuccessfully)
        {
            var e = task.Exception?.InnerException ?? new TaskCanceledException(task);
            // A fault of the directory's own code is a bug: it goes to the server's last line, as a handler's would.
            if (!IsStoreFault(e)) ExceptionDispatchInfo.Throw(e);
            failed(e);
            return;
        }
#pragma warning disable RS0030 // the task has completed: reading its value does not wait
        done(task.Result);
#pragma warning restore RS0030
    }

    /// <summary>A write nobody waits for (a seat given back, flags); its failure is the directory's to mend.</summary>
    public void Forget(Func<Task> start)
    {
        Task task = start();
        if (task.IsCompleted) { Observe(task); return; }
        task.ContinueWith(t => Post(() => Observe(t)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    static void Observe(Task t)
    {
        if (t.Exception?.InnerException is { } e && !IsStoreFault(e)) ExceptionDispatchInfo.Throw(e);
    }

    /// <summary>The store did not answer: a reason for the client, not a fault of the server.</summary>
    public static bool IsStoreFault(Exception e) => e is StackExchange.Redis.RedisException or TimeoutException or TaskCanceledException;
}
