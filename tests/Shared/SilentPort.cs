using System.Net;
using System.Net.Sockets;

namespace Kayma.TestSupport;

/// <summary>
/// A loopback UDP port where no server answers: bound by the system and held, never read, for as long as the test
/// runs, so no other server (of a test beside it, say) can take it and answer in its place.
/// </summary>
public sealed class SilentPort : IDisposable
{
    readonly UdpClient socket = new(new IPEndPoint(IPAddress.Loopback, 0));

    public int Port => ((IPEndPoint)socket.Client.LocalEndPoint!).Port;

    public void Dispose() => socket.Dispose();
}
