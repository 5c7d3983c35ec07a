using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Kayma.Protocol;

namespace Kayma.LoadTest;

/// <summary>
/// The bots' host of bench/cross-host.sh (<c>--cross-host</c>): keeps its bots driving in rooms of 8 spread over
/// the nodes and, at each "phase NAME" line on standard input, reports the phase that ends: relay p99 per node,
/// players lost, recovered and still out (and who and why), time to recover, rooms on each node's list and the rooms
/// each node hosts, with their spread. "end" closes the last phase.
/// A player who hears no room-mate's car for <see cref="SilentSeconds"/> is lost, whatever its connection says;
/// one still out when the run ends stays counted as lost. With "--library" the players drive through the game's
/// client library and recover as the game does (<see cref="LibraryBot"/>); without it they speak the protocol
/// (<see cref="Bot"/>), and a lost one stays out unless "--rejoin" sends it to the next node for its room.
/// Beside the players, one short-lived player a second makes a room of its own on the next node and leaves once
/// answered: room operations go through Redis, so each phase also says how those requests fared.
/// </summary>
static class CrossHost
{
    const double SilentSeconds = 3;
    /// <summary>A room request not answered in this time is counted as unanswered.</summary>
    const double JoinLimitSeconds = 5;

    sealed class Track
    {
        public required IPlayerBot Bot;
        public required LatencyLog Log;
        public bool Driving;
        public double LostAt = double.NaN;
    }

