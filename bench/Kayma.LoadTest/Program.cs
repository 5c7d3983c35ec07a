// Load tester of the Kayma server: bots in rooms of 8 send car state at 20 Hz and chat now and then;
// it ramps the number of clients and prints relay latency, server CPU and memory at each step,
// then (with --peer) the same for the npm package colyseus, side by side.
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kayma.LoadTest;
using Kayma.Protocol;

// --- initialise -------------------------------------------------------------------------------
var steps = Arg("--steps", "50,100,200,300,400,600,800,1000,1200,1600").Split(',').Select(int.Parse).ToArray();
double hold = double.Parse(Arg("--hold", "5"));
int threads = int.Parse(Arg("--threads", "4"));
bool peer = args.Contains("--peer");
// --idle: bots connect and sit in their rooms, to see the memory of a connection apart from its traffic
Bot.SendStates = !args.Contains("--idle");
string root = FindRoot();
string config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
string serverDll = Path.Combine(root, "src/Kayma.Server.Host/bin", config, "net10.0/kayma-server.dll");
int port = FreeUdpPort();

Console.WriteLine($"Kayma load test: rooms of 8, state at 20 Hz, {hold} s per step, {threads} bot threads, {Environment.ProcessorCount} cores");
using var server = ProcessStats.StartQuiet("dotnet", [serverDll, "--port", port.ToString(), "--metrics-port", "0", "--log-level", "Warning",
    "--Server:MaxConnections=20000", "--Server:MaxRooms=10000"], args.Where((a, i) => i > 0 && args[i - 1] == "--server-env"));
Thread.Sleep(1500);
long baseRss = ProcessStats.RssKb(server.Id);
var ours = new List<Row>();

// --- update: ramp the swarm -------------------------------------------------------------------
using (var swarm = new Swarm(threads))
{
    int made = 0;
    foreach (int n in steps)
    {
        for (; made < n; made++)
        {
            string room = $"room{made / 8}";
            var bot = new Bot(room, made, ProtocolInfo.ServiceMultiplayer, swarm.LogFor(made));
            swarm.Add(bot, made);
            bot.Connect(port, $"bot{made}");
            if (made % 8 == 0)
            {
                var chat = new Bot(room, made + 1_000_000, ProtocolInfo.ServiceChat, swarm.LogFor(made));
                swarm.Add(chat, made);
                chat.Connect(port, $"bot{made}");
            }
            if (made % 50 == 49) Thread.Sleep(20); // don't flood the handshake queue
        }
        var sw = Stopwatch.StartNew();
        while (swarm.Bots.Count(b => b.InRoom) < n && sw.Elapsed.TotalSeconds < 30) Thread.Sleep(50);
        int inRoom = swarm.Bots.Count(b => b.InRoom);
        Thread.Sleep(1000);
        swarm.TakeSamples();
        double cpu0 = ProcessStats.CpuSeconds(server.Id), self0 = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        var threads0 = ProcessStats.ThreadCpu(server.Id);
        var t0 = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(hold));
        double secs = t0.Elapsed.TotalSeconds;
        var samples = swarm.TakeSamples();
        double cpu = (ProcessStats.CpuSeconds(server.Id) - cpu0) / secs * 100;
        double self = (Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - self0) / secs * 100;
        long rss = ProcessStats.RssKb(server.Id);
        var busiest = ProcessStats.Busiest(threads0, ProcessStats.ThreadCpu(server.Id), secs);
        var (p50, p99, count) = LatencyLog.Percentiles(samples);
        // each player hears the other 7 of its room at 20 Hz
        double expected = inRoom * 7 * 20 * secs;
        var row = new Row(n, inRoom, p50, p99, count / expected * 100, cpu, rss, (rss - baseRss) / (double)Math.Max(1, n), self,
            $"{busiest.Name} {busiest.Percent:F0}%", swarm.WorstLagMs());
        ours.Add(row);
        Console.WriteLine(row);
        if (p99 > 50 || inRoom < n * 0.99) { Console.WriteLine($"saturated at {n} clients"); break; }
    }
}
server.Kill(entireProcessTree: true);

// --- the peer ---------------------------------------------------------------------------------
List<Row>? theirs = peer ? Peer.Run(root, steps, hold) : null;

// --- report -----------------------------------------------------------------------------------
Console.WriteLine();
Console.WriteLine(Row.Header);
foreach (var r in ours) Console.WriteLine("kayma    " + r);
if (theirs != null) foreach (var r in theirs) Console.WriteLine("colyseus " + r);
int held = ours.Where(r => r.P99 <= 50 && r.InRoom >= r.Clients * 0.99).Select(r => r.Clients).DefaultIfEmpty(0).Max();
Console.WriteLine($"kayma holds {held} clients at p99 <= 50 ms");
if (theirs != null)
{
    int theirHeld = theirs.Where(r => r.P99 <= 50 && r.InRoom >= r.Clients * 0.99).Select(r => r.Clients).DefaultIfEmpty(0).Max();
    Console.WriteLine($"colyseus holds {theirHeld} clients at p99 <= 50 ms");
}
return 0;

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

static int FreeUdpPort()
{
    using var s = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
    return ((IPEndPoint)s.Client.LocalEndPoint!).Port;
}

record Row(int Clients, int InRoom, double P50, double P99, double Delivered, double ServerCpu, long RssKb, double KbPerClient, double BotCpu,
    string BusiestThread = "", double BotLagMs = double.NaN)
{
    public const string Header = "server   clients  in-room   p50 ms   p99 ms  delivered  server CPU%   RSS MB  KB/client  bots CPU%  bot lag ms  busiest server thread";
    public override string ToString() =>
        $"{Clients,7} {InRoom,8} {P50,8:F2} {P99,8:F2} {Delivered,9:F1}% {ServerCpu,11:F1} {RssKb / 1024.0,8:F1} {KbPerClient,10:F1} {BotCpu,10:F1} {BotLagMs,11:F1}  {BusiestThread}";
}
