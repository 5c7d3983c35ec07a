/*
 * Runs many LiteNetLib connections from whichever thread calls Service. Connect gives each client
 * its own manager, but all managers share one listener, whose handlers keep the connected count.
 * Replies from the server are handled only inside Service, so a test has to keep calling it, for
 * instance through Pump, for Connected to change.
 */
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Kayma.Protocol;

namespace Kayma.Server.Tests.Support;

/// <summary>
/// Many bare connections speaking the protocol directly, each on a transport of its own in manual mode:
/// hundreds of clients without threads of their own, stepped by <see cref="Service"/>.
/// </summary>
public sealed class RawSwarm : IServiced, IDisposable
{
    readonly List<(NetManager Net, NetPeer Peer)> clients = [];
    readonly EventBasedNetListener events = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    long lastMs;
    int connected;

    public int Connected => connected;

    public RawSwarm()
    {
        events.PeerConnectedEvent += _ => connected++;
        events.PeerDisconnectedEvent += (_, _) => connected--;
        events.ConnectionRequestEvent += request => request.Reject();
    }

    public void Connect(TestServer server, byte service, string name)
    {
        var net = new NetManager(events) { ChannelsCount = 2, AutoRecycle = true, IPv6Enabled = false };
        // Port 0 lets the system pick a free local port for each manager.
        net.StartInManualMode(0);
        var hello = MessageCodec.EncodeValue(new ConnectRequest { Service = service, GameVersion = "0.0.1", Name = name });
        clients.Add((net, net.Connect(new IPEndPoint(IPAddress.Loopback, server.Port), hello)));
    }

    /// <summary>
    /// The index counts Connect calls from 0, so the third client connected is 2.
    /// </summary>
    public void Send(int index, IMessage message) => clients[index].Peer.Send(MessageCodec.Encode(message), 0, DeliveryMethod.ReliableOrdered);

    public void DisconnectAll() { foreach (var (net, _) in clients) net.DisconnectAll(); }

    public void Service()
    {
        long now = clock.ElapsedMilliseconds;
        // ManualUpdate wants the time since the previous step, not a total: steps at 100 ms and
        // 115 ms pass 15 the second time. It is worked out once, so every manager advances
        // equally.
        int elapsed = (int)(now - lastMs);
        lastMs = now;
        foreach (var (net, _) in clients) { net.ManualUpdate(elapsed); net.PollEvents(); }
    }

    public void Dispose() { foreach (var (net, _) in clients) net.Stop(); }
}
