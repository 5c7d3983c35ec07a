/*
 * Keeps a group of test clients in one list and steps them all through Pump, so players a wait is
 * not about are still serviced during it. Connect fills the list and returns once every client is
 * connected.
 */
namespace Kayma.Server.Tests.Support;

/// <summary>A group of connected players serviced together.</summary>
public sealed class Players : IDisposable
{
    public List<TestPlayer> All { get; } = [];

    public TestPlayer this[int i] => All[i];

    public TestPlayer Add(TestPlayer p) { All.Add(p); return p; }

    /// <summary>
    /// Pump copies the list when the wait starts, so a player added from inside the condition is
    /// first serviced by the next wait. A null timeout means Pump.DefaultTimeout.
    /// </summary>
    public bool Until(Func<bool> condition, TimeSpan? timeout = null) => Pump.Until(condition, All, timeout);

    public void Assert(Func<bool> condition, string what) => Xunit.Assert.True(Until(condition), $"timed out waiting for: {what}");

    /// <summary>As above, with the state described as it stood when the wait gave up.</summary>
    public void Assert(Func<bool> condition, Func<string> what) => Xunit.Assert.True(Until(condition), $"timed out waiting for: {what()}");

    /// <summary>
    /// The condition never holds, so this runs for the full time.
    /// </summary>
    public void For(TimeSpan time) => Pump.Until(() => false, All, time);

    /// <summary>Connects n players named prefix0..prefixN-1.</summary>
    public static Players Connect(TestServer server, int n, string prefix = "p", Kayma.Platform.Multiplayer.NetworkSimulation? sim = null)
    {
        var ps = new Players();
        for (int i = 0; i < n; i++)
        {
            var p = ps.Add(new TestPlayer(server, prefix + i, sim));
            Xunit.Assert.True(p.Client.ConnectUsingSettings());
        }
        // One wait serves the whole group: with n = 3, p0, p1 and p2 have all begun connecting
        // before the loop steps them together.
        ps.Assert(() => ps.All.All(p => p.Client.IsConnected), "all connected");
        return ps;
    }

    public void Dispose() { foreach (var p in All) p.Dispose(); }
}
