using Kayma.Protocol;

namespace Kayma.Server;

public sealed partial class KaymaServer
{
    readonly HashSet<Session> lobby = [];
    readonly HashSet<string> dirtyRooms = new(StringComparer.Ordinal);
    /// <summary>Rooms the lobby was last told are there; a resync checks them all again.</summary>
    readonly HashSet<string> listed = new(StringComparer.Ordinal);
    bool resyncLobby;
    long lastCountsPush;
    (int Rooms, int Players) lastCounts = (-1, -1);

    int PlayersOnline
    {
        get
        {
            int n = 0;
            foreach (var s in sessions.Values) if (s.Service == ProtocolInfo.ServiceMultiplayer) n++;
            return n;
        }
    }

    void OnJoinLobby(Session s)
    {
        if (s.Room != null) return;
        s.InLobby = true;
        Send(s, new LobbyJoined());
        SendLobby(s);
    }

    /// <summary>
    /// The whole list, then its changes: the session hears the pushes only once its list is out, so a push read
    /// before the list never lands after it. Without the directory the lobby starts empty; its changes arrive once it is back.
    /// </summary>
    void SendLobby(Session s)
    {
        Then(() => directory.SnapshotAsync(), all => ListTo(s, all.Where(r => r.IsVisible).ToArray()), _ => ListTo(s, []));
    }

    void ListTo(Session s, RoomListing[] all)
    {
        if (s.Closed || !s.InLobby) return;
        lobby.Add(s);
        listed.UnionWith(all.Select(r => r.Name));
        Send(s, new RoomListChanged { Rooms = all });
        var (roomCount, players) = directory.Counts(PlayersOnline);
        Send(s, new OnlineCounts { Rooms = roomCount, Players = players });
    }

    void OnLeaveLobby(Session s)
    {
        if (!s.InLobby) return;
        s.InLobby = false;
        lobby.Remove(s);
        Send(s, new LobbyLeft());
    }

    /// <summary>A push is out to the directory; the next waits for it, so pushes reach the lobby in order.</summary>
    bool pushing;

    /// <summary>Once per tick, the rooms that changed go to everyone in the lobby in one message.</summary>
    void PushRoomList()
    {
        if (lobby.Count == 0) { dirtyRooms.Clear(); listed.Clear(); resyncLobby = false; return; }
        if (pushing) return;
        if (resyncLobby)
        {
            // Changes may have been missed (Redis came back): every room, listed before or now, is checked.
            pushing = true;
            Then(() => directory.SnapshotAsync(), all =>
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
        Then(() => directory.FindAllAsync(names), rows =>
        {
            pushing = false;
            var found = rows.ToDictionary(r => r.Name, StringComparer.Ordinal);
            var changed = new List<RoomListing>(names.Length);
            foreach (var name in names)
                changed.Add(found.GetValueOrDefault(name) ?? new RoomListing { Name = name, Removed = true, IsOpen = false, IsVisible = false });
            SendAll(lobby, new RoomListChanged { Rooms = changed.ToArray() });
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
        var counts = directory.Counts(PlayersOnline);
        if (counts == lastCounts) return;
        lastCountsPush = now;
        lastCounts = counts;
        var message = new OnlineCounts { Rooms = counts.Rooms, Players = counts.Players };
        SendAll(sessions.Values.Where(x => x.Service == ProtocolInfo.ServiceMultiplayer), message);
    }
}
