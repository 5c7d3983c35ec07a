using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kayma.Server;

/// <summary>
/// A small HTTP page on the framework's own listener: /metrics for Prometheus; /health/live (the process answers)
/// and /health/ready (it listens and, in a cluster, Redis answers) for probes; /health is the ready one.
/// </summary>
public sealed class MetricsHttpServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly KaymaServer server;
    readonly ILogger log;
    readonly Task loop;

    public MetricsHttpServer(KaymaServer server, string host, int port, ILogger? logger = null)
    {
        this.server = server;
        log = logger ?? NullLogger.Instance;
        listener.Prefixes.Add($"http://{host}:{port}/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) when (!listener.IsListening) { return; }
            catch (HttpListenerException e) { log.LogWarning("Metrics listener: {Error}", e.Message); continue; }
            try { Answer(ctx); }
            catch (Exception e) { log.LogWarning("Metrics request failed: {Error}", e.Message); }
        }
    }

    void Answer(HttpListenerContext ctx)
    {
        var path = ctx.Request.Url?.AbsolutePath ?? "/";
        var (status, type, body) = path switch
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

    (int, string, string) Readiness() =>
        server.IsReady ? (200, "text/plain", "ready\n")
        : !server.IsRunning ? (503, "text/plain", "not ready: not listening\n")
        : (503, "text/plain", "not ready: Redis does not answer\n");

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(2));
    }
}
