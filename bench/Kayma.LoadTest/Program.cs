// Load tester of the Kayma server: bots in rooms of 8 send car state at 20 Hz and chat now and then;
// it ramps the number of clients and prints relay latency, server CPU and memory at each step,
// then (with --peer) the same for the npm package colyseus, side by side.
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kayma.LoadTest;
using Kayma.Protocol;

// --- initialise -------------------------------------------------------------------------------
if (args.Contains("--bot-process")) return BotProcess.Run(args);
if (args.Contains("--cross-host")) return CrossHost.Run(args);
var steps = Arg("--steps", "50,100,200,300,400,600,800,1000,1200,1600").Split(',').Select(int.Parse).ToArray();
double hold = double.Parse(Arg("--hold", "5"));
// bot threads per bot process; --bots-per-process caps a process's share
int threads = int.Parse(Arg("--threads", "2"));
Fleet.BotsPerProcess = int.Parse(Arg("--bots-per-process", Fleet.BotsPerProcess.ToString()));
bool peer = args.Contains("--peer");
// --nodes 1,3: the same ramp against one node, then against three sharing a Redis (bots spread over them)
var nodeCounts = Arg("--nodes", "1").Split(',').Select(int.Parse).ToArray();
// --idle: bots connect and sit in their rooms, to see the memory of a connection apart from its traffic
Bot.SendStates = !args.Contains("--idle");
string root = FindRoot();
string config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
// --server-dll: another build of the server (a copy of the tree at an earlier commit), for before/after runs
string serverDll = Arg("--server-dll", Path.Combine(root, "src/Kayma.Server.Host/bin", config, "net10.0/kayma-server.dll"));
var serverEnv = args.Where((a, i) => i > 0 && args[i - 1] == "--server-env").ToArray();
// --probe: after each step's reading, bench/memory-probe.py says where each node's resident memory lies
string? probe = args.Contains("--probe") ? Path.Combine(root, "bench/memory-probe.py") : null;

Console.WriteLine($"Kayma load test: rooms of 8, state at 20 Hz, {hold} s per step, bots in processes of at most {Fleet.BotsPerProcess} ({threads} threads each), {Environment.ProcessorCount} cores, load average {Load()}");
if (args.Contains("--redirect-latency")) return RedirectLatency.Run(serverDll, serverEnv, int.Parse(Arg("--joins", "200")));
var ours = new List<(int Nodes, Row Row)>();
foreach (int nodeCount in nodeCounts) foreach (var row in Ramp(nodeCount)) ours.Add((nodeCount, row));

// --- the peer ---------------------------------------------------------------------------------
List<Row>? theirs = peer ? Peer.Run(root, steps, hold) : null;

// --- report -----------------------------------------------------------------------------------
Console.WriteLine();
Console.WriteLine(Row.Header);
foreach (var (n, r) in ours) Console.WriteLine($"kayma x{n} " + r);
if (theirs != null) foreach (var r in theirs) Console.WriteLine("colyseus " + r);
foreach (int n in nodeCounts)
{
    int held = ours.Where(x => x.Nodes == n && x.Row.Down == 0 && x.Row.P99 <= 50 && x.Row.InRoom >= x.Row.Clients * 0.99).Select(x => x.Row.Clients).DefaultIfEmpty(0).Max();
    Console.WriteLine($"kayma on {n} node(s) holds {held} clients at p99 <= 50 ms, {Goals.Slope(ours.Where(x => x.Nodes == n).Select(x => x.Row).ToList()):F1} KB per client (slope of RSS after a full GC over the held steps)");
}
if (theirs != null)
{
    int theirHeld = theirs.Where(r => r.P99 <= 50 && r.InRoom >= r.Clients * 0.99).Select(r => r.Clients).DefaultIfEmpty(0).Max();
    Console.WriteLine($"colyseus holds {theirHeld} clients at p99 <= 50 ms");
    Goals.Print(ours.Where(x => x.Nodes == 1).Select(x => x.Row).ToList(), theirs);
}
Console.WriteLine($"load average at the end: {Load()}");
return 0;

static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

