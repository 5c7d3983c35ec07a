/*
 * Ties the game server and its optional HTTP page to the host's start and stop. StartAsync creates
 * both and StopAsync takes them down; the two fields stay null until then, hence the null checks
 * on stopping.
 */
using System.Net;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kayma.Server.Host;

/// <summary>Runs the server for the host's lifetime; the host's stop (SIGTERM, Ctrl+C) tells every client first.</summary>
sealed class ServerService(ServerSettings settings, MetricsOptions metrics, ILoggerFactory logs) : IHostedService
{
    KaymaServer? server;
    MetricsHttpServer? page;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        server = new KaymaServer(settings, logs.CreateLogger("Kayma.Server"));
        server.Start(IPAddress.Any);
        // The page is handed the server, so it is created only once the server has started.
        if (metrics.Port > 0)
        {
            page = new MetricsHttpServer(server, metrics.Host, metrics.Port, logs.CreateLogger("Kayma.Metrics"), metrics.PublicBoards);
            logs.CreateLogger("Kayma.Metrics").LogInformation("Metrics on http://{Host}:{Port}/metrics, leaderboards on http://{BoardsHost}:{Port}/leaderboards/MAP",
                metrics.Host, metrics.Port, metrics.PublicBoards ? "+" : metrics.Host, metrics.Port);
        }
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        // Stop comes first, while clients can still be told the reason; the page goes before the
        // server it was given.
        server?.Stop("The server is shutting down.");
        page?.Dispose();
        server?.Dispose();
        return Task.CompletedTask;
    }
}
