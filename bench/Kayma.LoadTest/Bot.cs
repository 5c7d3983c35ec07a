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
sealed class Bot : INetEventListener, IPlayerBot
{
    public static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    NetManager net;
    byte[]? ticket;
    RoomRedirect? redirect;
    double connectedAt;
    readonly string room;
    public string Room => room;
    readonly byte service;
    /// <summary>Where the relay latencies of the states it hears go.</summary>
    public LatencyLog Log { get; set; }
    NetPeer? peer;
    int number, viewId;
    double nextState = double.PositiveInfinity, nextChat = double.PositiveInfinity, lastUpdate = Now;
    bool sent;
    /// <summary>The transport's upkeep (acks, pings, timeouts) between sends, as often as its own thread would run it.</summary>
    const double UpkeepSeconds = 0.015;
    readonly Random rng;

    public static bool SendStates = true;
    /// <summary>The client library's 5 s by default; the load ramp gives a starved bot longer.</summary>
    public static int DisconnectTimeoutMs = 10000;
    /// <summary>
    /// With nodes set, a player whose connection drops tries the next node a second later and asks for its room by
    /// name there (the first to arrive makes it again), as a player would by hand; off, a lost player stays out.
    /// </summary>
    public static IPEndPoint[]? RejoinNodes;
    double rejoinAt = double.NaN;
    int rejoins;
    /// <summary>The node this bot's connection is on, after a redirect the room's node.</summary>
    public IPEndPoint? Node { get; private set; }
    /// <summary>When a room-mate's car state last arrived (<see cref="Now"/>); NaN before the first.</summary>
    public double LastHeard { get; private set; } = double.NaN;
    public bool InRoom { get; private set; }
    public bool IsChatReady { get; private set; }
    public bool Lost { get; private set; }
    /// <summary>Why the bot is out: the server's refusal or the transport's reason.</summary>
    public string LostReason { get; private set; } = "";
    /// <summary>Seconds from the first connect to the room's welcome, a redirect included.</summary>
    public double JoinSeconds { get; private set; } = double.NaN;
    public bool Redirected { get; private set; }

    public Bot(string room, int index, byte service, LatencyLog log)
    {
        this.room = room;
        this.service = service;
        Log = log;
        rng = new Random(index);
        net = NewManager();
    }

    string name = "";

    NetManager NewManager() => new(this) { ChannelsCount = 2, AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = DisconnectTimeoutMs };

    public void Connect(int port, string name) => Connect(new IPEndPoint(IPAddress.Loopback, port), name);

    public void Connect(IPEndPoint node, string name)
    {
        this.name = name;
        connectedAt = Now;
        net.StartInManualMode(0);
        var hello = new ConnectRequest { Service = service, GameVersion = "0.0.1", Name = name };
        Node = node;
        peer = net.Connect(node, MessageCodec.EncodeValue(hello));
    }

    /// <summary>The room is on another node: go there with the ticket, as the client library does.</summary>
    void Follow(RoomRedirect r)
    {
        int colon = r.Address.LastIndexOf(':');
        net.Stop();
        net = NewManager();
        net.StartInManualMode(0);
        ticket = r.Ticket;
        Redirected = true;
        var hello = new ConnectRequest { Service = service, GameVersion = "0.0.1", Name = name, Ticket = ticket };
        Node = new IPEndPoint(IPAddress.Parse(r.Address[..colon]), int.Parse(r.Address[(colon + 1)..]));
        peer = net.Connect(Node, MessageCodec.EncodeValue(hello));
        sent = true;
    }

    public NetManager? Transport => net;

    public double DueAt
    {
        get
        {
            if (stopAsked || redirect != null) return 0;
            double due = Math.Min(lastUpdate + UpkeepSeconds, rejoinAt is var r && double.IsNaN(r) ? double.PositiveInfinity : r);
            if (InRoom && SendStates) due = Math.Min(due, nextState);
            return IsChatReady ? Math.Min(due, nextChat) : due;
        }
    }