    public static int Run(string[] args)
    {
        var nodes = Arg(args, "--nodes").Split(',').Select(IPEndPoint.Parse).ToArray();
        var metrics = Arg(args, "--metrics").Split(',');
        int count = int.Parse(Arg(args, "--bots"));
        Bot.DisconnectTimeoutMs = 5000;
        if (args.Contains("--rejoin")) Bot.RejoinNodes = nodes;
        bool library = args.Contains("--library");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(3) };
        using var swarm = new Swarm(2);
        var tracks = new List<Track>();
        for (int i = 0; i < count; i++)
        {
            // Each room's first player picks the node that makes the room; the others join it there (by a redirect).
            var node = nodes[(i / 8 + i % 8) % nodes.Length];
            var log = new LatencyLog();
            IPlayerBot bot;
            if (library) bot = new LibraryBot($"cross{i / 8}", $"bot{i}", node, log);
            else
            {
                var raw = new Bot($"cross{i / 8}", i, ProtocolInfo.ServiceMultiplayer, log);
                raw.Connect(node, $"bot{i}");
                bot = raw;
            }
            tracks.Add(new Track { Bot = bot, Log = log });
            swarm.Add(bot, i);
#pragma warning disable RS0030 // the room's creator goes first, so its room-mates find the room made
            Thread.Sleep(i % 8 == 0 ? 300 : 10);
#pragma warning restore RS0030
        }
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 60 && tracks.Count(t => Hears(t.Bot, Bot.Now)) < count)
        {
#pragma warning disable RS0030 // polling the bots up to the bound
            Thread.Sleep(100);
#pragma warning restore RS0030
        }
        foreach (var t in tracks) t.Driving = Hears(t.Bot, Bot.Now);
        Console.WriteLine($"ready {tracks.Count(t => t.Driving)} of {count} driving");
        NotDriving(tracks, Console.Error);

        var commands = new BlockingCollection<string>();
        new Thread(() => { while (Console.ReadLine() is { } line) commands.Add(line.Trim()); commands.Add("end"); }) { IsBackground = true }.Start();
        var joiners = new List<(Bot Bot, double Started)>();
        int joinsAsked = 0, joinsOk = 0, joinsRefused = 0, joinsUnanswered = 0;
        double slowestJoin = 0, nextJoin = Bot.Now;
        string phase = "start";
        double phaseStart = Bot.Now;
        int lost = 0, recovered = 0;
        var recoverSeconds = new List<double>();
        foreach (var t in tracks) t.Log.Take();
        while (true)
        {
            // Watch the players ten times a second until the script says the phase is over.
            if (!commands.TryTake(out var command, 100))
            {
                double now = Bot.Now;
                if (now >= nextJoin)
                {
                    nextJoin = now + 1;
                    var joiner = new Bot($"churn{joinsAsked}", 2_000_000 + joinsAsked, ProtocolInfo.ServiceMultiplayer, new LatencyLog());
                    swarm.Add(joiner, joinsAsked);
                    joiner.Connect(nodes[joinsAsked % nodes.Length], $"churn{joinsAsked}");
                    joiners.Add((joiner, now));
                    joinsAsked++;
                }
                foreach (var (j, started) in joiners)
                {
                    if (j.StopAsked) continue;
                    if (j.InRoom) { joinsOk++; slowestJoin = Math.Max(slowestJoin, j.JoinSeconds); }
                    else if (j.Lost) joinsRefused++;
                    else if (now - started > JoinLimitSeconds) joinsUnanswered++;
                    else continue;
                    j.AskStop();
                }
                joiners.RemoveAll(j => j.Bot.Stopped);
                foreach (var t in tracks)
                {
                    bool hears = Hears(t.Bot, now);
                    if (t.Driving && !hears) { lost++; t.LostAt = Math.Min(now, t.Bot.LastHeard); }
                    else if (!t.Driving && hears && !double.IsNaN(t.LostAt)) { recovered++; recoverSeconds.Add(now - t.LostAt); t.LostAt = double.NaN; }
                    t.Driving = hears;
                }
                continue;
            }
            var outs = new StringWriter();
            NotDriving(tracks, outs);
            // One write, so that the script reads the phase's line with the players it names as out.
            Console.Write(Report(phase, Bot.Now - phaseStart, tracks, nodes, metrics, http, lost, recovered, recoverSeconds) +
                $" | room requests {joinsOk + joinsRefused + joinsUnanswered}: joined {joinsOk}, refused {joinsRefused}, unanswered {joinsUnanswered}, slowest join s {slowestJoin.ToString("F2", CultureInfo.InvariantCulture)}" +
                // The car's look is a player property: a recovery that lost it would leave the others' copies bare.
                (library ? $" | room-mates without their look {tracks.Sum(t => ((LibraryBot)t.Bot).MatesWithoutLook)}" : "") + "\n" + outs);
            joinsOk = joinsRefused = joinsUnanswered = 0;
            slowestJoin = 0;
            if (command is "end" or "phase end") return 0;
            phase = command.StartsWith("phase ") ? command[6..] : command;
            phaseStart = Bot.Now;
            lost = recovered = 0;
            recoverSeconds.Clear();
        }
    }

    /// <summary>Who is out and why, a line per room and reason.</summary>
    static void NotDriving(List<Track> tracks, TextWriter to)
    {
        foreach (var g in tracks.Where(t => !t.Driving).GroupBy(t => (t.Bot.InRoom, t.Bot.LostReason, Room: t.Bot.Room)))
            to.WriteLine($"  {g.Count()} not driving: room {g.Key.Room} on {g.First().Bot.Node}, in room {g.Key.InRoom}, {(g.Key.LostReason == "" ? "no reason given" : g.Key.LostReason)}");
    }

    static bool Hears(IPlayerBot b, double now) => b.InRoom && now - b.LastHeard < SilentSeconds;

    static string Report(string phase, double seconds, List<Track> tracks, IPEndPoint[] nodes, string[] metrics, HttpClient http,
        int lost, int recovered, List<double> recoverSeconds)
    {
        var inv = CultureInfo.InvariantCulture;
        var line = new System.Text.StringBuilder();
        line.Append(inv, $"phase {phase} {seconds:F1} s | relay p99 ms:");
        // A node's figure is over the players whose room is on it; "-" when none of them heard anything.
        var hists = tracks.Select(t => (Node: t.Bot.Node, Hist: t.Log.Take())).ToList();
        for (int n = 0; n < nodes.Length; n++)
        {
            var h = LatencyLog.Merge(hists.Where(x => nodes[n].Equals(x.Node)).Select(x => x.Hist));
            double p99 = LatencyLog.Percentile(h, 0.99);
            line.Append(inv, $" n{n + 1} {(double.IsNaN(p99) ? "-" : p99.ToString("F1", inv))}");
        }
        int driving = tracks.Count(t => t.Driving), outNow = tracks.Count - driving;
        string recover = recoverSeconds.Count == 0 ? "-" : $"{recoverSeconds.Min():F1}-{recoverSeconds.Max():F1}";
        line.Append(inv, $" | players {tracks.Count} on");
        for (int n = 0; n < nodes.Length; n++) line.Append(inv, $" n{n + 1} {tracks.Count(t => nodes[n].Equals(t.Bot.Node))}");
        line.Append(inv, $": driving {driving}, lost {lost}, recovered {recovered}, out {outNow} | time to recover s {recover} | rooms on the list:");
        var pages = metrics.Select(m => Page(http, m)).ToArray();
        var hosted = pages.Select(p => Pick(p, "kayma_rooms")).ToArray();
        for (int n = 0; n < metrics.Length; n++) line.Append($" n{n + 1} {Pick(pages[n], "kayma_cluster_rooms")}");
        // How evenly the live nodes share the rooms: the busiest and the idlest against an even share.
        line.Append(" | rooms hosted:");
        for (int n = 0; n < metrics.Length; n++) line.Append($" n{n + 1} {hosted[n]}");
        var live = hosted.Where(h => int.TryParse(h, out _)).Select(int.Parse).ToArray();
        if (live.Length > 0 && live.Sum() > 0)
        {
            double even = live.Sum() / (double)live.Length;
            line.Append(inv, $" (spread {(live.Min() - even) / even * 100:+0;-0;0}% to {(live.Max() - even) / even * 100:+0;-0;0}%)");
        }
        return line.ToString();
    }

    /// <summary>This node's /metrics, null when the node does not answer.</summary>
    static string? Page(HttpClient http, string metrics)
    {
        try
        {
#pragma warning disable RS0030 // a read bounded by the client's timeout between phases
            return http.GetStringAsync($"http://{metrics}/metrics").GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return null; }
    }

    /// <summary>One figure of a page, "-" for a node that did not answer.</summary>
    static string Pick(string? page, string name)
    {
        if (page == null) return "-";
        foreach (var l in page.Split('\n'))
            if (l.StartsWith(name + " ")) return l[(name.Length + 1)..].Trim();
        return "?";
    }

    static string Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{name} is missing");
    }
}
