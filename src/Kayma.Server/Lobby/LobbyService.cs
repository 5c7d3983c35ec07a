using System.Collections.Concurrent;
using Kayma.Protocol;

namespace Kayma.Server;

/// <summary>
/// The lobby: who is in it, the room list they were sent, and the pushes of its changes (once a tick) and of the
/// online counts (at most once a second). It reads the directory; it changes nothing in it.
/// </summary>
internal sealed class LobbyService
{
    readonly Outbox outbox;
    readonly Inbox inbox;
    readonly IRoomDirectory directory;
    readonly SessionTable sessions;
    readonly HashSet<Session> lobby = [];
    /// <summary>Names the directory said changed, from any thread; taken on the tick.</summary>
    readonly ConcurrentQueue<string> changedRooms = new();
    readonly HashSet<string> dirtyRooms = new(StringComparer.Ordinal);
    /// <summary>Rooms the lobby was last told are there; a resync checks them all again.</summary>
    readonly HashSet<string> listed = new(StringComparer.Ordinal);
    bool resyncLobby;
    /// <summary>A push is out to the directory; the next waits for it, so pushes reach the lobby in order.</summary>
    bool pushing;
    long lastCountsPush;
    (int Rooms, int Players) lastCounts = (-1, -1);

    public LobbyService(Outbox outbox, Inbox inbox, IRoomDirectory directory, SessionTable sessions)
    {
        this.outbox = outbox;
        this.inbox = inbox;
        this.directory = directory;
        this.sessions = sessions;
        directory.Changed += changedRooms.Enqueue;
    }

    /// <summary>Sessions in the lobby now.</summary>
    public int Count => lobby.Count;

    /// <summary>Rooms and players, this node's or the cluster's, from the directory's cache.</summary>
    public (int Rooms, int Players) Counts => directory.Counts(sessions.PlayersOnline);

    public void Join(Session s)
    {
        if (s.Room != null) return;
        s.InLobby = true;
        outbox.Send(s, new LobbyJoined());
        SendList(s);
    }

    public void Leave(Session s)
    {
        if (!s.InLobby) return;
        s.InLobby = false;
        lobby.Remove(s);
        outbox.Send(s, new LobbyLeft());
    }

    /// <summary>Out of the lobby without a word: the session entered a room or ended.</summary>
    public void Remove(Session s)
    {
        s.InLobby = false;
        lobby.Remove(s);
    }

    /// <summary>
    /// The whole list, then its changes: the session hears the pushes only once its list is out, so a push read
    /// before the list never lands after it. Without the directory the lobby starts empty; its changes arrive once it is back.
    /// </summary>
    void SendList(Session s)
    {
        inbox.Then(() => directory.SnapshotAsync(), all => ListTo(s, all.Where(r => r.IsVisible).ToArray()), _ => ListTo(s, []));
    }

    void ListTo(Session s, RoomListing[] all)
    {
        if (s.Closed || !s.InLobby) return;
        lobby.Add(s);
        listed.UnionWith(all.Select(r => r.Name));
        outbox.Send(s, new RoomListChanged { Rooms = all });
        var (roomCount, players) = Counts;
        outbox.Send(s, new OnlineCounts { Rooms = roomCount, Players = players });
    }

    public void Tick()
    {
        while (changedRooms.TryDequeue(out var name))
            if (name.Length == 0) resyncLobby = true; else dirtyRooms.Add(name);
        PushRoomList();
        PushCounts();
    }

    /// <summary>Once per tick, the rooms that changed go to everyone in the lobby in one message.</summary>
    void PushRoomList()
    {
        if (lobby.Count == 0) { dirtyRooms.Clear(); listed.Clear(); resyncLobby = false; return; }
        if (pushing) return;
        if (resyncLobby)
        {
            // Changes may have been missed (Redis came back): every room, listed before or now, is checked.
            pushing = true;
            inbox.Then(() => directory.SnapshotAsync(), all =>
            {
                pushing = false;
                dirtyRooms.UnionWith(all.Select(r => r.Name));
                dirtyRooms.UnionWith(listed);
                resyncLobby = false;
            }, _ => pushing = false);
            return;
        }
        if (dirtyRooms.Count == 0) return;
        var names = dirtyRooms.ToArray();
        dirtyRooms.Clear();
        pushing = true;
        inbox.Then(() => directory.FindAllAsync(names), rows =>
        {
            pushing = false;
            var found = rows.ToDictionary(r => r.Name, StringComparer.Ordinal);
            var changed = new List<RoomListing>(names.Length);
            foreach (var name in names)
                changed.Add(found.GetValueOrDefault(name) ?? new RoomListing { Name = name, Removed = true, IsOpen = false, IsVisible = false });
            outbox.SendAll(lobby, new RoomListChanged { Rooms = changed.ToArray() });
            foreach (var r in changed)
                if (r.Removed) listed.Remove(r.Name); else listed.Add(r.Name);
        }, _ =>
        {
            // Tried again on the next tick.
            pushing = false;
            dirtyRooms.UnionWith(names);
        });
    }

    /// <summary>The counts change with every connection; at most once a second is plenty for a status line.</summary>
    void PushCounts()
    {
        long now = Environment.TickCount64;
        if (now - lastCountsPush < 1000) return;
        var counts = Counts;
        if (counts == lastCounts) return;
        lastCountsPush = now;
        lastCounts = counts;
        var message = new OnlineCounts { Rooms = counts.Rooms, Players = counts.Players };
        outbox.SendAll(sessions.Live.Where(x => x.Service == ProtocolInfo.ServiceMultiplayer), message);
    }
}
