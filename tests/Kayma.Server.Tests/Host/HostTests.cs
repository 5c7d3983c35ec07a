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

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("::1")] // it listens on IPv6 as well
    public void Kayma_server_takes_its_port_from_the_command_line_and_tells_clients_on_SIGTERM(string host)
    {
        int udp = FreeTcpPort();
        using var proc = StartHost(udp);
        try
        {
            using var p = new TestPlayer(new ServiceSettings { Host = host, Port = udp, DisconnectTimeoutMs = 2000 }, "a");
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
}
