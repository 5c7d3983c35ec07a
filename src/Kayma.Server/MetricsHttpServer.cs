using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kayma.Server;

/// <summary>
/// A small HTTP page on the framework's own listener: /metrics for Prometheus; /health/live (the process answers)
/// and /health/ready (it listens and, in a cluster, Redis answers) for probes; /health is the ready one; and
/// GET /leaderboards/MAP, a map's top entries as JSON (?count=N, at most 100). With public boards on a loopback host
/// the listener takes every interface, but answers anyone else than loopback only with the boards.
/// </summary>
public sealed class MetricsHttpServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly KaymaServer server;
    readonly ILogger log;
    readonly Task loop;
    /// <summary>Bound wider than the host asked, for the boards alone.</summary>
    readonly bool boardsOnlyOutside;

    public MetricsHttpServer(KaymaServer server, string host, int port, ILogger? logger = null, bool publicBoards = false)
    {
        this.server = server;
        log = logger ?? NullLogger.Instance;
        boardsOnlyOutside = publicBoards && IsLoopbackHost(host);
        listener.Prefixes.Add($"http://{(boardsOnlyOutside ? "+" : host)}:{port}/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) when (stopping || !listener.IsListening) { return; }
            catch (HttpListenerException e) { log.LogWarning("Metrics listener: {Error}", e.Message); continue; }
            try { await Answer(ctx).ConfigureAwait(false); }
            catch (Exception e) { log.LogWarning("Metrics request failed: {Error}", e.Message); }
        }
    }

    async Task Answer(HttpListenerContext ctx)
    {
        var path = ctx.Request.Url?.AbsolutePath ?? "/";
        bool board = path.StartsWith(BoardPath, StringComparison.Ordinal);
        var (status, type, body) =
            board ? await Board(ctx.Request, path[BoardPath.Length..]).ConfigureAwait(false)
            : boardsOnlyOutside && !IsLoopback(ctx.Request.RemoteEndPoint.Address) ? (404, "text/plain", "not found\n")
            : path switch
            {
                "/metrics" => (200, "text/plain; version=0.0.4", MetricsText.Render(server.Metrics)),
                "/health/live" => (200, "text/plain", "live\n"),
                "/health" or "/health/ready" => Readiness(),
                _ => (404, "text/plain", "not found\n"),
            };
        var bytes = Encoding.UTF8.GetBytes(body);
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = type;
        ctx.Response.ContentLength64 = bytes.Length;
        ctx.Response.OutputStream.Write(bytes);
        ctx.Response.Close();
    }

    const string BoardPath = "/leaderboards/";
    const string Json = "application/json; charset=utf-8";

    async Task<(int, string, string)> Board(HttpListenerRequest request, string rawMap)
    {
        if (request.HttpMethod is not ("GET" or "HEAD")) return (405, "text/plain", "read-only\n");
        var map = Uri.UnescapeDataString(rawMap);
        if (!server.LeaderboardMaps.Contains(map)) return (404, Json, "[]");
        int count = int.TryParse(request.QueryString["count"], System.Globalization.CultureInfo.InvariantCulture, out var n) ? Math.Clamp(n, 1, 100) : 10;
        try { return (200, Json, Leaderboards.LeaderboardJson.Render(await server.Leaderboards.TopAsync(map, count).ConfigureAwait(false))); }
        catch (Leaderboards.LeaderboardUnavailableException e)
        {
            log.LogWarning("Leaderboard page of {Map}: {Error}", map, e.Message);
            return (503, "text/plain", "the board's store does not answer\n");
        }
    }

    static bool IsLoopbackHost(string host) =>
        host is "localhost" || (IPAddress.TryParse(host.Trim('[', ']'), out var a) && IPAddress.IsLoopback(a));

    static bool IsLoopback(IPAddress a) => IPAddress.IsLoopback(a.IsIPv4MappedToIPv6 ? a.MapToIPv4() : a);

    (int, string, string) Readiness() =>
        server.IsReady ? (200, "text/plain", "ready\n")
        : !server.IsRunning ? (503, "text/plain", "not ready: not listening\n")
        : (503, "text/plain", "not ready: Redis does not answer\n");

    // Stop completes the pending wait before the listener reads as stopped, and its continuation can run right
    // there: the flag tells the loop that its failing wait is the stop, not a fault.
    volatile bool stopping;

    public void Dispose()
    {
        stopping = true;
        listener.Stop();
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(2));
    }
}
