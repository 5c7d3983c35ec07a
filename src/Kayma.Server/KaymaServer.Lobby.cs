using Kayma.Protocol;
using StackExchange.Redis;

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
        lobby.Add(s);
        Send(s, new LobbyJoined());
        RoomListing[] all = [];
        try { all = directory.Snapshot().Where(r => r.IsVisible).ToArray(); }
        // Without the directory the lobby starts empty; its changes arrive once it is back.
        catch (Exception e) when (e is RedisException or TimeoutException) { }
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

    /// <summary>Once per tick, the rooms that changed go to everyone in the lobby in one message.</summary>
    void PushRoomList()
    {
        if (lobby.Count == 0) { dirtyRooms.Clear(); listed.Clear(); resyncLobby = false; return; }
        if (resyncLobby)
        {
            // Changes may have been missed (Redis came back): every room, listed before or now, is checked.
            try { dirtyRooms.UnionWith(directory.Snapshot().Select(r => r.Name)); }
            catch (Exception e) when (e is RedisException or TimeoutException) { return; }
            dirtyRooms.UnionWith(listed);
            resyncLobby = false;
        }
        if (dirtyRooms.Count == 0) return;
        {
            Dictionary<string, RoomListing> found;
            try { found = directory.FindAll(dirtyRooms).ToDictionary(r => r.Name, StringComparer.Ordinal); }
            catch (Exception e) when (e is RedisException or TimeoutException) { return; }
            var changed = new List<RoomListing>(dirtyRooms.Count);
            foreach (var name in dirtyRooms)
                changed.Add(found.GetValueOrDefault(name) ?? new RoomListing { Name = name, Removed = true, IsOpen = false, IsVisible = false });
            SendAll(lobby, new RoomListChanged { Rooms = changed.ToArray() });
            foreach (var r in changed)
                if (r.Removed) listed.Remove(r.Name); else listed.Add(r.Name);
        }
        dirtyRooms.Clear();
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
