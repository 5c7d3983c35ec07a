using Microsoft.Extensions.Logging;

namespace Kayma.Server;

/// <summary>
/// The room directory's calls from the server thread: each is started here and its completion posted back to the
/// inbox, so a slow or stopped store delays only the requests that wait on it, never the relay, the tick or other rooms.
/// </summary>
public sealed partial class KaymaServer
{
    /// <summary>
    /// Runs <paramref name="done"/> or <paramref name="failed"/> on the server thread once the task ends; at once
    /// when it has already (the in-process directory). A store that throws rather than fails its task fails the same way.
    /// </summary>
    void Then<T>(Func<Task<T>> start, Action<T> done, Action<Exception> failed)
    {
        Task<T> task;
        try { task = start(); }
        catch (Exception e) when (IsStoreFault(e)) { failed(e); return; }
        if (task.IsCompleted) { Finish(task, done, failed); return; }
        task.ContinueWith(t => inbox.Enqueue(() => Finish(t, done, failed)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    static void Finish<T>(Task<T> task, Action<T> done, Action<Exception> failed)
    {
        if (!task.IsCompletedSuccessfully)
        {
            var e = task.Exception?.InnerException ?? new TaskCanceledException(task);
            // A fault of the directory's own code is a bug: it goes to the server's last line, as a handler's would.
            if (!IsStoreFault(e)) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
            failed(e);
            return;
        }
#pragma warning disable RS0030 // the task has completed: reading its value does not wait
        done(task.Result);
#pragma warning restore RS0030
    }

    /// <summary>A write nobody waits for (a seat given back, flags); its failure is the directory's to mend.</summary>
    void Forget(Func<Task> start)
    {
        Task task = start();
        if (task.IsCompleted) { Observe(task); return; }
        task.ContinueWith(t => inbox.Enqueue(() => Observe(t)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    void Observe(Task t)
    {
        if (t.Exception?.InnerException is { } e && !IsStoreFault(e)) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
    }

    /// <summary>The store did not answer: a reason for the client, not a fault of the server.</summary>
    static bool IsStoreFault(Exception e) => e is StackExchange.Redis.RedisException or TimeoutException or TaskCanceledException;

    void DirectoryDown(Session s, Protocol.RoomOperation op, Exception e)
    {
        log.LogWarning("Room directory unavailable for {Name}: {Error}", s.Name, e.Message);
        RefuseRoom(s, op, Protocol.RoomErrorCodes.BadRequest, "The room directory is unavailable; try again shortly.");
    }
}
