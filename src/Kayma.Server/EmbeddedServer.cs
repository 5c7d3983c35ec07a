using System.Net;
using Microsoft.Extensions.Logging;

namespace Kayma.Server;

/// <summary>The server the game starts on its own machine when no --server is given.</summary>
public sealed class EmbeddedServer : IDisposable
{
    public KaymaServer Server { get; }
    public IPAddress Address { get; }
    public int Port => Server.Port;

    EmbeddedServer(KaymaServer server, IPAddress address)
    {
        Server = server;
        Address = address;
    }

    /// <summary>Binds address:port (0 = a free port) and starts serving; without settings, with one transport.</summary>
    public static EmbeddedServer Start(IPAddress address, int port = 0, ServerSettings? settings = null, ILogger? logger = null)
    {
        // One machine's players need one transport.
        settings ??= new ServerSettings { TransportThreads = 1 };
        settings.Port = port;
        var server = new KaymaServer(settings, logger);
        server.Start(address);
        return new EmbeddedServer(server, address);
    }

    public void Stop() => Server.Stop();

    public void Dispose() => Server.Dispose();
}
