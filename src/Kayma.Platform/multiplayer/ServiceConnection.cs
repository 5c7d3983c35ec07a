using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Kayma.Protocol;

namespace Kayma.Platform.Multiplayer;

/// <summary>
/// One LiteNetLib connection to the server. The transport's thread only queues; <see cref="Poll"/>
/// on the game's thread delivers what arrived, so every handler runs on the main thread.
/// </summary>
internal sealed class ServiceConnection
{
    public const byte ReliableChannel = 0;
    public const byte StateChannel = 1;

    readonly NetManager net;
    readonly ServiceSettings settings;
    readonly ConnectRequest hello;
    NetPeer? peer;
    bool closedByClient, reported, sentSincePoll;
    long closeDeadline;

    public Action? Connected;
    public Action<IMessage, ReadOnlySpan<byte>>? Received;
    public Action<DisconnectCause, string>? Disconnected;

    public bool IsConnected => peer is { ConnectionState: ConnectionState.Connected } && !closedByClient;
    /// <summary>The server's reason code when it refused or dropped this connection.</summary>
    public FarewellCode Farewell { get; private set; }
    public ServiceSettings Target => settings;
    public int RoundTripMs => peer?.RoundTripTime ?? 0;

    /// <param name="connectAttempts">Connection requests sent 500 ms apart before the attempt counts as failed; 0 keeps the transport's 10.</param>
    public ServiceConnection(ServiceSettings settings, ConnectRequest hello, int connectAttempts = 0)
    {
        this.settings = settings;
        this.hello = hello;
        var events = new EventBasedNetListener();
        events.PeerConnectedEvent += _ => { if (!closedByClient) Connected?.Invoke(); };
        events.PeerDisconnectedEvent += OnPeerDisconnected;
        events.NetworkReceiveEvent += OnNetworkReceive;
        // A client takes no connections.
        events.ConnectionRequestEvent += request => request.Reject();
        net = new NetManager(events)
        {
            ChannelsCount = 2,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            AutoRecycle = true,
            IPv6Enabled = true,
        };
        if (connectAttempts > 0) net.MaxConnectAttempts = connectAttempts;
        if (settings.Simulation is { } sim)
        {
            net.SimulatePacketLoss = sim.LossPercent > 0;
            net.SimulationPacketLossChance = sim.LossPercent;
            net.SimulateLatency = sim.MaxLatencyMs > 0;
            net.SimulationMinLatency = sim.MinLatencyMs;
            net.SimulationMaxLatency = sim.MaxLatencyMs;
        }
    }

    public bool Start()
    {
        if (!net.Start()) return false;
        IPAddress? address = null;
        try
        {
            address = IPAddress.TryParse(settings.Host, out var a) ? a
                : Dns.GetHostAddresses(settings.Host).FirstOrDefault(x => x.AddressFamily == AddressFamily.InterNetwork);
        }
        catch (SocketException) { }
        catch (ArgumentException) { }
        if (address == null) { net.Stop(); return false; }
        peer = net.Connect(new IPEndPoint(address, settings.Port), MessageCodec.EncodeValue(hello));
        return peer != null;
    }

    public void Poll()
    {
        net.PollEvents();
        if (!closedByClient || reported) return;
        // What was sent before the disconnect (a leave, a flag) goes out first, for a bounded time.
        bool drained = peer is not { ConnectionState: ConnectionState.Connected }
            || peer.GetPacketsCountInReliableQueue(ReliableChannel, true) == 0;
        if (!drained && Environment.TickCount64 < closeDeadline) return;
        reported = true;
        peer?.Disconnect();
        net.Stop();
        Disconnected?.Invoke(DisconnectCause.DisconnectByClientLogic, "");
    }

    /// <summary>Sends what was queued now rather than on the transport's 15 ms timer.</summary>
    public void Flush()
    {
        if (!sentSincePoll) return;
        sentSincePoll = false;
        net.TriggerUpdate();
    }

    public void Send(IMessage message)
    {
        if (!IsConnected) return;
        peer!.Send(MessageCodec.Encode(message), ReliableChannel, DeliveryMethod.ReliableOrdered);
        sentSincePoll = true;
    }

    public void SendState(IMessage message)
    {
        if (!IsConnected) return;
        peer!.Send(MessageCodec.Encode(message), StateChannel, DeliveryMethod.Sequenced);
        sentSincePoll = true;
    }

    public void SendBytes(byte[] bytes, bool unreliable)
    {
        if (!IsConnected) return;
        peer!.Send(bytes, unreliable ? StateChannel : ReliableChannel, unreliable ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
        sentSincePoll = true;
    }

    /// <summary>Stops sending at once and disconnects once the queue is out; the callback follows from a poll.</summary>
    public void Close()
    {
        if (closedByClient) return;
        closedByClient = true;
        closeDeadline = Environment.TickCount64 + 500;
        net.TriggerUpdate();
    }

    /// <summary>Stops the transport without any callback (the owner is going away).</summary>
    public void Shutdown()
    {
        closedByClient = reported = true;
        net.Stop();
    }

    void OnPeerDisconnected(NetPeer p, DisconnectInfo info)
    {
        if (reported || closedByClient) return;
        reported = true;
        Farewell? bye = null;
        if (info.AdditionalData is { AvailableBytes: > 0 } data) MessageCodec.TryDecode(data.GetRemainingBytesSpan(), out bye);
        Farewell = bye?.Code ?? FarewellCode.None;
        var cause = info.Reason switch
        {
            DisconnectReason.ConnectionRejected => DisconnectCause.ConnectionRefused,
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            DisconnectReason.ConnectionFailed => DisconnectCause.ConnectionFailed,
            DisconnectReason.RemoteConnectionClose when bye?.Code == FarewellCode.ServerShutdown => DisconnectCause.ServerShutdown,
            DisconnectReason.RemoteConnectionClose => DisconnectCause.DisconnectByServer,
            _ => DisconnectCause.DisconnectByServer,
        };
        Disconnected?.Invoke(cause, bye?.Text ?? info.Reason.ToString());
    }

    void OnNetworkReceive(NetPeer p, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        var data = reader.GetRemainingBytesSpan();
        if (MessageCodec.TryDecode(data, out var message) && message != null) Received?.Invoke(message, data);
        // Losing a message unseen leaves this client out of step with the server; say so.
        else Kayma.Platform.Engine.Log.Warning($"Dropped a message of {data.Length} bytes from {settings.Host}:{settings.Port} that could not be decoded");
    }
}
