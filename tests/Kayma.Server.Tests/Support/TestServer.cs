using System.Net;
using Kayma.Platform.Multiplayer;

namespace Kayma.Server.Tests.Support;

/// <summary>A real server on a free loopback port, with its log lines kept for asserts.</summary>
public sealed class TestServer : IDisposable
{
    public EmbeddedServer Embedded { get; }
    public KaymaServer Server => Embedded.Server;
    public ListLogger Log { get; } = new();
    public int Port => Embedded.Port;

    public TestServer(ServerSettings? settings = null)
    {
        Embedded = EmbeddedServer.Start(IPAddress.Loopback, 0, settings, Log);
    }

    public ServiceSettings ClientSettings(NetworkSimulation? simulation = null, int timeoutMs = 5000) => new()
    {
        Host = "127.0.0.1", Port = Port, Simulation = simulation, DisconnectTimeoutMs = timeoutMs,
    };

    public void Dispose() => Embedded.Dispose();
}
