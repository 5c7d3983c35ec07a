using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kayma.Platform.Multiplayer;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Host;

public class HostTests
{
    static int FreeTcpPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public async Task Metrics_and_health_pages_report_the_server()
    {
        using var server = new TestServer();
        using var p = new TestPlayer(server, "a").Connect();
        p.Client.CreateRoom("r");
        Pump.Assert(() => p.Client.InRoom, "in room", p);
        Pump.Assert(() => server.Server.Metrics.Rooms == 1, "tick counted the room", p);
        int port = FreeTcpPort();
        using var page = new MetricsHttpServer(server.Server, "127.0.0.1", port);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var metrics = await http.GetStringAsync($"http://127.0.0.1:{port}/metrics");
        Assert.Contains("kayma_connections 1\n", metrics);
        Assert.Contains("kayma_rooms 1\n", metrics);
        Assert.Contains("# TYPE kayma_messages_received_total counter", metrics);
        Assert.Matches(@"kayma_tick_seconds_count [1-9]", metrics);
        Assert.Equal("ok\n", await http.GetStringAsync($"http://127.0.0.1:{port}/health"));
        server.Server.Stop();
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync($"http://127.0.0.1:{port}/health")).StatusCode);
    }

    static Process StartHost(int udp, params (string Key, string Value)[] environment)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "../../../../../src/Kayma.Server.Host/bin",
            new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name, "net10.0/kayma-server.dll");
        Assert.True(File.Exists(dll), dll);
        var psi = new ProcessStartInfo("dotnet", [dll, "--port", udp.ToString(), "--metrics-port", "0"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    /// <summary>The process needs a moment to bind; retry until it answers one way or the other.</summary>
    static void ConnectWhenUp(TestPlayer p)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            p.Client.ConnectUsingSettings();
            Pump.Until(() => p.Client.IsConnected || p.Disconnected != null, [p], TimeSpan.FromSeconds(3));
            if (p.Client.IsConnected || p.Disconnected == DisconnectCause.ConnectionRefused) return;
        }
    }

    [Fact]
    public void Settings_come_from_the_environment()
    {
        int udp = FreeTcpPort();
        using var proc = StartHost(udp, ("KAYMA_Server__GameVersion", "9.9.9"));
        try
        {
            using var p = new TestPlayer(new ServiceSettings { Host = "127.0.0.1", Port = udp, DisconnectTimeoutMs = 2000 }, "a");
            ConnectWhenUp(p);
            Assert.Equal(DisconnectCause.ConnectionRefused, p.Disconnected);
            Assert.Contains("\"9.9.9\"", p.Client.LastDisconnectReason);
        }
        finally
        {
            proc.Kill();
        }
    }

    [Fact]
    public void Kayma_server_takes_its_port_from_the_command_line_and_tells_clients_on_SIGTERM()
    {
        int udp = FreeTcpPort();
        using var proc = StartHost(udp);
        try
        {
            using var p = new TestPlayer(new ServiceSettings { Host = "127.0.0.1", Port = udp, DisconnectTimeoutMs = 2000 }, "a");
            ConnectWhenUp(p);
            Assert.True(p.Client.IsConnected, "connected to kayma-server");
            using (var kill = Process.Start("kill", ["-TERM", proc.Id.ToString()])) kill.WaitForExit(5000);
            Pump.Assert(() => p.Disconnected != null, "told of shutdown", p);
            Assert.Equal(DisconnectCause.ServerShutdown, p.Disconnected);
            Assert.True(proc.WaitForExit(10_000), "exited");
            Assert.Equal(0, proc.ExitCode);
        }
        finally
        {
            if (!proc.HasExited) proc.Kill();
        }
    }

    /// <summary>Local addresses (hex, as the kernel lists them) of the TCP sockets listening on the port.</summary>
    static List<string> Listening(int port)
    {
        var found = new List<string>();
        foreach (var file in new[] { "/proc/net/tcp", "/proc/net/tcp6" })
        {
            if (!File.Exists(file)) continue;
            foreach (var line in File.ReadLines(file).Skip(1))
            {
                var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                var local = f[1].Split(':');
                if (f[3] == "0A" && Convert.ToInt32(local[1], 16) == port) found.Add(local[0]);
            }
        }
        return found;
    }

    [Fact]
    public async Task The_metrics_page_listens_on_loopback_unless_the_setting_opens_it()
    {
        int udp = FreeTcpPort(), metrics = FreeTcpPort();
        var dll = Path.Combine(AppContext.BaseDirectory, "../../../../../src/Kayma.Server.Host/bin",
            new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name, "net10.0/kayma-server.dll");
        var psi = new ProcessStartInfo("dotnet", [dll, "--port", udp.ToString(), "--metrics-port", metrics.ToString()])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var proc = Process.Start(psi)!;
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
            var sw = Stopwatch.StartNew();
            bool up = false;
            while (!up && sw.Elapsed < TimeSpan.FromSeconds(20))
            {
                try { up = (await http.GetAsync($"http://127.0.0.1:{metrics}/health")).IsSuccessStatusCode; }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { await Task.Delay(100); }
            }
            Assert.True(up, "the page answers on loopback");
            var bound = Listening(metrics);
            Assert.NotEmpty(bound);
            // 127.0.0.1 as the kernel writes it; every interface would read 00000000 (or all zeros in tcp6).
            Assert.All(bound, a => Assert.Equal("0100007F", a));
        }
        finally
        {
            proc.Kill();
        }
    }

    [Fact]
    public void A_cluster_node_on_the_built_in_key_refuses_to_start()
    {
        int udp = FreeTcpPort();
        var dll = Path.Combine(AppContext.BaseDirectory, "../../../../../src/Kayma.Server.Host/bin",
            new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name, "net10.0/kayma-server.dll");
        var psi = new ProcessStartInfo("dotnet", [dll, "--port", udp.ToString(), "--metrics-port", "0", "--redis", "127.0.0.1:1"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var proc = Process.Start(psi)!;
        var error = proc.StandardError.ReadToEnd();
        Assert.True(proc.WaitForExit(20_000), "exited");
        Assert.Equal(2, proc.ExitCode);
        Assert.Contains("Server:ClusterKey", error);

        // In process the same holds, and the explicit setting lets a local test run on the built-in key.
        var settings = new ServerSettings { Redis = "127.0.0.1:1" };
        Assert.Throws<ArgumentException>(() => new KaymaServer(settings));
        settings.AllowDefaultClusterKey = true;
        Assert.Null(settings.Problem());
    }
}
