// Load tester of the Kayma server: bots in rooms of 8 send car state at 20 Hz and chat now and then;
// it ramps the number of clients and prints relay latency, server CPU and memory at each step,
// then (with --peer) the same for the npm package colyseus, side by side.
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kayma.LoadTest;
using Kayma.Protocol;

// --- initialise -------------------------------------------------------------------------------
if (args.Length > 0 && args[0] == "--worker") return BotWorker.Run(args);
var steps = Arg("--steps", "50,100,200,300,400,600,800,1000,1200,1600").Split(',').Select(int.Parse).ToArray();
double hold = double.Parse(Arg("--hold", "5"));
int threads = int.Parse(Arg("--threads", "2"));
// The bots run in processes of at most this many each, so the load generator is never what saturates.
int perProcess = int.Parse(Arg("--bots-per-process", "250"));
bool peer = args.Contains("--peer");
// --nodes 1,3: the same ramp against one node, then against three sharing a Redis (bots spread over them)
var nodeCounts = Arg("--nodes", "1").Split(',').Select(int.Parse).ToArray();
// --idle: bots connect and sit in their rooms, to see the memory of a connection apart from its traffic
Bot.SendStates = !args.Contains("--idle");
string root = FindRoot();
string config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
string serverDll = Path.Combine(root, "src/Kayma.Server.Host/bin", config, "net10.0/kayma-server.dll");
var serverEnv = args.Where((a, i) => i > 0 && args[i - 1] == "--server-env").ToArray();

Console.WriteLine($"Kayma load test: rooms of 8, state at 20 Hz, {hold} s per step, bot processes of {perProcess} bots on {threads} threads, {Environment.ProcessorCount} cores, load average {LoadAverage()}");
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
    Console.WriteLine($"kayma on {n} node(s) holds {held} clients at p99 <= 50 ms");
}
if (theirs != null)
{
    int theirHeld = theirs.Where(r => r.P99 <= 50 && r.InRoom >= r.Clients * 0.99).Select(r => r.Clients).DefaultIfEmpty(0).Max();
    Console.WriteLine($"colyseus holds {theirHeld} clients at p99 <= 50 ms");
}
return 0;

// --- update: ramp the swarm against one node or a cluster ----------------------------------------
List<Row> Ramp(int nodeCount)
{
    var rows = new List<Row>();
    using var nodes = new Nodes(serverDll, nodeCount, serverEnv);
    long baseRss = nodes.RssKb();
    using var bots = new BotProcesses(perProcess, threads);
    int made = 0;
    foreach (int n in steps)
    {
        bots.Add([.. nodes.Ports], made, n - made);
        made = n;
        var sw = Stopwatch.StartNew();
        var counts = bots.Counts();
#pragma warning disable RS0030 // polling the bots up to the bound
        while (counts.InRoom < n && sw.Elapsed.TotalSeconds < 30) { Thread.Sleep(50); counts = bots.Counts(); }
#pragma warning restore RS0030
        int inRoom = counts.InRoom;
        foreach (var (reason, howMany) in counts.Reasons) Console.WriteLine($"  {howMany} bot(s) out: {reason}");
#pragma warning disable RS0030 // the step settles before its window
        Thread.Sleep(1000);
#pragma warning restore RS0030
        bots.Take();
        var cpu0 = nodes.CpuSeconds();
        double self0 = bots.CpuSeconds();
        var threads0 = nodes.ThreadCpu();
        var t0 = Stopwatch.StartNew();
#pragma warning disable RS0030 // the measured window is wall time
        Thread.Sleep(TimeSpan.FromSeconds(hold));
#pragma warning restore RS0030
        var (hist, lag) = bots.Take();
        double secs = t0.Elapsed.TotalSeconds;
        double cpu = nodes.CpuSecondsSince(cpu0) / secs * 100;
        double self = (bots.CpuSeconds() - self0) / secs * 100;
        long rss = nodes.RssKb();
        var busiest = nodes.Busiest(threads0, secs);
        double p50 = Histogram.Percentile(hist, 0.5), p99 = Histogram.Percentile(hist, 0.99);
        long count = hist.Sum();
        // Bots that lost their room during the hold count only for the time they were in it, about half.
        int inRoomEnd = bots.Counts().InRoom;
        // each player hears the other 7 of its room at 20 Hz
        double expected = (inRoom + inRoomEnd) / 2.0 * 7 * 20 * secs;
        inRoom = Math.Min(inRoom, inRoomEnd);
        var row = new Row(n, inRoom, p50, p99, count / expected * 100, cpu, rss, (rss - baseRss) / (double)Math.Max(1, n), self,
            $"{busiest.Name} {busiest.Percent:F0}%", lag);
        rows.Add(row);
        Console.WriteLine($"x{nodeCount} {row}");
        if (nodes.Down > 0)
        {
            // A dead node's bots only notice at their timeout, so this step's figures are not a load the servers held.
            Console.WriteLine($"  {nodes.Down} server process(es) died during the step: its figures are not counted and the ramp stops");
            rows[^1] = row with { Down = nodes.Down };
            break;
        }
        if (p99 > 50 || inRoom < n * 0.99) { Console.WriteLine($"saturated at {n} clients on {nodeCount} node(s)"); break; }
    }
    return rows;
}

static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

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

record Row(int Clients, int InRoom, double P50, double P99, double Delivered, double ServerCpu, long RssKb, double KbPerClient, double BotCpu,
    string BusiestThread = "", double BotLagMs = double.NaN, int Down = 0)
{
    public const string Header = "server   clients  in-room   p50 ms   p99 ms  delivered  server CPU%   RSS MB  KB/client  bots CPU%  bot lag ms  busiest server thread";
    public override string ToString() =>
        $"{Clients,7} {InRoom,8} {P50,8:F2} {P99,8:F2} {Delivered,9:F1}% {ServerCpu,11:F1} {RssKb / 1024.0,8:F1} {KbPerClient,10:F1} {BotCpu,10:F1} {BotLagMs,11:F1}  {BusiestThread}{(Down > 0 ? $"  ({Down} down)" : "")}";
}
