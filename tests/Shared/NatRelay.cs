using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Kayma.TestSupport;

/// <summary>
/// A UDP relay between clients and a server, playing a home router: each client gets an outside port of its own,
/// which the server sees; <see cref="Rebind"/> gives every client a new one, as a NAT does when its mappings time
/// out, and <see cref="Blocked"/> drops everything both ways, as a short outage does.
/// </summary>
public sealed class NatRelay : IDisposable
{
    readonly Socket inside = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    readonly IPEndPoint server;
    /// <summary>Each client's mapping: the outside socket its traffic leaves from.</summary>
    readonly ConcurrentDictionary<EndPoint, Socket> mappings = new();
    volatile bool stopped;

    public int Port => ((IPEndPoint)inside.LocalEndPoint!).Port;
    /// <summary>The source ports the server sees now.</summary>
    public int[] OutsidePorts => mappings.Values.Select(s => ((IPEndPoint)s.LocalEndPoint!).Port).Order().ToArray();
    public volatile bool Blocked;

    public NatRelay(int serverPort)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        inside.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        new Thread(Inward) { IsBackground = true, Name = "nat-inside" }.Start();
    }

    /// <summary>Every client's traffic leaves from a new port from now on; the old mappings are gone.</summary>
    public void Rebind()
    {
        foreach (var client in mappings.Keys.ToArray())
            if (mappings.TryGetValue(client, out var old))
            {
                mappings[client] = Outside(client);
                old.Close();
            }
    }

    Socket Outside(EndPoint client)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        new Thread(() => Outward(s, client)) { IsBackground = true, Name = "nat-outside" }.Start();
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
            if (Blocked) continue;
            var client = (EndPoint)new IPEndPoint(((IPEndPoint)from).Address, ((IPEndPoint)from).Port);
            var o = mappings.GetOrAdd(client, Outside);
            try { o.SendTo(buffer.AsSpan(0, n), SocketFlags.None, server); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        }
    }

    void Outward(Socket s, EndPoint client)
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!stopped)
        {
            int n;
            try { n = s.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { if (!s.IsBound) return; continue; }
            catch (ObjectDisposedException) { return; }
            if (Blocked) continue;
            try { inside.SendTo(buffer.AsSpan(0, n), SocketFlags.None, client); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        stopped = true;
        inside.Close();
        foreach (var s in mappings.Values) s.Close();
    }
}