    public void Step(double now)
    {
        if (Stopped) return;
        if (stopAsked) { Stop(); return; }
        net.PollEvents();
        // Not from inside the old transport's own callback.
        if (redirect != null) { Follow(redirect); redirect = null; }
        if (now >= rejoinAt) { rejoinAt = double.NaN; Rejoin(); }
        if (peer != null && InRoom && SendStates && now >= nextState)
        {
            nextState = Math.Max(nextState + 0.05, now - 0.05);
            // Stamped as it goes, not at the start of the pass, as bots.js stamps its states.
            double sentAt = Now;
            var s = new ObjectState { ViewId = viewId, Time = sentAt, Position = new Vector3((float)sentAt, 0, 0), Rotation = Quaternion.Identity };
            peer.Send(MessageCodec.Encode(s), 1, DeliveryMethod.Sequenced);
            sent = true;
        }
        if (peer != null && IsChatReady && now >= nextChat)
        {
            nextChat = now + 3 + rng.NextDouble() * 4;
            peer.Send(MessageCodec.Encode(new ChatPublish { Channel = room, Text = "selam" }), 0, DeliveryMethod.ReliableOrdered);
            sent = true;
        }
        // A send leaves at once; otherwise the transport's upkeep runs at its own thread's pace.
        if (sent || now - lastUpdate >= UpkeepSeconds)
        {
            net.ManualUpdate((float)((now - lastUpdate) * 1000));
            lastUpdate = now;
            sent = false;
        }
    }

    /// <summary>Stopped bots stay with their worker and are passed over.</summary>
    public bool Stopped { get; private set; }

    volatile bool stopAsked;
    /// <summary>Another thread's stop: the transport is not thread-safe, so the worker stops it at its next step.</summary>
    public void AskStop() => stopAsked = true;
    public bool StopAsked => stopAsked;

    public void Stop()
    {
        Stopped = true;
        net.Stop();
    }

    void Send(IMessage m)
    {
        peer?.Send(MessageCodec.Encode(m), 0, DeliveryMethod.ReliableOrdered);
        sent = true;
    }

    void INetEventListener.OnPeerConnected(NetPeer p)
    {
        // With a ticket the node joins us to the room by itself.
        if (service == ProtocolInfo.ServiceMultiplayer && ticket == null) Send(new CreateRoom { Name = room, MaxPlayers = 8, JoinIfExists = true });
    }

    void INetEventListener.OnNetworkReceive(NetPeer p, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (!MessageCodec.TryDecode(reader.GetRemainingBytesSpan(), out var m)) return;
        switch (m)
        {
            case ObjectState s:
                // Stamped as it is taken in: the worker steps this bot as soon as its socket has data.
                LastHeard = Now;
                Log.Add(LastHeard - s.Time);
                break;
            case RoomRedirect r: redirect = r; break;
            case RoomJoined j:
                sent = true;
                JoinSeconds = Now - connectedAt;
                number = j.LocalNumber;
                viewId = number * ViewIds.Block + 1;
                Send(new SpawnObject { ViewId = viewId, Template = "car", Rotation = Quaternion.Identity });
                nextState = Now + rng.NextDouble() * 0.05;
                InRoom = true;
                break;
            case RoomRefused r: Lost = true; InRoom = false; LostReason = r.Message; break;
            case RoomLeft: Lost = true; InRoom = false; LostReason = "left the room"; break;
            case Kayma.Protocol.ChatReady:
                Send(new ChatSubscribe { Channels = [room], HistoryLength = 0 });
                nextChat = Now + rng.NextDouble() * 5;
                IsChatReady = true;
                break;
        }
    }

    void INetEventListener.OnPeerDisconnected(NetPeer p, DisconnectInfo info)
    {
        if (p != peer) return;
        // A bot without its connection is no longer in its room, whatever it was before.
        InRoom = false;
        IsChatReady = false;
        Lost = true;
        LostReason = info.Reason.ToString();
        if (RejoinNodes != null && service == ProtocolInfo.ServiceMultiplayer) rejoinAt = Now + 1;
    }

    /// <summary>Not from inside the old transport's callback: a fresh one to the next node, asking for the room again.</summary>
    void Rejoin()
    {
        var nodes = RejoinNodes!;
        int at = Math.Max(0, Array.FindIndex(nodes, n => n.Equals(Node)));
        net.Stop();
        net = NewManager();
        ticket = null;
        Connect(nodes[(at + 1 + rejoins++) % nodes.Length], name);
    }
    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer p, int latency) { }
    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();
    void INetEventListener.OnMessageDelivered(NetPeer p, object? userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer p, IPEndPoint previousAddress) { }
}
