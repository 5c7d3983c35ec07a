using System.Net;
using System.Security.Cryptography;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Kayma.Protocol;

namespace Kayma.Server;

/// <summary>
/// Sessions that outlive their connection: a player whose connection is lost keeps its seat, properties and
/// objects for a grace time, and its client takes the session back with its resume token, from any address.
/// </summary>
public sealed partial class KaymaServer
{
    void StartSession(Session s)
    {
        s.ResumeToken = RandomNumberGenerator.GetBytes(16);
        s.TokenKey = Convert.ToHexString(s.ResumeToken);
        Sessions.AddToken(s);
        // Where else this cluster answers, should this node be gone when the client comes back.
        services.Outbox.Send(s, new SessionStarted { ResumeToken = s.ResumeToken, Nodes = services.Directory.NodeAddresses });
    }

    void Detach(Session s)
    {
        services.Lost(s);
        log.LogDebug("Session of {Name} waits {Seconds} s for its client", s.Name, settings.ResumeGraceSeconds);
    }

    /// <summary>Ends the sessions whose client did not come back in time: they leave their rooms as on a disconnect.</summary>
    void SweepDetached()
    {
        if (Sessions.DetachedCount == 0) return;
        long now = Environment.TickCount64;
        foreach (var s in Sessions.Detached.Where(d => now >= d.DetachedUntil).ToArray())
        {
            log.LogDebug("Session of {Name} ended: its client did not come back", s.Name);
            Cleanup(s);
        }
    }

    /// <summary>
    /// Takes a session back on this new connection. The old one, if the server has not yet seen it die, goes quietly.
    /// The client then gets the room's state again, since what was sent meanwhile went nowhere.
    /// </summary>
    void Resume(ConnectionRequest request, byte[] token, string name)
    {
        if (Sessions.ByToken(Convert.ToHexString(token)) is not { } s || s.Name != name)
        {
            Refuse(request, FarewellCode.ResumeFailed, "The session is gone.");
            return;
        }
        var address = request.RemoteEndPoint.Address;
        if (!address.Equals(s.Address) && Sessions.AtAddress(address) >= settings.MaxConnectionsPerAddress)
        {
            Refuse(request, FarewellCode.LimitExceeded, "Too many connections from this address.");
            return;
        }
        if (!s.Detached && s.Link is PeerLink old)
        {
            old.Peer.Tag = null;
            old.Disconnect(null);
        }
        var peer = request.Accept();
        var link = LinkOf(peer);
        peer.Tag = s;
        Sessions.MoveAddress(s, address);
        Metrics.Resumed();
        log.LogDebug("Session of {Name} resumed from {EndPoint}", s.Name, link);
        services.Resumed(s, link);
    }

    void OnPeerAddressChanged(NetPeer peer, IPEndPoint previous)
    {
        if (peer.Tag is not Session s || s.Closed) return;
        Sessions.MoveAddress(s, peer.Address);
        log.LogDebug("Client {Name} moved from {Previous} to {EndPoint}", s.Name, previous, s.Link);
    }
}
