using System.Net;
using System.Runtime.ExceptionServices;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kayma.Server;

/// <summary>
/// A small HTTP page on Kestrel: /metrics for Prometheus; /health/live (the process answers) and /health/ready (it
/// listens and, in a cluster, Redis answers) for probes; /health is the ready one; and GET /leaderboards/MAP, a map's
/// top entries as JSON (?count=N, at most 100). With public boards on a loopback host it binds every interface, but
/// answers anyone else than loopback only with the boards.
/// </summary>
public sealed partial class MetricsHttpServer : IDisposable
{
    static readonly TimeSpan StartBound = TimeSpan.FromSeconds(30), StopBound = TimeSpan.FromSeconds(2);

    readonly KaymaServer server;
    readonly ILogger log;
    readonly WebApplication app;
    /// <summary>Bound wider than the host asked, for the boards alone.</summary>
    readonly bool boardsOnlyOutside;

    /// <summary>Starts the page; port 0 takes a free one (see <see cref="Port"/>). A port it cannot bind throws
    /// an <see cref="InvalidOperationException"/> that says which.</summary>
    public MetricsHttpServer(KaymaServer server, string host, int port, ILogger? logger = null, bool publicBoards = false)
    {
        this.server = server;
        log = logger ?? NullLogger.Instance;
        boardsOnlyOutside = publicBoards && IsLoopbackHost(host);

        // The empty builder reads no settings file or environment: the page's only settings are these arguments.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // "+" and "*" are every interface, as they were in the old listener's prefixes (the container image uses "+").
            if (boardsOnlyOutside || host is "+" or "*") k.ListenAnyIP(port);
            else if (host is "localhost") k.ListenLocalhost(port);
            else if (IPAddress.TryParse(host.Trim('[', ']'), out var address)) k.Listen(address, port);
            else throw new InvalidOperationException($"Could not open the metrics page: \"{host}\" is not an address.");
        });
        builder.Services.AddRoutingCore();
        // Kestrel's own lines go to the page's log, and only those worth a look: its debug lines name every request.
        // A start that fails is thrown to the caller, so the page's host need not log it as well.
        builder.Logging.ClearProviders().SetMinimumLevel(LogLevel.Warning).AddProvider(new ForwardedLogs(log))
            .AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
        app = builder.Build();
        MapRoutes(app);

        var start = app.StartAsync();
        try
        {
            if (!start.Wait(StartBound))
            {
                Close();
                throw new InvalidOperationException($"Could not open the metrics page on port {port} within {StartBound.TotalSeconds:0} s.");
            }
        }
        catch (AggregateException e) when (e.InnerException is { } cause)
        {
            Close();
            // Kestrel says "address already in use" with the address: that is the message worth one line.
            if (cause is IOException) throw new InvalidOperationException($"Could not open the metrics page: {cause.Message}", cause);
            ExceptionDispatchInfo.Capture(cause).Throw();
        }
        Port = BoundPort() ?? port;
    }

    /// <summary>The port it listens on, the system's choice when 0 was asked.</summary>
    public int Port { get; }

    int? BoundPort()
    {
        var addresses = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault();
        return first != null && Uri.TryCreate(first.Replace("://+", "://0.0.0.0", StringComparison.Ordinal), UriKind.Absolute, out var uri) ? uri.Port : null;
    }

    static bool IsLoopbackHost(string host) =>
        host is "localhost" || (IPAddress.TryParse(host.Trim('[', ']'), out var a) && IPAddress.IsLoopback(a));

    /// <summary>Stops within a couple of seconds: a request still open then is cut.</summary>
    public void Dispose()
    {
        try { app.StopAsync(new CancellationTokenSource(StopBound).Token).Wait(StopBound + StopBound); }
        catch (AggregateException e) { log.LogWarning("Metrics page stop: {Error}", e.InnerException?.Message); }
        Close();
    }

    void Close()
    {
        var disposed = app.DisposeAsync().AsTask();
        if (!disposed.Wait(StopBound)) log.LogWarning("Metrics page: still closing after {Seconds} s", StopBound.TotalSeconds);
    }
}
