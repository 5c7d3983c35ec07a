using System.Net;
using System.Net.Sockets;

namespace Kayma.Server.Tests.Support;

/// <summary>
/// A UDP relay between clients and a server, playing a home router: the server sees the relay's outside port, which
/// <see cref="Rebind"/> changes as a NAT does when its mapping times out, and <see cref="Blocked"/> drops everything
/// both ways, as a short outage does.
/// </summary>
public sealed class NatRelay : IDisposable
{
    readonly Socket inside = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    readonly IPEndPoint server;
    readonly Lock gate = new();
    Socket outside;
    EndPoint? client;
    volatile bool stopped;

    public int Port => ((IPEndPoint)inside.LocalEndPoint!).Port;
    /// <summary>The source port the server sees now.</summary>
    public int OutsidePort { get { lock (gate) return ((IPEndPoint)outside.LocalEndPoint!).Port; } }
    public volatile bool Blocked;

    public NatRelay(int serverPort)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        inside.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        outside = Outside();
        new Thread(Inward) { IsBackground = true, Name = "nat-inside" }.Start();
    }

    /// <summary>The client's traffic leaves from a new port from now on; the old mapping is gone.</summary>
    public void Rebind()
    {
        Socket old;
        lock (gate) { old = outside; outside = Outside(); }
        old.Close();
    }

    Socket Outside()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        new Thread(() => Outward(s)) { IsBackground = true, Name = "nat-outside" }.Start();
        return s;
    }

    void Inward()
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!stopped)
        {
            int n;
            try { n = inside.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            client = from;
            if (Blocked) continue;
            Socket o;
            lock (gate) o = outside;
            try { o.SendTo(buffer.AsSpan(0, n), SocketFlags.None, server); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        }
    }

    void Outward(Socket s)
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!stopped)
        {
            int n;
            try { n = s.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            if (Blocked || client is not { } to) continue;
            try { inside.SendTo(buffer.AsSpan(0, n), SocketFlags.None, to); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        stopped = true;
        inside.Close();
        lock (gate) outside.Close();
    }
}
