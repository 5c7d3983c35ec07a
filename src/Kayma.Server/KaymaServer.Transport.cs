/*
 * Turns the transport's events into sessions. A connection request passes a row of checks and ends
 * in a refusal, a probe's answer, a resumed session or a new one from Admit. The peer's Tag ties a
 * connection to its session from then on: received bytes go to the router through it, and events
 * of a peer without one are ignored. A disconnect either leaves the session waiting for its client
 * or ends it. The events are raised from PollEvents in the server loop, so they share the server
 * thread with the rest of the state.
 */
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
        /// <summary>
        /// Nothing to do: Admit and Resume attach the session as soon as they accept the request.
        /// </summary>
        public void OnPeerConnected(NetPeer peer) { }
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => server.OnPeerDisconnected(peer, info);
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
        {
            // The span points into the packet's buffer, which the transport takes back after this
            // call because AutoRecycle is on, so it must not be kept. A peer whose Tag Resume
            // cleared is no longer heard.
            if (peer.Tag is Session session) server.services.Router.Receive(session, reader.GetRemainingBytesSpan());
        }
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
        public void OnMessageDelivered(NetPeer peer, object? userData) { }
        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) => server.OnPeerAddressChanged(peer, previousAddress);
    }

    SessionTable Sessions => services.Sessions;

    /// <summary>
    /// The order of the checks decides which reason a client gets when several apply: the cheap
    /// limits come first, the ticket, which needs the directory, last.
    /// </summary>
    void OnConnectionRequest(ConnectionRequest request)
    {
        // Sessions waiting for their client still hold a place: with a maximum of 100, 90 live and
        // 10 waiting make the server full.
        if (Sessions.LiveCount + Sessions.DetachedCount >= settings.MaxConnections) { Refuse(request, FarewellCode.ServerFull, "The server is full."); return; }
        var address = request.RemoteEndPoint.Address;
        if (!MessageCodec.TryDecode<ConnectRequest>(request.Data.GetRemainingBytesSpan(), out var hello) || hello == null)
        {
            // The address limit is tested here as well, because without a decoded request the
            // check further down is not reached.
            if (Sessions.AtAddress(address) >= settings.MaxConnectionsPerAddress) Refuse(request, FarewellCode.LimitExceeded, "Too many connections from this address.");
            else Refuse(request, FarewellCode.Malformed, "Malformed connection request.");
            return;
        }
        // A session taken back replaces the one it left, so it does not count twice against its address.
        bool resuming = hello.ResumeToken is { Length: > 0 } && hello.Service == ProtocolInfo.ServiceMultiplayer;
        // A resume is let past here; Resume applies the limit itself when the session comes from a
        // different address.
        if (!resuming && Sessions.AtAddress(address) >= settings.MaxConnectionsPerAddress)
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
        // The versions must be equal to the letter; there is no notion of a compatible one.
        if (hello.GameVersion != settings.GameVersion)
        {
            Refuse(request, FarewellCode.GameVersionMismatch,
                $"Game version \"{Outbox.Clip(hello.GameVersion)}\" does not match the server's \"{settings.GameVersion}\".");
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
        // Must come before the test for a name online: the session being taken back bears this
        // very name.
        if (resuming) { Resume(request, hello.ResumeToken!, name); return; }
        // Names are unique among multiplayer sessions only, so a player's chat or leaderboard
        // connection can use the same one.
        if (hello.Service == ProtocolInfo.ServiceMultiplayer && Sessions.NameOnline(name))
        {
            Refuse(request, FarewellCode.BadName, $"The name \"{name}\" is already online; choose another.");
            return;
        }
        // Answered after the checks above, so a probe hears the refusals a real connection would
        // get from them. The answer is a rejection, but it bypasses Refuse and is not counted as a
        // refusal.
        if (hello.Probe)
        {
            // A question, not a client: it would hold the name until its goodbye, which may come after the real connection.
            request.Reject(MessageCodec.EncodeValue(new Farewell { Code = FarewellCode.ProbeAnswered, Text = "" }));
            return;
        }
        if (hello.Ticket == null) { Admit(request, hello, name, null); return; }
        // A ticket is tested in two steps: CheckTicket answers at once, and only a ticket that
        // passes goes on to be marked used.
        if (services.Directory.CheckTicket(hello, name, out var why) is not { } ticket) { Metrics.BadTicket(); Refuse(request, FarewellCode.BadTicket, why); return; }
        // The request waits unanswered while Redis marks the ticket used; the client's repeats of it are folded into it.
        services.Directory.UseTicket(hello, ticket, refusal =>
        {
            if (refusal != null) { Metrics.BadTicket(); Refuse(request, FarewellCode.BadTicket, refusal); return; }
            // Another connection may have taken the name while this request waited, so the earlier
            // test is repeated.
            if (Sessions.NameOnline(name)) { Refuse(request, FarewellCode.BadName, $"The name \"{name}\" is already online; choose another."); return; }
            Admit(request, hello, name, ticket);
        });
    }

    void Admit(ConnectionRequest request, ConnectRequest hello, string name, RedirectTicket? ticket)
    {
        var peer = request.Accept();
        var link = LinkOf(peer);
        var session = new Session(link, hello.Service, name, settings) { Address = request.RemoteEndPoint.Address };
        // From here on, packets and the disconnect of this peer find the session.
        peer.Tag = session;
        services.Started(session);
        if (session.Service == ProtocolInfo.ServiceMultiplayer)
        {
            // The same name in a session left behind: that player is back without its token, so the old one ends.
            foreach (var old in Sessions.Detached.Where(d => string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase)).ToArray()) Cleanup(old);
            // Only multiplayer sessions get a resume token, which matches OnPeerDisconnected: the
            // other services end with their connection.
            StartSession(session);
            // Comes after StartSession, so the client is sent its resume token before anything the
            // ticket leads to.
            if (ticket != null) services.Rooms.Arrived(session, ticket);
        }
        log.LogDebug("Connected {Name} from {EndPoint} to service {Service}", session.Name, link, session.Service);
    }

    /// <summary>
    /// The reason travels inside the rejection, so the client learns it without ever being
    /// connected. The same text goes to the log.
    /// </summary>
    void Refuse(ConnectionRequest request, FarewellCode code, string text)
    {
        Metrics.Refused();
        log.LogInformation("Refused connection from {EndPoint}: {Reason}", request.RemoteEndPoint, text);
        request.Reject(MessageCodec.EncodeValue(new Farewell { Code = code, Text = text }));
    }

    void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // Resume clears the Tag of a connection it replaces, and a session ended by the server is
        // already closed; neither may be ended or detached again by the late event.
        if (peer.Tag is not Session session || session.Closed) return;
        // A lost connection, not a goodbye: the session waits a while for its client to come back.
        bool lost = info.Reason is not (DisconnectReason.RemoteConnectionClose or DisconnectReason.DisconnectPeerCalled);
        // A timeout in a multiplayer session with a grace of 30 seconds detaches it; a goodbye
        // from the client ends it at once. A grace of zero turns waiting off, and a server that is
        // stopping waits for nobody.
        if (lost && session.Service == ProtocolInfo.ServiceMultiplayer && settings.ResumeGraceSeconds > 0 && !stopRequested) Detach(session);
        else Cleanup(session);
        log.LogDebug("Disconnected {Name}: {Reason}", session.Name, info.Reason);
    }

    /// <summary>
    /// The common way to end a session: the outbox, the sweep of detached sessions and a disconnect
    /// all come through here.
    /// </summary>
    void Cleanup(Session session) => services.Ended(session);

    /// <summary>Bytes as they stand to the named clients, from the server thread; tests play a broken server with it.</summary>
    internal void SendRaw(string name, byte[] bytes) => services.Inbox.Post(() =>
    {
        foreach (var s in Sessions.Live.Where(x => x.Name == name)) s.Link.Send(bytes);
    });
}
