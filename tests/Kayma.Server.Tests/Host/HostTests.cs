/*
 * Checks the server's host side in two ways: in process, where a TestServer gets a
 * MetricsHttpServer page, and as a child process started with its own arguments and environment.
 * The in-process test reads metrics and health text before and after a stop. The child-process
 * tests look at what a player, an HTTP client, the kernel's socket tables or the exit code shows
 * of the settings. Waiting for a player's state goes through Pump.Assert, since the client moves
 * on only while it is serviced. OpenPage is shared with the board page's tests.
 */
using System.Net;
using Kayma.Platform.Multiplayer;
using Kayma.Server.Tests.Support;
using Kayma.TestSupport;

namespace Kayma.Server.Tests.Host;

public class HostTests
{
    /// <summary>The page on a port the system hands out.</summary>
    internal static (MetricsHttpServer Page, int Port) OpenPage(KaymaServer server, bool publicBoards = false)
    {
        // Port 0 leaves the choice to the system, so page.Port must be read back for the real
        // number. The caller owns the page and has to dispose it.
        var page = new MetricsHttpServer(server, "127.0.0.1", 0, publicBoards: publicBoards);
        return (page, page.Port);
    }

    [Fact]
    public async Task Metrics_and_health_pages_report_the_server()
    {
        using var server = new TestServer();
        using var p = new TestPlayer(server, "a").Connect();
        p.Client.CreateRoom("r");
        Pump.Assert(() => p.Client.InRoom, "in room", p);
        // The room gauge is filled by the server's tick, so the client being in the room is not
        // enough: reading the page before that tick could still show 0 rooms.
        Pump.Assert(() => server.Server.Metrics.Rooms == 1, "tick counted the room", p);
        var (page, port) = OpenPage(server.Server);
        using var _ = page;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        var metrics = await http.GetStringAsync($"http://127.0.0.1:{port}/metrics");
        Assert.Contains("kayma_connections 1\n", metrics);
        Assert.Contains("kayma_rooms 1\n", metrics);
        Assert.Contains("# TYPE kayma_messages_received_total counter", metrics);
        // The number of ticks depends on how long the test took, so the pattern only asks that the
        // count does not start with 0.
        Assert.Matches(@"kayma_tick_seconds_count [1-9]", metrics);
        Assert.Equal("ready\n", await http.GetStringAsync($"http://127.0.0.1:{port}/health"));
        Assert.Equal("ready\n", await http.GetStringAsync($"http://127.0.0.1:{port}/health/ready"));
        // A stopped server still answers (it is live) but takes no players (it is not ready).
        server.Server.Stop();
        foreach (var path in new[] { "/health", "/health/ready" })
        {
            // GetAsync rather than GetStringAsync, which would throw on the 503 before its body
            // could be read.
            using var stopped = await http.GetAsync($"http://127.0.0.1:{port}{path}");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, stopped.StatusCode);
            Assert.Equal("not ready: not listening\n", await stopped.Content.ReadAsStringAsync());
        }
        Assert.Equal("live\n", await http.GetStringAsync($"http://127.0.0.1:{port}/health/live"));
    }

    [Fact]
    public async Task Settings_come_from_the_environment()
    {
        // A double underscore in a variable's name stands for the colon of a configuration key, so
        // this sets Server:GameVersion.
        using var host = await ServerHostProcess.StartAsync(["--metrics-port", "0"], ("KAYMA_Server__GameVersion", "9.9.9"));
        using var p = new TestPlayer(new ServiceSettings { Host = "127.0.0.1", Port = host.Port, DisconnectTimeoutMs = 2000 }, "a");
        // True only means that the attempt began. The refusal arrives later, while Pump services
        // the player.
        Assert.True(p.Client.ConnectUsingSettings());
        Pump.Assert(() => p.Disconnected != null, "refused", p);
        Assert.Equal(DisconnectCause.ConnectionRefused, p.Disconnected);
        // The reason quotes the server's version, which shows that the variable reached the server
        // and that this is not a refusal for some other cause.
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
        // Left unawaited on purpose: the player must be serviced while the process shuts down, or
        // it would not hear the shutdown message. The exit code is collected after that.
        var exit = host.TerminateAsync(ServerHostProcess.StartLimit);
        Pump.Assert(() => p.Disconnected != null, "told of shutdown", p);
        Assert.Equal(DisconnectCause.ServerShutdown, p.Disconnected);
        Assert.Equal(0, await exit);
    }

    /// <summary>Local addresses (hex, as the kernel lists them) of the TCP sockets listening on the port.</summary>
    static List<string> Listening(int port)
    {
        var found = new List<string>();
        foreach (var file in new[] { "/proc/net/tcp", "/proc/net/tcp6" })
        {
            // A system without these files gives an empty list, which the caller's NotEmpty turns
            // into a failure.
            if (!File.Exists(file)) continue;
            // The first line holds the column titles.
            foreach (var line in File.ReadLines(file).Skip(1))
            {
                // Field 1 is address:port in hex and field 3 the socket's state, 0A meaning
                // listening. For port 8080 on loopback, field 1 reads 0100007F:1F90, and 1F90
                // parsed in base 16 is 8080.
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
        // Chosen beforehand because the test needs the number twice: to poll the page and to find
        // its sockets in the kernel's tables.
        int metrics = FreePort.Tcp();
        // The public boards take every interface for themselves alone (see the board page's tests); without them
        // nothing of the page is bound beyond loopback.
        using var server = await ServerHostProcess.StartAsync(["--metrics-port", metrics.ToString(), "--Leaderboards:Public=false"]);
        // Short, so that one hanging try does not use up the start limit. A timeout surfaces as
        // TaskCanceledException, which the loop catches and tries again.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        var sw = System.Diagnostics.Stopwatch.StartNew();
        bool up = false;
        while (!up && sw.Elapsed < ServerHostProcess.StartLimit)
        {
            try { up = (await http.GetAsync($"http://127.0.0.1:{metrics}/health")).IsSuccessStatusCode; }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { await Task.Delay(100); }
        }
        Assert.True(up, "the page answers on loopback");
        var bound = Listening(metrics);
        // Assert.All passes on an empty list, so without this line finding no socket would count
        // as success.
        Assert.NotEmpty(bound);
        // 127.0.0.1 as the kernel writes it; every interface would read 00000000 (or all zeros in tcp6).
        Assert.All(bound, a => Assert.Equal("0100007F", a));
    }

    [Fact]
    public async Task A_cluster_node_on_the_built_in_key_refuses_to_start()
    {
        // Five levels up from bin/<configuration>/net10.0 is the repository's root. The parent
        // folder's name, such as Debug, picks the host built in the same configuration as the
        // tests.
        var dll = Path.Combine(AppContext.BaseDirectory, "../../../../../src/Kayma.Server.Host/bin",
            new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name, "net10.0/kayma-server.dll");
        // Started directly because this process should exit with an error instead of coming up and
        // telling its port.
        var psi = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            [dll, "--port", "0", "--metrics-port", "0", "--redis", "127.0.0.1:1"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var proc = System.Diagnostics.Process.Start(psi)!;
        // Both pipes are drained at once: if only the error stream were read, a child that filled
        // the output pipe would block and never exit.
        var output = proc.StandardOutput.ReadToEndAsync();
        var error = await proc.StandardError.ReadToEndAsync().WaitAsync(ServerHostProcess.StartLimit);
        await proc.WaitForExitAsync().WaitAsync(ServerHostProcess.StartLimit);
        await output;
        Assert.Equal(2, proc.ExitCode);
        Assert.Contains("Server:ClusterKey", error);

        // In process the same holds, and the explicit setting lets a local test run on the built-in key.
        var settings = new ServerSettings { Redis = "127.0.0.1:1" };
        Assert.Throws<ArgumentException>(() => new KaymaServer(settings));
        settings.AllowDefaultClusterKey = true;
        // Null means that the settings raise no objection. No server is built here, so no Redis
        // has to answer.
        Assert.Null(settings.Problem());
    }
}
