using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kayma.Server;
using Kayma.Server.Cluster;
using Kayma.Server.Leaderboards;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kayma.Bench;

/// <summary>
/// "leaderboards": the boards' store as the server drives it: submissions one at a time and many in flight at once
/// (the server thread queues them and goes on; the answers come back to it), on a node that runs alone (SQLite in
/// WAL, on a writer thread of its own) and on Redis; then reading a top 10, and a page with the asker's place. Boards of 50,000 names per map, so ranks are counted
/// over a full index. Goals: one node 10,000 submissions a second with p99 at most 5 ms; a top 10 in p99 at most 1 ms.
/// </summary>
public static class LeaderboardBench
{
    const int Names = 50_000;
    static readonly string[] Maps = ["oyunsahnesi1", "oyunsahnesi2", "oyunsahnesi3"];

    public static async Task Run(string? redisAddress)
    {
        var dir = Directory.CreateTempSubdirectory("kayma-boardbench-");
        try
        {
            using (var sqlite = new SqliteLeaderboardStore(Path.Combine(dir.FullName, "leaderboards.db")))
            {
                await Bench("sqlite, one in flight", sqlite, inFlight: 1);
                await Bench("sqlite, 64 in flight", sqlite, inFlight: 64);
            }
        }
        finally { dir.Delete(recursive: true); }

        using var redis = redisAddress is null ? RedisServer.Start() : null;
        var address = redisAddress ?? redis?.Address;
        if (address is null) { Console.WriteLine("redis: no redis-server on PATH and no address given; skipped"); return; }
        using var cluster = new RedisCluster(new ServerSettings { Redis = address, AllowDefaultClusterKey = true }, NullLogger.Instance);
        using var store = new RedisLeaderboardStore(cluster);
        await Bench($"redis {address}, one in flight", store, inFlight: 1);
        await Bench($"redis {address}, 64 in flight", store, inFlight: 64);
    }

    static async Task Bench(string what, ILeaderboardStore store, int inFlight)
    {
        var rng = new Random(1);
        string[] names = [.. Enumerable.Range(0, Names).Select(i => "oyuncu" + i)];
        // Fill: every name on every map once.
        var fill = Stopwatch.StartNew();
        await Many(Names * Maps.Length, Math.Max(inFlight, 16), i => store.SubmitAsync(Maps[i % 3], names[i / 3], rng.Next(1, 100_000), 0, 0));
        Console.WriteLine($"{what}: filled {Names * Maps.Length:N0} entries in {fill.Elapsed.TotalSeconds:0.0} s");

        // Submissions: a random player's chain on a random map, a third of them new bests.
        const int n = 60_000;
        var took = new double[n];
        var watch = Stopwatch.StartNew();
        await Many(n, inFlight, async i =>
        {
            long t0 = Stopwatch.GetTimestamp();
            await store.SubmitAsync(Maps[i % 3], names[(i * 7919) % Names], 1 + (i * 104_729) % 150_000, (byte)(i % 3), i);
            took[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        });
        double perSecond = n / watch.Elapsed.TotalSeconds;
        Console.WriteLine($"{what}: submissions {perSecond:N0}/s, latency {Percentiles(took)}");

        const int reads = 20_000;
        var read = new double[reads];
        await Many(reads, 1, async i =>
        {
            long t0 = Stopwatch.GetTimestamp();
            var top = await store.TopAsync(Maps[i % 3], 10);
            read[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (top.Length != 10) throw new InvalidOperationException("a short top 10");
        });
        Console.WriteLine($"{what}: top 10 {Percentiles(read)}");

        // A page as a player asks for it: the top 10 and the asker's own place, which SQLite counts row by row.
        const int pages = 5_000;
        var page = new double[pages];
        await Many(pages, 1, async i =>
        {
            long t0 = Stopwatch.GetTimestamp();
            await store.TopAsync(Maps[i % 3], 10);
            await store.FindAsync(Maps[i % 3], names[(i * 7919) % Names]);
            page[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        });
        Console.WriteLine($"{what}: page (top 10 and own place) {Percentiles(page)}");
    }

    /// <summary>Runs n calls, at most inFlight at a time.</summary>
    static async Task Many(int n, int inFlight, Func<int, Task> call)
    {
        int next = -1;
        var workers = Enumerable.Range(0, inFlight).Select(async _ =>
        {
            for (int i = Interlocked.Increment(ref next); i < n; i = Interlocked.Increment(ref next)) await call(i);
        });
        await Task.WhenAll(workers);
    }

    static string Percentiles(double[] ms)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        double At(double q) => sorted[(int)Math.Min(sorted.Length - 1, q * sorted.Length)];
        return $"p50 {At(0.5):0.000} ms, p99 {At(0.99):0.000} ms, max {sorted[^1]:0.000} ms";
    }

    /// <summary>A redis-server of the bench's own, on a free loopback port, without persistence.</summary>
    sealed class RedisServer : IDisposable
    {
        readonly Process process;
        public string Address { get; }

        RedisServer(Process process, int port)
        {
            this.process = process;
            Address = $"127.0.0.1:{port}";
        }

        public static RedisServer? Start()
        {
            var exe = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Select(d => Path.Combine(d, "redis-server")).FirstOrDefault(File.Exists);
            if (exe is null) return null;
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            var p = Process.Start(new ProcessStartInfo(exe, ["--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"])
            {
                RedirectStandardOutput = true, UseShellExecute = false,
            })!;
            var started = new RedisServer(p, port);
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(10))
            {
                try
                {
                    using var c = new TcpClient();
                    c.Connect(IPAddress.Loopback, port);
                    return started;
                }
                catch (SocketException) { }
#pragma warning disable RS0030 // waiting for the process to listen
                Thread.Sleep(50);
#pragma warning restore RS0030
            }
            started.Dispose();
            return null;
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
    }
}
