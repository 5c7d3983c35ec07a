/*
 * Answers the room requests of multiplayer sessions: creating, joining and leaving rooms, player
 * properties, room flags and scene changes. DispatchMultiplayer picks the handler, and the ones
 * that need a seat ask the directory through Then and finish in a callback on the server thread.
 * Between the question and the answer the session is marked RoomPending, and the callback checks
 * the session and the room table again, since both may have changed. A seat taken in the directory
 * must end either in AddPlayer or in ReleaseSeatAsync. Changes to a room are made in memory first
 * and then told to its players.
 */
using Microsoft.Extensions.Logging;
using Kayma.Protocol;
using Kayma.Server.Cluster;

namespace Kayma.Server;

public sealed partial class KaymaServer
{
    /// <summary>
    /// The rooms hosted on this node, by exact name, so names that differ in case are different
    /// rooms. CreateHere adds an entry once the directory has granted the name, and RemoveFromRoom
    /// takes it out with the last player.
    /// </summary>
    readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);

    /// <summary>
    /// True means the message type belongs here, even when the handler ignored or refused it; false
    /// leaves the message to the caller.
    /// </summary>
    bool DispatchMultiplayer(Session s, IMessage message)
    {
        switch (message)
        {
            case JoinLobby: OnJoinLobby(s); return true;
            case LeaveLobby: OnLeaveLobby(s); return true;
            case CreateRoom m: OnCreateRoom(s, m); return true;
            case JoinRoom m: OnJoinRoom(s, m.Name, RoomOperation.Join); return true;
            case LeaveRoom: OnLeaveRoom(s); return true;
            case SetProperties m: OnSetProperties(s, m); return true;
            case SetRoomFlags m: OnSetRoomFlags(s, m); return true;
            case LoadScene m: OnLoadScene(s, m); return true;
            case SpawnObject m: OnSpawn(s, m); return true;
            case DestroyObject m: OnDestroy(s, m); return true;
            default: return false;
        }
    }

    void RefuseRoom(Session s, RoomOperation op, short code, string text) =>
        Send(s, new RoomRefused { Operation = op, Code = code, Message = text });

    /// <summary>A room request that waits on the directory holds the session's next one back: one answer per request, in order.</summary>
    bool Busy(Session s, RoomOperation op)
    {
        // The refusal is sent from here, so a caller only returns when the answer is true.
        if (s.Room != null) { RefuseRoom(s, op, RoomErrorCodes.AlreadyInRoom, "Already in a room."); return true; }
        if (s.RoomPending) { RefuseRoom(s, op, RoomErrorCodes.BadRequest, "A room request is already under way."); return true; }
        return false;
    }

    void OnCreateRoom(Session s, CreateRoom m)
    {
        if (Busy(s, RoomOperation.Create)) return;
        if (!NameRules.IsValid(m.Name, settings.MaxRoomNameLength))
        {
            RefuseRoom(s, RoomOperation.Create, RoomErrorCodes.BadRequest, $"A room name must be 1 to {settings.MaxRoomNameLength} printable characters.");
            return;
        }
        m.Scene ??= "";
        // A create may leave the scene out, so only a given name is checked. A bad one drops the
        // session, where a bad room name is merely refused.
        if (m.Scene.Length > 0 && !NameRules.IsValid(m.Scene, settings.MaxSceneNameLength)) { Drop(s, FarewellCode.LimitExceeded, "scene name out of bounds"); return; }
        // The limit counts the rooms on this node. A name already hosted here passes even at the
        // limit, because such a create adds no room: it ends as a join or as a name taken.
        if (rooms.Count >= settings.MaxRooms && !rooms.ContainsKey(m.Name))
        {
            RefuseRoom(s, RoomOperation.Create, RoomErrorCodes.BadRequest, "No more rooms can be created now.");
            return;
        }
        int cap = settings.MaxPlayersPerRoom;
        // Zero asks for the server's cap, and the result must fit a byte. With a cap of 8, 0 gives
        // 8, 20 gives 8 and 4 stays 4; with a cap of 1000, 0 gives 255.
        m.MaxPlayers = (byte)Math.Clamp(m.MaxPlayers == 0 ? cap : Math.Min((int)m.MaxPlayers, cap), 1, 255);
        // Set before Then, which may run its callback at once: set afterwards, it would stay up
        // and Busy would refuse each later room request of this session.
        s.RoomPending = true;
        // A room made through any node lives on the node with the fewest players.
        Then(() => directory.PlaceAsync(m.Name), address =>
        {
            // No address means the room belongs on this node. Otherwise the client is sent to the
            // chosen node with its wishes for the room in a ticket.
            if (address == null) { CreateHere(s, m); return; }
            s.RoomPending = false;
            if (!s.Closed) SendToNode(s, RoomOperation.Create, m.Name, address, RedirectTicket.Intent.Of(m));
        }, e => { s.RoomPending = false; DirectoryDown(s, RoomOperation.Create, e); });
    }

    /// <summary>Creates the room on this node; a create that finds the name taken joins it when asked to.</summary>
    void CreateHere(Session s, CreateRoom m)
    {
        s.RoomPending = true;
        Then(() => directory.TryCreateAsync(m.Name, m.MaxPlayers, m.IsVisible, m.IsOpen), made =>
        {
            s.RoomPending = false;
            // Time may have passed since the request, so its conditions are tested again. Without
            // the test on the table, a room already hosted under this name would be replaced while
            // its players still point to the old one.
            if (made && (s.Closed || s.Room != null || rooms.ContainsKey(m.Name)))
            {
                // The creator went away while the directory answered: nobody holds the seat it took.
                Forget(() => directory.ReleaseSeatAsync(m.Name));
                return;
            }
            if (s.Closed) return;
            if (made)
            {
                var room = new Room(m.Name, m.MaxPlayers, m.IsVisible, m.IsOpen) { Scene = m.Scene };
                rooms[m.Name] = room;
                // No seat is claimed here: TryCreateAsync has already counted one for the creator.
                AddPlayer(room, s, created: true);
                log.LogInformation("Room {Room} created by {Name} for {Max} players", room.Name, s.Name, m.MaxPlayers);
                return;
            }
            // RoomPending is down again by now, so the Busy check in OnJoinRoom lets this through.
            // From here on the client's answers name the operation Join, not Create.
            if (m.JoinIfExists) OnJoinRoom(s, m.Name, RoomOperation.Join);
            else RefuseRoom(s, RoomOperation.Create, RoomErrorCodes.NameTaken, "A room with this name already exists.");
        }, e => { s.RoomPending = false; DirectoryDown(s, RoomOperation.Create, e); });
    }

    void OnJoinRoom(Session s, string name, RoomOperation op)
    {
        if (Busy(s, op)) return;
        // Creation applies the same rule to names, so a name that breaks it is answered like one
        // that does not exist.
        if (!NameRules.IsValid(name, settings.MaxRoomNameLength)) { RefuseRoom(s, op, RoomErrorCodes.NotFound, "No room of that name."); return; }
        if (!rooms.ContainsKey(name)) { JoinElsewhere(s, name, op); return; }
        s.RoomPending = true;
        Then(() => directory.TryClaimSeatAsync(name), claim =>
        {
            s.RoomPending = false;
            // Any claim not listed here falls through with a seat taken, which the code below must
            // use or give back.
            switch (claim)
            {
                case SeatClaim.NotFound: RefuseRoom(s, op, RoomErrorCodes.NotFound, "No room of that name."); return;
                case SeatClaim.Full: RefuseRoom(s, op, RoomErrorCodes.Full, "The room is full."); return;
                case SeatClaim.Closed: RefuseRoom(s, op, RoomErrorCodes.Closed, "The room is closed."); return;
            }
            if (s.Closed || s.Room != null || !rooms.TryGetValue(name, out var room) || room.NumbersExhausted)
            {
                // Gone meanwhile, or listed by the directory but not hosted here: give the seat back.
                Forget(() => directory.ReleaseSeatAsync(name));
                if (!s.Closed && s.Room == null) RefuseRoom(s, op, RoomErrorCodes.NotFound, "No room of that name on this server.");
                return;
            }
            AddPlayer(room, s, created: false);
        }, e => { s.RoomPending = false; DirectoryDown(s, op, e); });
    }

    /// <summary>
    /// Expects a seat already held in the directory and a room that still has numbers to give. The
    /// session leaves the lobby here, so it gets no more room list pushes.
    /// </summary>
    void AddPlayer(Room room, Session s, bool created)
    {
        if (s.InLobby) { s.InLobby = false; lobby.Remove(s); }
        s.Number = room.TakeNumber();
        s.Properties.Clear();
        s.Room = room;
        room.Players.Add(s);
        // The first player in is the host. This is settled before the state goes out, because the
        // state carries the host's number.
        if (room.Players.Count == 1) room.HostNumber = s.Number;
        SendRoomState(room, s, created, resumed: false);
        // The newcomer is left out, as it has just found itself in the player list of its own
        // state.
        SendAll(room.Players, new PlayerEntered { Player = room.Describe(s) }, except: s);
    }

    /// <summary>Everything a joiner needs to catch up, in pieces that fit a packet; again for a resumed session.</summary>
    void SendRoomState(Room room, Session s, bool created, bool resumed)
    {
        var joined = new RoomJoined
        {
            Name = room.Name, MaxPlayers = room.MaxPlayers, IsVisible = room.IsVisible, IsOpen = room.IsOpen,
            LocalNumber = s.Number, HostNumber = room.HostNumber, Scene = room.Scene, Created = created, Resumed = resumed,
            Players = room.Players.Select(room.Describe).ToArray(),
            Objects = room.Objects.Values.ToArray(),
        };
        foreach (var piece in JoinPieces.Split(joined)) Send(s, piece);
    }

    void OnLeaveRoom(Session s)
    {
        // A leave without a room gets no answer.
        if (s.Room == null) return;
        RemoveFromRoom(s, tellLeaver: true);
    }

    /// <summary>The leaver's objects go with it; the earliest remaining player becomes host.</summary>
    void RemoveFromRoom(Session s, bool tellLeaver)
    {
        // The session must be in a room. It is taken off the player list first, so none of the
        // messages below reach it; its number is kept until the end, because the objects and the
        // host are matched by it.
        var room = s.Room!;
        room.Players.Remove(s);
        s.Room = null;
        // The ids are copied before the loop, which removes entries from the dictionary they come
        // from.
        foreach (var id in room.Objects.Where(o => o.Value.Owner == s.Number).Select(o => o.Key).ToArray())
        {
            room.Objects.Remove(id);
            SendAll(room.Players, new ObjectDestroyed { ViewId = id });
        }
        SendAll(room.Players, new PlayerLeft { Number = s.Number });
        if (room.HostNumber == s.Number && room.Players.Count > 0)
        {
            // Players are appended as they join, so the first in the list has been there longest.
            // If 1, 2 and 3 joined in that order and host 1 leaves, 2 takes over.
            room.HostNumber = room.Players[0].Number;
            SendAll(room.Players, new HostChanged { Number = room.HostNumber });
        }
        Forget(() => directory.ReleaseSeatAsync(room.Name));
        if (room.Players.Count == 0) rooms.Remove(room.Name);
        s.Properties.Clear();
        s.Number = 0;
        if (tellLeaver) Send(s, new RoomLeft());
    }

    /// <summary>
    /// A message is applied whole or not at all: every check comes before the first write to the
    /// session's table. Keys are added or overwritten here, never removed.
    /// </summary>
    void OnSetProperties(Session s, SetProperties m)
    {
        if (s.Room == null) return;
        if (m.Number != s.Number)
        {
            log.LogWarning("Refused {Name} setting properties of player {Number}", s.Name, m.Number);
            return;
        }
        if (m.Properties == null) { Drop(s, FarewellCode.BadRequest, "empty properties"); return; }
        // Only keys the player does not have yet count towards the limit. With a limit of 10 and 8
        // held, a message with 2 known and 3 new keys makes 11 and is too many.
        int newKeys = m.Properties.Keys.Count(k => !s.Properties.ContainsKey(k));
        if (s.Properties.Count + newKeys > settings.MaxPropertiesPerPlayer) { Drop(s, FarewellCode.LimitExceeded, "too many properties"); return; }
        foreach (var (key, value) in m.Properties)
        {
            if (!NameRules.IsValid(key, settings.MaxPropertyKeyLength) || !PropertyRules.IsValid(value, settings.MaxPropertyTextLength))
            {
                Drop(s, FarewellCode.LimitExceeded, "property out of bounds");
                return;
            }
        }
        // The size is measured on a copy, so a table that turns out too large leaves the session's
        // own untouched.
        var merged = new Dictionary<string, PropertyValue>(s.Properties, StringComparer.Ordinal);
        foreach (var (key, value) in m.Properties) merged[key] = value;
        // A joiner receives every player's table; one player's must fit a packet with room to spare.
        if (PropertyRules.EncodedSize(s, merged) > settings.MaxPlayerStateBytes) { Drop(s, FarewellCode.LimitExceeded, "properties too large"); return; }
        foreach (var (key, value) in m.Properties) s.Properties[key] = value;
        // The sender gets this too, and it holds just the pairs that were set, not the whole
        // table.
        SendAll(s.Room.Players, new PropertiesChanged { Number = s.Number, Properties = m.Properties });
    }

    void OnSetRoomFlags(Session s, SetRoomFlags m)
    {
        var room = s.Room;
        if (room == null) return;
        if (room.HostNumber != s.Number)
        {
            // Every client's roster writes the flag, so a guest's write is routine: one line per player is enough.
            if (!s.FlagsRefused) log.LogWarning("Refused room flags from {Name}, who is not the host of {Room}", s.Name, room.Name);
            s.FlagsRefused = true;
            // The guest's own copy of the flags changed when it asked; put it back.
            Send(s, new RoomFlagsChanged { IsVisible = room.IsVisible, IsOpen = room.IsOpen });
            return;
        }
        // A flag left null keeps its present value: in an open, visible room, a message with only
        // IsOpen false closes it and leaves it visible. When nothing changes, neither the
        // directory nor the players hear of it.
        bool visible = m.IsVisible ?? room.IsVisible, open = m.IsOpen ?? room.IsOpen;
        if (visible == room.IsVisible && open == room.IsOpen) return;
        room.IsVisible = visible;
        room.IsOpen = open;
        Forget(() => directory.SetFlagsAsync(room.Name, visible, open));
        SendAll(room.Players, new RoomFlagsChanged { IsVisible = visible, IsOpen = open });
    }

    void OnLoadScene(Session s, LoadScene m)
    {
        var room = s.Room;
        if (room == null) return;
        if (room.HostNumber != s.Number) { log.LogWarning("Refused scene load by {Name}, who is not the host", s.Name); return; }
        if (!NameRules.IsValid(m.Name, settings.MaxSceneNameLength)) { Drop(s, FarewellCode.LimitExceeded, "scene name out of bounds"); return; }
        // Kept on the room so that later joiners and resumed sessions get it with the room's
        // state.
        room.Scene = m.Name;
        // The old scene's objects die with it on every client.
        room.Objects.Clear();
        // The host asked for the scene and is left out. No ObjectDestroyed goes out for the
        // cleared objects; this message stands for them.
        SendAll(room.Players, new SceneLoaded { Name = m.Name }, except: s);
    }
}
