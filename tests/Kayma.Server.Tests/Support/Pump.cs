using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Kayma.Server.Tests.Support;

/// <summary>Steps clients' per-frame service until a condition holds, for a bounded time.</summary>
public static class Pump
{
    // Generous: a loaded machine stretches every round trip; only a failing wait runs to the end.
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    [SuppressMessage("Usage", "RS0030", Justification = "the polling helper: services the clients between looks")]
    public static bool Until(Func<bool> condition, IEnumerable<IServiced> clients, TimeSpan? timeout = null)
    {
        var list = clients.ToArray();
        var sw = Stopwatch.StartNew();
        var limit = timeout ?? DefaultTimeout;
        while (sw.Elapsed < limit)
        {
            foreach (var c in list) c.Service();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        foreach (var c in list) c.Service();
        return condition();
    }

    public static void Assert(Func<bool> condition, string what, params IServiced[] clients) =>
        Xunit.Assert.True(Until(condition, clients), $"timed out waiting for: {what}");

    /// <summary>Keeps servicing for a while, for checks that something does not happen.</summary>
    public static void For(TimeSpan time, params IServiced[] clients) => Until(() => false, clients, time);
}

public interface IServiced
{
    void Service();
}
