using System.Net;
using System.Net.Sockets;

namespace Kayma.TestSupport;

/// <summary>
/// For listeners that cannot bind port 0 and say which port they got (HttpListener, redis-server): a loopback TCP
/// port the system has just handed out. Another process may take it before the listener does; callers retry.
/// </summary>
public static class FreePort
{
    public static int Tcp()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
