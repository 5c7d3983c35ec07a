using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using Kayma.Protocol;

namespace Kayma.LoadTest;

/// <summary>
/// One simulated player speaking the wire protocol directly: joins its room, owns one car, sends its state
/// at 20 Hz and records how old the other cars' states are on arrival. Driven by a worker, never by its own thread.
/// </summary>
sealed class Bot : INetEventListener
{
    public static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    readonly NetManager net;
    readonly string room;
    readonly byte service;
    readonly LatencyLog log;
    NetPeer? peer;
    int number, viewId;
    double nextState, nextChat;
    float updateDue;
    bool sent;
    readonly Random rng;

    public static bool SendStates = true;
    public bool InRoom { get; private set; }
    public bool IsChatReady { get; private set; }
    public bool Lost { get; private set; }

    public Bot(string room, int index, byte service, LatencyLog log)
    {
        this.room = room;
        this.service = service;
        this.log = log;
        rng = new Random(index);
        net = new NetManager(this) { ChannelsCount = 2, AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 10000 };
    }

    public void Connect(int port, string name)
    {
        net.StartInManualMode(0);
        var hello = new ConnectRequest { Service = service, GameVersion = "0.0.1", Name = name };
        peer = net.Connect(new IPEndPoint(IPAddress.Loopback, port), MessageCodec.EncodeValue(hello));
    }

    public void Step(double now, float elapsedMs)
    {
        net.PollEvents();
        updateDue += elapsedMs;
        if (peer != null && InRoom && SendStates && now >= nextState)
        {
            nextState = Math.Max(nextState + 0.05, now - 0.05);
            var s = new ObjectState { ViewId = viewId, Time = now, Position = new Vector3((float)now, 0, 0), Rotation = Quaternion.Identity };
            peer.Send(MessageCodec.Encode(s), 1, DeliveryMethod.Sequenced);
            sent = true;
        }
        if (peer != null && IsChatReady && now >= nextChat)
        {
            nextChat = now + 3 + rng.NextDouble() * 4;
            peer.Send(MessageCodec.Encode(new ChatPublish { Channel = room, Text = "selam" }), 0, DeliveryMethod.ReliableOrdered);
            sent = true;
        }
        // The transport's upkeep is costly per call; run it on a send or every few milliseconds.
        if (sent || updateDue >= 5)
        {
            net.ManualUpdate(updateDue);
            updateDue = 0;
            sent = false;
        }
    }

    public void Stop() => net.Stop();

    void Send(IMessage m) => peer?.Send(MessageCodec.Encode(m), 0, DeliveryMethod.ReliableOrdered);

    void INetEventListener.OnPeerConnected(NetPeer p)
    {
        if (service == ProtocolInfo.ServiceMultiplayer) Send(new CreateRoom { Name = room, MaxPlayers = 8, JoinIfExists = true });
    }

    void INetEventListener.OnNetworkReceive(NetPeer p, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (!MessageCodec.TryDecode(reader.GetRemainingBytesSpan(), out var m)) return;
        switch (m)
        {
            case ObjectState s: log.Add(Now - s.Time); break;
            case RoomJoined j:
                sent = true;
                number = j.LocalNumber;
                viewId = number * ViewIds.Block + 1;
                Send(new SpawnObject { ViewId = viewId, Template = "car", Rotation = Quaternion.Identity });
                nextState = Now + rng.NextDouble() * 0.05;
                InRoom = true;
                break;
            case RoomRefused: Lost = true; break;
            case Kayma.Protocol.ChatReady:
                Send(new ChatSubscribe { Channels = [room], HistoryLength = 0 });
                nextChat = Now + rng.NextDouble() * 5;
                IsChatReady = true;
                break;
        }
    }

    void INetEventListener.OnPeerDisconnected(NetPeer p, DisconnectInfo info) => Lost = true;
    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer p, int latency) { }
    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();
    void INetEventListener.OnMessageDelivered(NetPeer p, object? userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer p, IPEndPoint previousAddress) { }
}