// --- update: ramp the fleet against one node or a cluster ----------------------------------------
List<Row> Ramp(int nodeCount)
{
    var rows = new List<Row>();
    using var nodes = new Nodes(serverDll, nodeCount, serverEnv);
    long baseRss = nodes.SettledRssKb();
    string targets = string.Join(',', nodes.Ports.Select(p => $"127.0.0.1:{p}"));
    string self = typeof(Row).Assembly.Location;
    foreach (int n in steps)
    {
        // Every step starts its bots afresh in rooms of its own, as the peer's steps do.
        var cpu0 = new Dictionary<int, double>();
        var threads0 = new List<Dictionary<string, (string Name, double Seconds)>>();
        double cpu = double.NaN;
        (string Name, double Percent) busiest = ("", 0);
        string threadSummary = "";
        (double Run, double Wait) queue0 = (0, 0);
        double serverWait = double.NaN;
        long rss = 0, settled = 0;
        var sw = new Stopwatch();
        var w = Fleet.Run(
            Fleet.Split(n).Select(p => new ProcessStartInfo("dotnet", [self, "--bot-process", "--targets", targets, "--first", p.First.ToString(),
                "--count", p.Count.ToString(), "--hold", hold.ToString(), "--room-prefix", $"s{n}r", "--threads", threads.ToString(),
                .. Bot.SendStates ? Array.Empty<string>() : ["--idle"]])),
            () => { cpu0 = nodes.CpuSeconds(); threads0 = nodes.ThreadCpu(); queue0 = RunQueue.Of(nodes.ServerPids); sw.Start(); },
            () =>
            {
                double secs = sw.Elapsed.TotalSeconds;
                cpu = nodes.CpuSecondsSince(cpu0) / secs * 100;
                busiest = nodes.Busiest(threads0, secs);
                threadSummary = ServerThreads.Summary(threads0, nodes.ThreadCpu(), secs);
                serverWait = RunQueue.Ratio(queue0, RunQueue.Of(nodes.ServerPids));
                rss = nodes.RssKb();
            },
            () =>
            {
                settled = nodes.SettledRssKb();
                if (probe != null) nodes.Probe(probe, $"x{nodeCount} {n} clients");
            });
        // each player hears the other 7 of its room at 20 Hz
        double expected = w.InRoom * 7 * 20 * hold;
        var row = new Row(n, w.InRoom, LatencyLog.Percentile(w.Hist, 0.5), LatencyLog.Percentile(w.Hist, 0.99), w.Received / expected * 100, cpu, rss,
            settled, (settled - baseRss) / (double)Math.Max(1, n), w.BotCpuPercent, $"{busiest.Name} {busiest.Percent:F0}%", w.BotLagMs, Processes: w.Processes, BotsSaturated: w.SaturationReason, ServerWait: serverWait, BusiestPercent: busiest.Percent);
        rows.Add(row);
        Console.WriteLine($"x{nodeCount} {row}");
        Console.WriteLine($"  server threads: {threadSummary}; waiting for a core {serverWait:F2} s per second run, the bots {w.BotWait:F2}");
        if (nodes.Down > 0)
        {
            // A dead node's bots only notice at their timeout, so this step's figures are not a load the servers held.
            Console.WriteLine($"  {nodes.Down} server process(es) died during the step: its figures are not counted and the ramp stops");
            rows[^1] = row with { Down = nodes.Down };
            break;
        }
        if (row.P99 > 50 || w.InRoom < n * 0.99) { Console.WriteLine(Verdict.Saturated($"saturated at {n} clients on {nodeCount} node(s)", row)); break; }
#pragma warning disable RS0030 // the emptied rooms go in wall time, as between the peer's steps
        Thread.Sleep(2000);
#pragma warning restore RS0030
    }
    return rows;
}

string Arg(string name, string fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}

static string FindRoot()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kayma.slnx"))) dir = dir.Parent;
    return dir?.FullName ?? throw new InvalidOperationException("Run from inside the repository");
}

/// <summary>
/// One step. RssKb is read at the window's end as it stands; SettledRssKb after a full collection with the step's
/// clients still connected, and KbPerClient from it against the same reading before any client.
/// </summary>
record Row(int Clients, int InRoom, double P50, double P99, double Delivered, double ServerCpu, long RssKb, long SettledRssKb, double KbPerClient, double BotCpu,
    string BusiestThread = "", double BotLagMs = double.NaN, int Down = 0, int Processes = 0, string BotsSaturated = "", double ServerWait = double.NaN, double BusiestPercent = double.NaN)
{
    public const string Header = "server   clients  in-room   p50 ms   p99 ms  delivered  server CPU%  bots CPU% (procs)   RSS MB  after GC  KB/client  bot lag ms  busiest server thread";
    public override string ToString() =>
        $"{Clients,7} {InRoom,8} {P50,8:F2} {P99,8:F2} {Delivered,9:F1}% {ServerCpu,11:F1} {BotCpu,10:F1} {$"({Processes})",7} {RssKb / 1024.0,8:F1} {SettledRssKb / 1024.0,9:F1} {KbPerClient,10:F1} {BotLagMs,11:F1}  {BusiestThread}{(Down > 0 ? $"  ({Down} down)" : "")}{(BotsSaturated.Length > 0 ? "  (bots behind)" : "")}";
}
