using System.Net;
using Kayma.Platform.Multiplayer;
using Microsoft.Extensions.Logging;

namespace Kayma.Server.Tests.Support;

/// <summary>
/// A real server on a free loopback port, with its log lines kept for asserts. An error line of the server, or of
/// the clients serviced on the test's thread, fails the test unless it was expected.
/// </summary>
public sealed class TestServer : IDisposable
{
    public EmbeddedServer Embedded { get; }
    public KaymaServer Server => Embedded.Server;
    public ListLogger Log { get; } = new();
    public int Port => Embedded.Port;
    readonly LogWatch clients = new();
    System.Net.Sockets.UdpClient? silent;

    public TestServer(ServerSettings? settings = null)
    {
        Embedded = EmbeddedServer.Start(IPAddress.Loopback, 0, settings, Log);
    }

    public ServiceSettings ClientSettings(NetworkSimulation? simulation = null, int timeoutMs = 5000) => new()
    {
        Host = "127.0.0.1", Port = Port, Simulation = simulation, DisconnectTimeoutMs = timeoutMs,
    };

    /// <summary>
    /// Stops dead, as a crashed host would, and keeps its port taken by a socket that never reads: freed, the port
    /// could go to a parallel test's server, whose answers would tell the clients what a dead host never does.
    /// </summary>
    public void GoSilent()
    {
        Server.Kill();
        silent = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, Port));
    }

    /// <summary>The test provokes an error line (of the server or a client) containing this text.</summary>
    public void ExpectError(string fragment) => clients.Expected.Add(fragment);

    public void Dispose()
    {
        try { Embedded.Dispose(); silent?.Dispose(); }
        finally { clients.Close(Log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text), "the server's or the clients' log"); }
    }
}
