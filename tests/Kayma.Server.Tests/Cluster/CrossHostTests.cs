using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kayma.Server.Tests.Cluster;

/// <summary>
/// bench/cross-host.sh --short: Redis, three nodes and 48 players driving through the game's client library, in
/// namespaces of their own with 30 ± 10 ms and 1 % loss between them, the busiest node killed, Redis stalled. What
/// it prints is read back here: the figures it reports must add up, the killed node's players must be back in
/// their rooms on the others, and the list and the rooms' spread must hold through it.
/// </summary>
[Collection("cluster")]
public sealed partial class CrossHostTests
{
    static readonly string Repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));

    sealed record Phase(string Name, Dictionary<string, double?> P99, int Players, Dictionary<string, int?> On, int Driving, int Lost, int Recovered, int Out,
        Dictionary<string, int?> Listed, Dictionary<string, int?> Hosted, int Requests, int WithoutLook)
    {
        /// <summary>Rooms on the busiest live node less those on the idlest.</summary>
        public int Spread => Hosted.Values.Max(n => n ?? int.MinValue) - Hosted.Values.Min(n => n ?? int.MaxValue);
    }

    [RootFact]
    public async Task A_killed_node_and_a_Redis_stall_across_hosts_are_reported_as_they_happened()
    {
        var output = await RunShort();
        var phases = PhaseLine().Matches(output).Select(Read).ToDictionary(p => p.Name);
        Assert.True(phases.Keys.ToHashSet().SetEquals(["baseline", "node-killed", "redis-stalled"]), output);
        Assert.Contains("ready 48 of 48 driving", output);

        // Every player is either driving or out, and one lost and never recovered is still out at the end.
        foreach (var p in phases.Values) Assert.Equal(p.Players, p.Driving + p.Out);
        // Each player's look (a property) reaches its room-mates, and comes back with every recovery.
        Assert.All(phases.Values, p => Assert.Equal(0, p.WithoutLook));
        Assert.Equal(phases.Values.Sum(p => p.Lost) - phases.Values.Sum(p => p.Recovered), phases["redis-stalled"].Out);

        var baseline = phases["baseline"];
        Assert.Equal((0, 0, 48), (baseline.Lost, baseline.Out, baseline.Driving));
        // The delay is on the path: a state crosses two links of at least 10 ms each, twice the filter's 15 - 5.
        foreach (var (node, p99) in baseline.P99) Assert.True(p99 is >= 40 and < 1000, $"{node}: {p99}\n{output}");
        // six rooms of players, and a passing request's own room or two
        Assert.All(baseline.Listed.Values, n => Assert.InRange(n!.Value, 6, 8));
        // Placed by load, though each room's players asked all three nodes: two rooms a node, a passing request's aside.
        Assert.True(baseline.Spread <= 1, output);
        Assert.True(baseline.Requests > 0, output);

        var kill = KillLine().Match(output);
        Assert.True(kill.Success, output);
        string victim = kill.Groups[1].Value;
        IEnumerable<string> Survivors(Phase p) => p.P99.Keys.Where(n => n != victim);
        // Counted from the players' side (a passing request's own room would blur the node's own count).
        int victimPlayers = baseline.On[victim]!.Value;
        Assert.True(victimPlayers > 0, output);
        var killed = phases["node-killed"];
        // All its players stop hearing their room, and the client library brings every one back within the phase.
        Assert.True(killed.Lost >= victimPlayers, output);
        Assert.Equal((killed.Lost, 0), (killed.Recovered, killed.Out));
        Assert.Null(killed.Listed[victim]);
        var survivors = killed.Listed.Where(x => x.Key != victim).Select(x => x.Value).ToList();
        Assert.All(survivors, n => Assert.NotNull(n));
        // Its rooms leave the list and come back, made again on the others by their first player to arrive.
        Assert.All(survivors, n => Assert.InRange(n!.Value, 6, 8));
        Assert.Null(killed.Hosted[victim]);
        Assert.True(killed.Spread <= 2, output);
        // The burst of rejoins leaves the relay of the nodes that take them as it was (a room operation waiting on
        // Redis on the server thread once held it up past a second).
        foreach (var node in Survivors(killed)) Assert.True(killed.P99[node] is < 1000, $"{node}: {killed.P99[node]}\n{output}");

        var stalled = phases["redis-stalled"];
        Assert.Null(stalled.P99[victim]);
        // Rooms that need no Redis play on through its stall.
        foreach (var node in Survivors(stalled)) Assert.True(stalled.P99[node] is < 1000, $"{node}: {stalled.P99[node]}\n{output}");
        Assert.Equal(0, stalled.Out);
        // After the stall every room with players is listed again, and no room without.
        Assert.All(stalled.Listed.Where(x => x.Key != victim), x => Assert.InRange(x.Value!.Value, 6, 8));
        Assert.True(stalled.Requests > 0, output);
    }

    /// <summary>The script bounded by timeout(1), whose SIGTERM the script's trap answers by taking its namespaces down.</summary>
    static async Task<string> RunShort()
    {
        var psi = new ProcessStartInfo("timeout", ["110", Path.Combine(Repo, "bench/cross-host.sh"), "--short"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Repo,
        };
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
        string output = await stdout + await stderr;
        Assert.True(p.ExitCode == 0, $"cross-host.sh --short exited {p.ExitCode}:\n{output}");
        return output;
    }

    static Phase Read(Match m)
    {
        int I(string g) => int.Parse(m.Groups[g].Value);
        return new Phase(m.Groups["name"].Value, PerNode(m.Groups["p99"].Value, s => double.Parse(s, CultureInfo.InvariantCulture)),
            I("players"), PerNode(m.Groups["on"].Value, s => int.Parse(s)), I("driving"), I("lost"), I("recovered"), I("out"), PerNode(m.Groups["listed"].Value, s => int.Parse(s)),
            PerNode(m.Groups["hosted"].Value, s => int.Parse(s)), I("requests"), I("nolook"));
    }

    /// <summary>"n1 76.4 n2 - n3 75.0": a node that gave no figure reads as null.</summary>
    static Dictionary<string, T?> PerNode<T>(string text, Func<string, T> parse) where T : struct
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var result = new Dictionary<string, T?>();
        for (int i = 0; i + 1 < parts.Length; i += 2) result[parts[i]] = parts[i + 1] == "-" ? null : parse(parts[i + 1]);
        return result;
    }

    [GeneratedRegex(@"^phase (?<name>\S+) [\d.]+ s \| relay p99 ms: (?<p99>.*?) \| players (?<players>\d+) on (?<on>.*?): driving (?<driving>\d+), lost (?<lost>\d+), recovered (?<recovered>\d+), out (?<out>\d+) \| time to recover s \S+ \| rooms on the list: (?<listed>.*?) \| rooms hosted: (?<hosted>.*?)(?: \(spread [^)]*\))? \| room requests (?<requests>\d+):.*? \| room-mates without their look (?<nolook>\d+)$", RegexOptions.Multiline)]
    private static partial Regex PhaseLine();

    [GeneratedRegex(@"killing (n\d) \(")]
    private static partial Regex KillLine();
}

/// <summary>A test that builds network namespaces: skipped, with the reason, where it does not run as root.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Skip = "needs root on Linux for network namespaces (CI runs as root)";
    }
}
