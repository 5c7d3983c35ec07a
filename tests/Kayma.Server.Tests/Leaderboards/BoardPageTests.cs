/*
 * Reads a leaderboard over HTTP from a page opened with public boards. Two BoardClients first put
 * scores on the board, then an HttpClient asks for it by loopback and, where the machine has one,
 * by an outside IPv4 address. The same page serves metrics and health, so the test also checks
 * that these stay hidden from the outside address.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text.Json;
using Kayma.Server.Tests.Host;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Leaderboards;

public class BoardPageTests
{
    /// <summary>An address of this machine other than loopback, if it has one.</summary>
    static IPAddress? Outside() => NetworkInterface.GetAllNetworkInterfaces()
        .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
        .SelectMany(n => n.GetIPProperties().UnicastAddresses).Select(a => a.Address)
        .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));

    [Fact]
    public async Task The_board_is_JSON_for_everyone_while_metrics_and_health_answer_loopback_alone()
    {
        using var server = new TestServer();
        // The quotes and the non-ASCII letters in this name have to come through JSON escaping
        // unchanged.
        using (var c = new BoardClient(server, "ayşe \"ç\"")) c.Submit(BoardClient.Chain("oyunsahnesi3", "ayşe \"ç\"", 4321, car: 2));
        using (var c = new BoardClient(server, "bora")) c.Submit(BoardClient.Chain("oyunsahnesi3", "bora", 99));
        var (page, port) = HostTests.OpenPage(server.Server, publicBoards: true);
        using var _ = page;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };

        var board = await http.GetAsync($"http://127.0.0.1:{port}/leaderboards/oyunsahnesi3");
        Assert.Equal("application/json", board.Content.Headers.ContentType?.MediaType);
        using var json = JsonDocument.Parse(await board.Content.ReadAsStringAsync());
        var rows = json.RootElement.EnumerateArray().ToArray();
        Assert.Equal(2, rows.Length);
        // Compares the whole list of names in order, so an added, missing or moved field fails
        // here.
        Assert.Equal(["rank", "name", "score", "car", "at"], rows[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal((1, "ayşe \"ç\"", 4321.0, 2), (rows[0].GetProperty("rank").GetInt32(), rows[0].GetProperty("name").GetString(),
            rows[0].GetProperty("score").GetDouble(), rows[0].GetProperty("car").GetInt32()));
        var at = rows[0].GetProperty("at").GetDateTimeOffset();
        // The lower bound of zero catches a time in the future, as a wrong unit or offset could
        // give; five minutes leaves room for a slow run.
        Assert.InRange(DateTimeOffset.UtcNow - at, TimeSpan.Zero, TimeSpan.FromMinutes(5));
        Assert.Single(JsonDocument.Parse(await http.GetStringAsync($"http://127.0.0.1:{port}/leaderboards/oyunsahnesi3?count=1")).RootElement.EnumerateArray());
        // A known map without scores is an empty array with status 200, while an unknown map on
        // the next line is a 404.
        Assert.Equal("[]", await http.GetStringAsync($"http://127.0.0.1:{port}/leaderboards/oyunsahnesi1"));
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"http://127.0.0.1:{port}/leaderboards/nowhere")).StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await http.PostAsync($"http://127.0.0.1:{port}/leaderboards/oyunsahnesi3", new StringContent("[]"))).StatusCode);
        Assert.Contains("kayma_connections", await http.GetStringAsync($"http://127.0.0.1:{port}/metrics"));

        // On a machine with loopback alone the test ends here and passes, with the outside checks
        // left out.
        if (Outside() is not { } outside) return;
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync($"http://{outside}:{port}/leaderboards/oyunsahnesi3")).StatusCode);
        // From outside these paths answer 404, the same as a path that does not exist, though
        // /metrics was served over loopback just above.
        foreach (var path in new[] { "/metrics", "/health", "/health/live" })
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"http://{outside}:{port}{path}")).StatusCode);
    }
}
