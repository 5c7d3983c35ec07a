using System.Net;
using System.Net.Sockets;
using Kayma.Platform.Multiplayer;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Host;

public class HostTests
{
    /// <summary>
    /// The page on a port the system has just handed out: the framework's listener cannot bind port 0 and say
    /// which it got, so a port another process took in between is passed over for the next one.
    /// </summary>
    internal static (MetricsHttpServer Page, int Port) OpenPage(KaymaServer server)
    {
        for (int attempt = 0; ; attempt++)
        {
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            try { return (new MetricsHttpServer(server, "127.0.0.1", port), port); }
            catch (HttpListenerException) when (attempt < 4) { }
        }
    }

    [Fact]
    public async Task Metrics_and_health_pages_report_the_server()
    {
        using var server = new TestServer();
        using var p = new TestPlayer(server, "a").Connect();
        p.Client.CreateRoom("r");
        Pump.Assert(() => p.Client.InRoom, "in room", p);
        Pump.Assert(() => server.Server.Metrics.Rooms == 1, "tick counted the room", p);
        var (page, port) = OpenPage(server.Server);
        using var _ = page;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        var metrics = await http.GetStringAsync($"http://127.0.0.1:{port}/metrics");
        Assert.Contains("kayma_connections 1\n", metrics);
        Assert.Contains("kayma_rooms 1\n", metrics);
        Assert.Contains("# TYPE kayma_messages_received_total counter", metrics);
        Assert.Matches(@"kayma_tick_seconds_count [1-9]", metrics);
        Assert.Equal("ready\n", await http.GetStringAsync($"http://127.0.0.1:{port}/health"));
        Assert.Equal("ready\n", await http.GetStringAsync($"http://127.0.0.1:{port}/health/ready"));
        // A stopped server still answers (it is live) but takes no players (it is not ready).
        server.Server.Stop();
        foreach (var path in new[] { "/health", "/health/ready" })
        {
            using var stopped = await http.GetAsync($"http://127.0.0.1:{port}{path}");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, stopped.StatusCode);
            Assert.Equal("not ready: not listening\n", await stopped.Content.ReadAsStringAsync());
        }
        Assert.Equal("live\n", await http.GetStringAsync($"http://127.0.0.1:{port}/health/live"));
    }

    [Fact]
    public async Task Settings_come_from_the_environment()
    {
        using var host = await ServerHostProcess.StartAsync(["--metrics-port", "0"], ("KAYMA_Server__GameVersion", "9.9.9"));
        using var p = new TestPlayer(new ServiceSettings { Host = "127.0.0.1", Port = host.Port, DisconnectTimeoutMs = 2000 }, "a");
        Assert.True(p.Client.ConnectUsingSettings());
        Pump.Assert(() => p.Disconnected != null, "refused", p);
        Assert.Equal(DisconnectCause.ConnectionRefused, p.Disconnected);
        Assert.Contains("\"9.9.9\"", p.Client.LastDisconnectReason);
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("::1")] // it listens on IPv6 as well
    public async Task Kayma_server_takes_its_port_from_the_command_line_and_tells_clients_on_SIGTERM(string address)
    {
        // Port 0 on the command line: the one it listens on is the one the system gave it, and it says which.
        using var host = await ServerHostProcess.StartAsync(["--metrics-port", "0"]);
        Assert.NotEqual(0, host.Port);
        using var p = new TestPlayer(new ServiceSettings { Host = address, Port = host.Port, DisconnectTimeoutMs = 2000 }, "a").Connect();
        var exit = host.TerminateAsync(ServerHostProcess.StartLimit);
        Pump.Assert(() => p.Disconnected != null, "told of shutdown", p);
        Assert.Equal(DisconnectCause.ServerShutdown, p.Disconnected);
        Assert.Equal(0, await exit);
    }
}
