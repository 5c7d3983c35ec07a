using System.Net;
using System.Net.Sockets;
using System.Text;
using Kayma.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Kayma.Server.Tests.Host;

public class PageRobustnessTests
{
    [Fact]
    public async Task Silent_and_broken_clients_hold_up_no_one_and_Kestrel_logs_none_of_it()
    {
        using var server = new TestServer();
        var log = new ListLogger();
        var page = new MetricsHttpServer(server.Server, "127.0.0.1", 0, log);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        string url = $"http://127.0.0.1:{page.Port}";

        // Connected and silent, half a request line, a line that is no request, a body longer than it said.
        using var silent = await Connect(page.Port, "");
        using var half = await Connect(page.Port, "GET /metr");
        using var garbage = await Connect(page.Port, "\0\u0001 not http at all\r\n\r\n");
        using var overlong = await Connect(page.Port, "POST /leaderboards/oyunsahnesi1 HTTP/1.1\r\nHost: x\r\nContent-Length: -5\r\n\r\n");
        Assert.StartsWith("HTTP/1.1 400", await ReadSome(garbage));
        Assert.StartsWith("HTTP/1.1 400", await ReadSome(overlong));

        Assert.Equal("live\n", await http.GetStringAsync(url + "/health/live"));
        using (var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, url + "/leaderboards/oyunsahnesi1")))
        {
            Assert.Equal(HttpStatusCode.OK, head.StatusCode);
            Assert.Equal(2, head.Content.Headers.ContentLength); // "[]"'s length, with no body
            Assert.Empty(await head.Content.ReadAsByteArrayAsync());
        }
        // Routes match without case but the board's prefix does not: this is no board, as before.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(url + "/LEADERBOARDS/oyunsahnesi1")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(url + "/leaderboards")).StatusCode);

        // The stop cuts the silent connections rather than waiting on them, and frees the port.
        await Task.Run(page.Dispose).WaitAsync(TimeSpan.FromSeconds(30));
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(url + "/health/live"));
        Assert.DoesNotContain(log.Lines, l => l.Level < LogLevel.Warning);
    }

    [Fact]
    public void A_port_in_use_fails_the_start_with_one_line_that_names_it()
    {
        using var server = new TestServer();
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        int port = ((IPEndPoint)holder.LocalEndpoint).Port;
        // The host prints an InvalidOperationException's message as its one line (the old listener's exception
        // was no such one, and took the process down with a trace).
        var e = Assert.Throws<InvalidOperationException>(() => new MetricsHttpServer(server.Server, "127.0.0.1", port));
        Assert.Contains($"127.0.0.1:{port}", e.Message);
        Assert.Contains("address already in use", e.Message);
    }

    [Fact]
    public async Task Every_interface_is_plus_or_star_and_a_name_that_is_no_address_is_refused()
    {
        using var server = new TestServer();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        foreach (var host in new[] { "+", "*" })
        {
            using var page = new MetricsHttpServer(server.Server, host, 0);
            Assert.Contains("kayma_connections", await http.GetStringAsync($"http://127.0.0.1:{page.Port}/metrics"));
        }
        var e = Assert.Throws<InvalidOperationException>(() => new MetricsHttpServer(server.Server, "page.example", 0));
        Assert.Contains("\"page.example\"", e.Message);
    }

    static async Task<TcpClient> Connect(int port, string send)
    {
        var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, port);
        if (send.Length > 0) await client.GetStream().WriteAsync(Encoding.Latin1.GetBytes(send));
        return client;
    }

    static async Task<string> ReadSome(TcpClient client)
    {
        var buffer = new byte[256];
        int n = await client.GetStream().ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(30));
        return Encoding.Latin1.GetString(buffer, 0, n);
    }
}
