/*
 * Answers the HTTP requests of the metrics page. MapRoutes first installs a gate that, with boards
 * opened to outside callers, turns away anyone not on loopback unless the raw path is a board's.
 * Endpoints then build a status, type and body, which Answer awaits and Write sends, so a page
 * that throws becomes a 500. Board reads the path undecoded and asks the server's leaderboard
 * store; the health routes read only the server's state.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Kayma.Server;

public sealed partial class MetricsHttpServer
{
    const string BoardPath = "/leaderboards/";
    const string Text = "text/plain";
    const string Json = "application/json; charset=utf-8";

    void MapRoutes(WebApplication page)
    {
        // The gate wraps every endpoint, so a route added below is closed to outside callers
        // without a check of its own.
        page.Use(next => ctx =>
            boardsOnlyOutside && !IsLoopback(ctx.Connection.RemoteIpAddress) && !IsBoard(ctx) ? Write(ctx, (404, Text, "not found\n")) : next(ctx));
        page.Map("/metrics", ctx => Answer(ctx, () => new((200, "text/plain; version=0.0.4", MetricsText.Render(server.Metrics)))));
        page.Map("/health/live", ctx => Answer(ctx, () => new((200, Text, "live\n"))));
        page.Map("/health", ctx => Answer(ctx, () => new(Readiness())));
        page.Map("/health/ready", ctx => Answer(ctx, () => new(Readiness())));
        page.Map(BoardPath + "{**map}", ctx => Answer(ctx, () => Board(ctx)));
        page.Map("{**rest}", ctx => Write(ctx, (404, Text, "not found\n")));
    }

    async Task Answer(HttpContext ctx, Func<ValueTask<(int, string, string)>> page)
    {
        try { await Write(ctx, await page().ConfigureAwait(false)).ConfigureAwait(false); }
        catch (Exception e) when (!ctx.RequestAborted.IsCancellationRequested)
        {
            log.LogWarning("Metrics request failed: {Error}", e.Message);
            // Once the headers are sent the status can't change, so a late failure is only logged.
            if (!ctx.Response.HasStarted) ctx.Response.StatusCode = 500;
        }
    }

    static Task Write(HttpContext ctx, (int Status, string Type, string Body) page)
    {
        var bytes = Encoding.UTF8.GetBytes(page.Body);
        ctx.Response.StatusCode = page.Status;
        ctx.Response.ContentType = page.Type;
        // Counted in bytes, not characters: "é" is one character but two bytes.
        ctx.Response.ContentLength = bytes.Length;
        // Kestrel leaves out a HEAD answer's body itself, keeping its length.
        return ctx.Response.Body.WriteAsync(bytes, ctx.RequestAborted).AsTask();
    }

    static bool IsBoard(HttpContext ctx) => RawPath(ctx).StartsWith(BoardPath, StringComparison.Ordinal);

    /// <summary>The path as sent, undecoded, so a map's name is unescaped once.</summary>
    static string RawPath(HttpContext ctx)
    {
        var raw = ctx.Features.Get<IHttpRequestFeature>()?.RawTarget ?? ctx.Request.Path.Value ?? "/";
        int query = raw.IndexOf('?', StringComparison.Ordinal);
        return query < 0 ? raw : raw[..query];
    }

    async ValueTask<(int, string, string)> Board(HttpContext ctx)
    {
        // Routes match without regard to case, the board's prefix with it.
        if (!IsBoard(ctx)) return (404, Text, "not found\n");
        if (ctx.Request.Method is not ("GET" or "HEAD")) return (405, Text, "read-only\n");
        // A name sent as "a%2520b" becomes "a%20b" here; routing's decoded value isn't used.
        var map = Uri.UnescapeDataString(RawPath(ctx)[BoardPath.Length..]);
        if (!server.LeaderboardMaps.Contains(map)) return (404, Json, "[]");
        // A missing, non-numeric or overflowing count gives 10, while 0 becomes 1 and 500 becomes
        // 100.
        int count = int.TryParse(ctx.Request.Query["count"], CultureInfo.InvariantCulture, out var n) ? Math.Clamp(n, 1, 100) : 10;
        try { return (200, Json, Leaderboards.LeaderboardJson.Render(await server.Leaderboards.TopAsync(map, count).ConfigureAwait(false))); }
        catch (Leaderboards.LeaderboardUnavailableException e)
        {
            log.LogWarning("Leaderboard page of {Map}: {Error}", map, e.Message);
            return (503, Text, "the board's store does not answer\n");
        }
    }

    static bool IsLoopback(IPAddress? a) => a != null && IPAddress.IsLoopback(a.IsIPv4MappedToIPv6 ? a.MapToIPv4() : a);

    (int, string, string) Readiness() =>
        server.IsReady ? (200, Text, "ready\n")
        : !server.IsRunning ? (503, Text, "not ready: not listening\n")
        : (503, Text, "not ready: Redis does not answer\n");
}
