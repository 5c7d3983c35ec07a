using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Kayma.Protocol;
using Kayma.Server.Cluster;

namespace Kayma.Server;

public sealed partial class KaymaServer
{
    /// <summary>Keeps the transport's callbacks off the public surface.</summary>
    sealed class Listener(KaymaServer server) : INetEventListener
    {
        public void OnConnectionRequest(ConnectionRequest request) => server.OnConnectionRequest(request);
        public void OnPeerConnected(NetPeer peer) { }
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => server.OnPeerDisconnected(peer, info);
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method) =>
            server.OnReceive(peer, reader.GetRemainingBytesSpan());
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
        public void OnMessageDelivered(NetPeer peer, object? userData) { }
        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) => server.OnPeerAddressChanged(peer, previousAddress);
    }

    void OnConnectionRequest(ConnectionRequest request)
    {
        if (sessions.Count + detached.Count >= settings.MaxConnections) { Refuse(request, FarewellCode.ServerFull, "The server is full."); return; }
        var address = request.RemoteEndPoint.Address;
        if (!MessageCodec.TryDecode<ConnectRequest>(request.Data.GetRemainingBytesSpan(), out var hello) || hello == null)
        {
            if (perAddress.GetValueOrDefault(address) >= settings.MaxConnectionsPerAddress) Refuse(request, FarewellCode.LimitExceeded, "Too many connections from this address.");
            else Refuse(request, FarewellCode.Malformed, "Malformed connection request.");
            return;
        }
        // A session taken back replaces the one it left, so it does not count twice against its address.
        bool resuming = hello.ResumeToken is { Length: > 0 } && hello.Service == ProtocolInfo.ServiceMultiplayer;
        if (!resuming && perAddress.GetValueOrDefault(address) >= settings.MaxConnectionsPerAddress)
        {
            Refuse(request, FarewellCode.LimitExceeded, "Too many connections from this address.");
            return;
        }
        if (hello.ProtocolVersion != ProtocolInfo.Version)
        {
            Refuse(request, FarewellCode.ProtocolMismatch,
                $"Protocol version {hello.ProtocolVersion} is not supported; this server speaks version {ProtocolInfo.Version}.");
            return;
        }
        if (hello.Service is not (ProtocolInfo.ServiceMultiplayer or ProtocolInfo.ServiceChat or ProtocolInfo.ServiceLeaderboards))
        {
            Refuse(request, FarewellCode.BadRequest, "Unknown service.");
            return;
        }
        if (hello.GameVersion != settings.GameVersion)
        {
            Refuse(request, FarewellCode.GameVersionMismatch,
                $"Game version \"{Clip(hello.GameVersion)}\" does not match the server's \"{settings.GameVersion}\".");
            return;
        }
        // "  admin  " is "admin": a name is known by what shows of it.
        string name = hello.Name?.Trim() ?? "";
        if (!NameRules.IsValid(name, settings.MaxNameLength))
        {
            Refuse(request, FarewellCode.BadName,
                $"A name must be 1 to {settings.MaxNameLength} printable characters.");
            return;
        }
        if (resuming) { Resume(request, hello.ResumeToken!, name); return; }
        if (hello.Service == ProtocolInfo.ServiceMultiplayer && NameOnline(name))
        {
            Refuse(request, FarewellCode.BadName, $"The name \"{name}\" is already online; choose another.");
            return;
        }
        if (hello.Probe)
        {
            // A question, not a client: it would hold the name until its goodbye, which may come after the real connection.
            request.Reject(MessageCodec.EncodeValue(new Farewell { Code = FarewellCode.ProbeAnswered, Text = "" }));
            return;
        }
        if (hello.Ticket == null) { Admit(request, hello, name, null); return; }
        if (CheckTicket(hello, name, out var why) is not { } ticket) { Metrics.BadTicket(); Refuse(request, FarewellCode.BadTicket, why); return; }
        // The request waits unanswered while Redis marks the ticket used; the client's repeats of it are folded into it.
        UseTicket(hello, ticket, refusal =>
        {
            if (refusal != null) { Metrics.BadTicket(); Refuse(request, FarewellCode.BadTicket, refusal); return; }
            if (NameOnline(name)) { Refuse(request, FarewellCode.BadName, $"The name \"{name}\" is already online; choose another."); return; }
            Admit(request, hello, name, ticket);
        });
    }

    void Admit(ConnectionRequest request, ConnectRequest hello, string name, RedirectTicket? ticket)
    {
        var address = request.RemoteEndPoint.Address;
        var peer = request.Accept();
        var session = new Session(peer, hello.Service, name, settings) { Address = address };
        peer.Tag = session;
        sessions[peer] = session;
        perAddress[address] = perAddress.GetValueOrDefault(address) + 1;
        if (session.Service == ProtocolInfo.ServiceChat) OnChatConnected(session);
        else
        {
            // The same name in a session left behind: that player is back without its token, so the old one ends.
            foreach (var old in detached.Values.Where(d => string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase)).ToArray()) Cleanup(old);
            StartSession(session);
            // A redirected client came for one room: it joins or creates it at once, with no request of its own.
            if (ticket is { What.Create: true }) CreateHere(session, ticket.What.Request(ticket.Room));
            else if (ticket != null) OnJoinRoom(session, ticket.Room, RoomOperation.Join);
        }
        log.LogDebug("Connected {Name} from {EndPoint} to service {Service}", session.Name, peer, session.Service);
    }

    /// <summary>Another player of this node under the name, ignoring case, so no one passes for someone else.</summary>
    bool NameOnline(string name)
    {
        foreach (var s in sessions.Values)
            if (s.Service == ProtocolInfo.ServiceMultiplayer && string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static string Clip(string? s) => s == null ? "" : s.Length > 32 ? s[..32] : s;

    void Refuse(ConnectionRequest request, FarewellCode code, string text)
    {
        Metrics.Refused();
        log.LogInformation("Refused connection from {EndPoint}: {Reason}", request.RemoteEndPoint, text);
        request.Reject(MessageCodec.EncodeValue(new Farewell { Code = code, Text = text }));
    }

    void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not Session session || session.Closed) return;
        // A lost connection, not a goodbye: the session waits a while for its client to come back.
        bool lost = info.Reason is not (DisconnectReason.RemoteConnectionClose or DisconnectReason.DisconnectPeerCalled);
        if (lost && session.Service == ProtocolInfo.ServiceMultiplayer && settings.ResumeGraceSeconds > 0 && !stopRequested) Detach(session);
        else Cleanup(session);
        log.LogDebug("Disconnected {Name}: {Reason}", session.Name, info.Reason);
    }

    void Cleanup(Session session)
    {
        if (!sessions.Remove(session.Peer) && !detached.Remove(session.TokenKey)) return;
        session.Closed = true;
        session.Detached = false;
        if (session.TokenKey.Length > 0) byToken.Remove(session.TokenKey);
        if (perAddress[session.Address] <= 1) perAddress.Remove(session.Address);
        else perAddress[session.Address]--;
        if (session.Service == ProtocolInfo.ServiceMultiplayer)
        {
            lobby.Remove(session);
            if (session.Room != null) RemoveFromRoom(session, tellLeaver: false);
        }
        else if (session.Service == ProtocolInfo.ServiceChat) OnChatDisconnected(session);
    }

    /// <summary>Sessions per remote address, against one host taking every connection.</summary>
    readonly Dictionary<IPAddress, int> perAddress = [];

    ObjectState? scratchState;

    void OnReceive(NetPeer peer, ReadOnlySpan<byte> data)
    {
        if (peer.Tag is not Session session || session.Closed) return;
        Metrics.In(data.Length);
        try
        {
            if (data.Length > 0 && data[0] == MessageCodec.StateTag)
            {
                // The hot path: one reused instance, no allocation per packet.
                if (!MessageCodec.TryDecodeState(data, ref scratchState)) { Drop(session, FarewellCode.Malformed, "malformed packet"); return; }
                if (!session.States.TryTake()) { Drop(session, FarewellCode.LimitExceeded, "state rate exceeded"); return; }
                OnObjectState(session, scratchState!);
                return;
            }
            if (!MessageCodec.TryDecode(data, out var message) || message == null)
            {
                Drop(session, FarewellCode.Malformed, "malformed packet");
                return;
            }
            // A replay's pieces come in a burst of their own; its size cap bounds them.
            bool within = message is ReplayUpload ? session.ReplayPieces.TryTake() : session.Requests.TryTake();
            if (!within) { Drop(session, FarewellCode.LimitExceeded, "request rate exceeded"); return; }
            bool handled = DispatchLeaderboards(session, message) || session.Service switch
            {
                ProtocolInfo.ServiceMultiplayer => DispatchMultiplayer(session, message),
                ProtocolInfo.ServiceChat => DispatchChat(session, message),
                _ => false,
            };
            if (!handled) Drop(session, FarewellCode.BadRequest, $"unexpected message {message.GetType().Name}");
        }
        catch (Exception e)
        {
            // A handler bug must not take the server down; the sender goes, everyone else stays.
            log.LogError(e, "Handler failed for {Name}", session.Name);
            Drop(session, FarewellCode.BadRequest, "request failed");
        }
    }

    /// <summary>Disconnects a misbehaving client with a reason and forgets it at once.</summary>
    void Drop(Session session, FarewellCode code, string reason)
    {
        if (session.Closed) return;
        Metrics.Dropped();
        log.LogWarning("Dropped client {Name} ({EndPoint}): {Reason}", session.Name, session.Peer, reason);
        var bye = MessageCodec.EncodeValue(new Farewell { Code = code, Text = reason });
        Cleanup(session);
        session.Peer.Disconnect(bye);
    }

    void Send(Session to, IMessage message)
    {
        if (to.Detached) return;
        var bytes = MessageCodec.Encode(message);
        if (!Fits(bytes, message)) return;
        to.Peer.Send(bytes, ReliableChannel, DeliveryMethod.ReliableOrdered);
        flushPending = true;
        Metrics.Out(bytes.Length);
    }

    /// <summary>
    /// A client refuses anything past the packet limit, so sending it would only put that client out of step.
    /// Every message is cut to fit before this; one that does not is a fault here, logged and held back.
    /// </summary>
    bool Fits(byte[] bytes, IMessage message)
    {
        if (bytes.Length <= ProtocolInfo.MaxPacketBytes) return true;
        log.LogWarning("Held back {Type} of {Bytes} bytes, above the packet limit", message.GetType().Name, bytes.Length);
        return false;
    }

    /// <summary>Bytes as they stand to the named clients, from the server thread; tests play a broken server with it.</summary>
    internal void SendRaw(string name, byte[] bytes) => inbox.Enqueue(() =>
    {
        foreach (var s in sessions.Values.Where(x => x.Name == name)) s.Peer.Send(bytes, ReliableChannel, DeliveryMethod.ReliableOrdered);
        flushPending = true;
    });

    void SendAll(IEnumerable<Session> to, IMessage message, Session? except = null)
    {
        byte[]? bytes = null;
        int n = 0;
        foreach (var s in to)
        {
            if (s == except || s.Gone) continue;
            bytes ??= MessageCodec.Encode(message);
            if (!Fits(bytes, message)) return;
            s.Peer.Send(bytes, ReliableChannel, DeliveryMethod.ReliableOrdered);
            n++;
        }
        if (bytes != null) { Metrics.Out(bytes.Length, n); flushPending = true; }
    }
}
