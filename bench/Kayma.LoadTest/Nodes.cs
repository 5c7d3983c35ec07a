using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Kayma.LoadTest;

/// <summary>
/// The servers under test as their own processes: one lone kayma-server, or a redis-server and
/// N nodes sharing it on loopback. Stats add up over the nodes.
/// </summary>
sealed class Nodes : IDisposable
{
    readonly List<Process> servers = [];
    Process? redis;
    public List<int> Ports { get; } = [];
    public int Count => Ports.Count;

    public Nodes(string serverDll, int count, IEnumerable<string> environment)
    {
        var env = environment.ToList();
        string[] cluster = [];
        if (count > 1)
        {
            int redisPort = FreePort();
            redis = ProcessStats.StartQuiet("redis-server", ["--port", redisPort.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"]);
#pragma warning disable RS0030 // redis-server prints nothing when it is up; give it its start-up time
            Thread.Sleep(300);
#pragma warning restore RS0030
            cluster = ["--redis", $"127.0.0.1:{redisPort}"];
            env.Add("KAYMA_Server__ClusterKey=load-test-key");
        }
        var health = new List<int>();
        for (int i = 0; i < count; i++)
        {
            int port = FreePort(), metrics = FreePort();
            Ports.Add(port);
            health.Add(metrics);
            string[] address = count > 1 ? ["--public-address", $"127.0.0.1:{port}"] : [];
            servers.Add(ProcessStats.StartQuiet("dotnet", [serverDll, "--port", port.ToString(), "--metrics-port", metrics.ToString(),
                "--Metrics:Host=127.0.0.1", "--log-level", "Warning", "--Server:MaxConnections=20000", "--Server:MaxConnectionsPerAddress=20000", "--Server:MaxRooms=10000", .. cluster, .. address], env));
        }
        // A node answers /health once it serves, and in a cluster only after its first heartbeat is in.
        foreach (int m in health) WaitHealthy(m);
#pragma warning disable RS0030 // the cluster settles its first heartbeats before the ramp
        Thread.Sleep(500);
#pragma warning restore RS0030
    }

    static void WaitHealthy(int port)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(15))
        {
            try { using var answer = http.Send(new HttpRequestMessage(HttpMethod.Get, $"http://127.0.0.1:{port}/health")); if (answer.IsSuccessStatusCode) return; }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
#pragma warning disable RS0030 // polling /health up to its bound
            Thread.Sleep(100);
#pragma warning restore RS0030
        }
        Console.WriteLine($"  a node's /health on {port} never answered");
    }

    IEnumerable<Process> All => redis == null ? servers : [.. servers, redis];

    public IEnumerable<int> ServerPids => servers.Where(p => !p.HasExited).Select(p => p.Id);

    /// <summary>Nodes (and Redis) that have exited; their figures drop out of the sums, which the report says.</summary>
    public int Down => All.Count(p => p.HasExited);

    /// <summary>CPU seconds of each process by id, of those still running.</summary>
    public Dictionary<int, double> CpuSeconds() =>
        All.Select(p => (p.Id, Cpu: ProcessStats.CpuSeconds(p.Id))).Where(x => x.Cpu != null).ToDictionary(x => x.Id, x => x.Cpu!.Value);

    /// <summary>CPU used since <paramref name="before"/> by the processes running at both readings.</summary>
    public double CpuSecondsSince(Dictionary<int, double> before) =>
        CpuSeconds().Where(x => before.ContainsKey(x.Key)).Sum(x => x.Value - before[x.Key]);

    public long RssKb() => All.Sum(p => ProcessStats.RssKb(p.Id) ?? 0);

    /// <summary>The nodes' resident memory after a full collection each, with Redis' as it stands.</summary>
    public long SettledRssKb() => servers.Sum(p => p.HasExited ? 0 : Settled.RssKb(p.Id, dotnet: true)) + (redis == null ? 0 : ProcessStats.RssKb(redis.Id) ?? 0);
    /// <summary>Runs the memory probe on every live node, its lines passed through.</summary>
    public void Probe(string script, string label)
    {
        foreach (var s in servers.Where(s => !s.HasExited))
        {
            using var p = Process.Start(new ProcessStartInfo("python3", [script, s.Id.ToString(), label]) { UseShellExecute = false })!;
            p.WaitForExit(60_000);
        }
    }

    public List<Dictionary<string, (string Name, double Seconds)>> ThreadCpu() => servers.Select(s => ProcessStats.ThreadCpu(s.Id)).ToList();

    /// <summary>The hardest-working thread of any node.</summary>
    public (string Name, double Percent) Busiest(List<Dictionary<string, (string Name, double Seconds)>> before, double seconds)
    {
        var after = ThreadCpu();
        return before.Zip(after, (b, a) => ProcessStats.Busiest(b, a, seconds)).MaxBy(x => x.Percent);
    }

    /// <summary>
    /// A port free now for TCP and for UDP on every address: the servers bind the UDP one on 0.0.0.0, and with other
    /// load on the machine (bots' sockets take ephemeral UDP ports) a free TCP port's UDP twin was now and then taken.
    /// </summary>
    static int FreePort()
    {
        for (int attempt = 0; ; attempt++)
        {
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            try
            {
                using var udp = new UdpClient(new IPEndPoint(IPAddress.Any, port));
                return port;
            }
            catch (SocketException) when (attempt < 50) { }
        }
    }

    public void Dispose()
    {
        foreach (var s in servers) { s.Kill(entireProcessTree: true); s.Dispose(); }
        if (redis != null) { redis.Kill(); redis.Dispose(); }
    }
}
