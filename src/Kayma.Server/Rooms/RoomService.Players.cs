/*
 * Moves sessions into and out of a room and applies the changes its members ask for. AddPlayer
 * expects a seat already claimed in the directory, and RemoveFromRoom gives that seat back, so the
 * two must stay paired. Players may set only their own properties, while the flags and the scene
 * are the host's to change. Each handler updates the room's state before it sends messages, so
 * what goes out matches what a later joiner will receive.
 */
using Microsoft.Extensions.Logging;
using Kayma.Protocol;

namespace Kayma.Server;

internal sealed partial class RoomService
{
    void AddPlayer(Room room, Session s, bool created)
    {
        if (s.InLobby) lobby.Remove(s);
        // Numbers only count up within a room, so a newcomer never takes over the number of
        // someone who left.
        s.Number = room.TakeNumber();
        s.Properties.Clear();
        s.Room = room;
        room.Players.Add(s);
        if (room.Players.Count == 1) room.HostNumber = s.Number;
        // Sent after the player is in the list and the host is set, so the joiner finds itself in
        // the state; the others get only PlayerEntered.
        SendRoomState(room, s, created, resumed: false);
        outbox.SendAll(room.Players, new PlayerEntered { Player = room.Describe(s) }, except: s);
    }

    /// <summary>A session taken back: the room's state again, since what was sent meanwhile went nowhere; else the lobby's list.</summary>
    public void Resumed(Session s)
    {
        // Goes out ahead of the room state or lobby list, so the client knows which of them to
        // expect.
        outbox.Send(s, new SessionResumed { InRoom = s.Room != null });
        if (s.Room != null) SendRoomState(s.Room, s, created: false, resumed: true);
        else if (s.InLobby) lobby.Join(s);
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
        foreach (var piece in JoinPieces.Split(joined)) outbox.Send(s, piece);
    }

    void OnLeaveRoom(Session s)
    {
        if (s.Room == null) return;
        RemoveFromRoom(s, tellLeaver: true);
    }

    /// <summary>The leaver's objects go with it; the earliest remaining player becomes host.</summary>
    void RemoveFromRoom(Session s, bool tellLeaver)
    {
        var room = s.Room!;
        // Removed before any message is sent, so the leaver gets none of them and HandHostOn
        // cannot pick it again.
        room.Players.Remove(s);
        s.Room = null;
        // The keys are copied first because the loop removes from the dictionary being searched.
        foreach (var id in room.Objects.Where(o => o.Value.Owner == s.Number).Select(o => o.Key).ToArray())
        {
            room.Objects.Remove(id);
            outbox.SendAll(room.Players, new ObjectDestroyed { ViewId = id });
        }
        outbox.SendAll(room.Players, new PlayerLeft { Number = s.Number });
        // An empty room is skipped because HandHostOn falls back on the first player in the list.
        if (room.HostNumber == s.Number && room.Players.Count > 0) HandHostOn(room);
        // One seat is released for each player who leaves, the last one included.
        inbox.Forget(() => Directory.ReleaseSeatAsync(room.Name));
        if (room.Players.Count == 0) rooms.Remove(room.Name);
        s.Properties.Clear();
        // Cleared only now: the object search, PlayerLeft and the host check above all need the
        // old number.
        s.Number = 0;
        if (tellLeaver) outbox.Send(s, new RoomLeft());
    }

    void OnSetProperties(Session s, SetProperties m)
    {
        if (s.Room == null) return;
        if (m.Number != s.Number)
        {
            log.LogWarning("Refused {Name} setting properties of player {Number}", s.Name, m.Number);
            return;
        }
        if (m.Properties == null) { outbox.Drop(s, FarewellCode.BadRequest, "empty properties"); return; }
        // Only keys not yet held count towards the limit: with 3 held, a message of 2 that
        // overwrites 1 makes 4, not 5.
        int newKeys = m.Properties.Keys.Count(k => !s.Properties.ContainsKey(k));
        if (s.Properties.Count + newKeys > settings.MaxPropertiesPerPlayer) { outbox.Drop(s, FarewellCode.LimitExceeded, "too many properties"); return; }
        foreach (var (key, value) in m.Properties)
        {
            if (!NameRules.IsValid(key, settings.MaxPropertyKeyLength) || !PropertyRules.IsValid(value, settings.MaxPropertyTextLength))
            {
                outbox.Drop(s, FarewellCode.LimitExceeded, "property out of bounds");
                return;
            }
        }
        // Merged into a copy, so a table that proves too large leaves the session's own properties
        // untouched.
        var merged = new Dictionary<string, PropertyValue>(s.Properties, StringComparer.Ordinal);
        foreach (var (key, value) in m.Properties) merged[key] = value;
        // A joiner receives every player's table; one player's must fit a packet with room to spare.
        if (PropertyRules.EncodedSize(s, merged) > settings.MaxPlayerStateBytes) { outbox.Drop(s, FarewellCode.LimitExceeded, "properties too large"); return; }
        foreach (var (key, value) in m.Properties) s.Properties[key] = value;
        // The sender is not left out here, so it gets its own change back as well.
        outbox.SendAll(s.Room.Players, new PropertiesChanged { Number = s.Number, Properties = m.Properties });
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
            outbox.Send(s, new RoomFlagsChanged { IsVisible = room.IsVisible, IsOpen = room.IsOpen });
            return;
        }
        // A flag left null keeps its present value, so a request can change one without knowing
        // the other.
        bool visible = m.IsVisible ?? room.IsVisible, open = m.IsOpen ?? room.IsOpen;
        // Nothing changed, so neither the directory nor the players are told.
        if (visible == room.IsVisible && open == room.IsOpen) return;
        room.IsVisible = visible;
        room.IsOpen = open;
        inbox.Forget(() => Directory.SetFlagsAsync(room.Name, visible, open));
        outbox.SendAll(room.Players, new RoomFlagsChanged { IsVisible = visible, IsOpen = open });
    }

    void OnLoadScene(Session s, LoadScene m)
    {
        var room = s.Room;
        if (room == null) return;
        if (room.HostNumber != s.Number) { log.LogWarning("Refused scene load by {Name}, who is not the host", s.Name); return; }
        if (!NameRules.IsValid(m.Name, settings.MaxSceneNameLength)) { outbox.Drop(s, FarewellCode.LimitExceeded, "scene name out of bounds"); return; }
        // Kept on the room so that later joiners are sent the current scene.
        room.Scene = m.Name;
        // The old scene's objects die with it on every client.
        room.Objects.Clear();
        outbox.SendAll(room.Players, new SceneLoaded { Name = m.Name }, except: s);
    }
}
