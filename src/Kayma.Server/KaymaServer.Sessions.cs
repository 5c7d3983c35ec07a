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
    /// <summary>Multiplayer sessions by resume token, live or waiting.</summary>
    readonly Dictionary<string, Session> byToken = new(StringComparer.Ordinal);
    /// <summary>Sessions whose connection was lost, by resume token, until their grace time ends.</summary>
    readonly Dictionary<string, Session> detached = new(StringComparer.Ordinal);

    /// <summary>Sessions waiting for their client to come back, for tests and metrics.</summary>
    internal int DetachedSessions => detached.Count;

    void StartSession(Session s)
    {
        s.ResumeToken = RandomNumberGenerator.GetBytes(16);
        s.TokenKey = Convert.ToHexString(s.ResumeToken);
        byToken[s.TokenKey] = s;
        // Where else this cluster answers, should this node be gone when the client comes back.
        string[] nodes = cluster == null ? [] : [cluster.PublicAddress, .. directory.OtherNodes];
        Send(s, new SessionStarted { ResumeToken = s.ResumeToken, Nodes = nodes });
    }

    void Detach(Session s)
    {
        sessions.Remove(s.Peer);
        s.Detached = true;
        s.DetachedUntil = Environment.TickCount64 + (long)(settings.ResumeGraceSeconds * 1000);
        detached[s.TokenKey] = s;
        log.LogDebug("Session of {Name} waits {Seconds} s for its client", s.Name, settings.ResumeGraceSeconds);
    }

    /// <summary>Ends the sessions whose client did not come back in time: they leave their rooms as on a disconnect.</summary>
    void SweepDetached()
    {
        if (detached.Count == 0) return;
        long now = Environment.TickCount64;
        foreach (var s in detached.Values.Where(d => now >= d.DetachedUntil).ToArray())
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
        if (!byToken.TryGetValue(Convert.ToHexString(token), out var s) || s.Name != name)
        {
            Refuse(request, FarewellCode.ResumeFailed, "The session is gone.");
            return;
        }
        var address = request.RemoteEndPoint.Address;
        if (!address.Equals(s.Address) && perAddress.GetValueOrDefault(address) >= settings.MaxConnectionsPerAddress)
        {
            Refuse(request, FarewellCode.LimitExceeded, "Too many connections from this address.");
            return;
        }
        var old = s.Peer;
        if (sessions.Remove(old))
        {
            old.Tag = null;
            old.Disconnect();
        }
        detached.Remove(s.TokenKey);
        s.Detached = false;
        var peer = request.Accept();
        peer.Tag = s;
        s.Peer = peer;
        sessions[peer] = s;
        MoveAddress(s, address);
        Metrics.Resumed();
        log.LogDebug("Session of {Name} resumed from {EndPoint}", s.Name, peer);
        Send(s, new SessionResumed { InRoom = s.Room != null });
        // A lobby's list is sent whole again: its changes meanwhile went nowhere.
        if (s.Room != null) SendRoomState(s.Room, s, created: false, resumed: true);
        else if (s.InLobby) OnJoinLobby(s);
    }

    void OnPeerAddressChanged(NetPeer peer, IPEndPoint previous)
    {
        if (peer.Tag is not Session s || s.Closed) return;
        MoveAddress(s, peer.Address);
        log.LogDebug("Client {Name} moved from {Previous} to {EndPoint}", s.Name, previous, peer);
    }

    void MoveAddress(Session s, IPAddress to)
    {
        if (to.Equals(s.Address)) return;
        if (perAddress.GetValueOrDefault(s.Address) <= 1) perAddress.Remove(s.Address);
        else perAddress[s.Address]--;
        perAddress[to] = perAddress.GetValueOrDefault(to) + 1;
        s.Address = to;
    }
}
