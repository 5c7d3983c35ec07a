using Microsoft.Extensions.Logging;
using Kayma.Protocol;
using Kayma.Server.Cluster;

namespace Kayma.Server;

/// <summary>
/// The rooms this node hosts and everything in them: who is in which, the host, properties, the scene, the
/// networked objects and the relay of their state. Seats are claimed in the directory; a room on another node
/// is reached by a redirect.
/// </summary>
internal sealed partial class RoomService(ServerSettings settings, ILogger log, ServerMetrics metrics, Outbox outbox, Inbox inbox,
    DirectoryService nodes, LobbyService lobby)
{
    readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);
    IRoomDirectory Directory => nodes.Rooms;

    public int Count => rooms.Count;

    public bool Dispatch(Session s, IMessage message)
    {
        switch (message)
        {
            case JoinLobby: lobby.Join(s); return true;
            case LeaveLobby: lobby.Leave(s); return true;
            case CreateRoom m: OnCreateRoom(s, m); return true;
            case JoinRoom m: Join(s, m.Name, RoomOperation.Join); return true;
            case LeaveRoom: OnLeaveRoom(s); return true;
            case SetProperties m: OnSetProperties(s, m); return true;
            case SetRoomFlags m: OnSetRoomFlags(s, m); return true;
            case LoadScene m: OnLoadScene(s, m); return true;
            case SpawnObject m: OnSpawn(s, m); return true;
            case DestroyObject m: OnDestroy(s, m); return true;
            default: return false;
        }
    }

    /// <summary>A redirected client came for one room: it joins or creates it at once, with no request of its own.</summary>
    public void Arrived(Session s, RedirectTicket ticket)
    {
        if (ticket.What.Create) CreateHere(s, ticket.What.Request(ticket.Room));
        else Join(s, ticket.Room, RoomOperation.Join);
    }

    /// <summary>The session ended: it leaves its room as a leaver would, without being told.</summary>
    public void Ended(Session s)
    {
        if (s.Room != null) RemoveFromRoom(s, tellLeaver: false);
    }

    void RefuseRoom(Session s, RoomOperation op, short code, string text) =>
        outbox.Send(s, new RoomRefused { Operation = op, Code = code, Message = text });

    /// <summary>A room request that waits on the directory holds the session's next one back: one answer per request, in order.</summary>
    bool Busy(Session s, RoomOperation op)
    {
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
        if (m.Scene.Length > 0 && !NameRules.IsValid(m.Scene, settings.MaxSceneNameLength)) { outbox.Drop(s, FarewellCode.LimitExceeded, "scene name out of bounds"); return; }
        if (rooms.Count >= settings.MaxRooms && !rooms.ContainsKey(m.Name))
        {
            RefuseRoom(s, RoomOperation.Create, RoomErrorCodes.BadRequest, "No more rooms can be created now.");
            return;
        }
        int cap = settings.MaxPlayersPerRoom;
        m.MaxPlayers = (byte)Math.Clamp(m.MaxPlayers == 0 ? cap : Math.Min((int)m.MaxPlayers, cap), 1, 255);
        s.RoomPending = true;
        // A room made through any node lives on the node with the fewest players, and counts there at its size
        // while its players are still on their way.
        inbox.Then(() => Directory.PlaceAsync(m.Name, m.MaxPlayers), address =>
        {
            if (address == null) { CreateHere(s, m); return; }
            s.RoomPending = false;
            if (!s.Closed) nodes.SendToNode(s, RoomOperation.Create, m.Name, address, RedirectTicket.Intent.Of(m));
        }, e => { s.RoomPending = false; nodes.Down(s, RoomOperation.Create, e); });
    }

    /// <summary>Creates the room on this node; a create that finds the name taken joins it when asked to.</summary>
    void CreateHere(Session s, CreateRoom m)
    {
        s.RoomPending = true;
        inbox.Then(() => Directory.TryCreateAsync(m.Name, m.MaxPlayers, m.IsVisible, m.IsOpen), made =>
        {
            s.RoomPending = false;
            if (made && (s.Closed || s.Room != null || rooms.ContainsKey(m.Name)))
            {
                // The creator went away while the directory answered: nobody holds the seat it took.
                inbox.Forget(() => Directory.ReleaseSeatAsync(m.Name));
                return;
            }
            if (s.Closed) return;
            if (made)
            {
                var room = new Room(m.Name, m.MaxPlayers, m.IsVisible, m.IsOpen) { Scene = m.Scene };
                rooms[m.Name] = room;
                AddPlayer(room, s, created: true);
                log.LogInformation("Room {Room} created by {Name} for {Max} players", room.Name, s.Name, m.MaxPlayers);
                return;
            }
            if (m.JoinIfExists) Join(s, m.Name, RoomOperation.Join);
            else RefuseRoom(s, RoomOperation.Create, RoomErrorCodes.NameTaken, "A room with this name already exists.");
        }, e => { s.RoomPending = false; nodes.Down(s, RoomOperation.Create, e); });
    }

    void Join(Session s, string name, RoomOperation op)
    {
        if (Busy(s, op)) return;
        if (!NameRules.IsValid(name, settings.MaxRoomNameLength)) { RefuseRoom(s, op, RoomErrorCodes.NotFound, "No room of that name."); return; }
        if (!rooms.ContainsKey(name)) { JoinElsewhere(s, name, op); return; }
        s.RoomPending = true;
        inbox.Then(() => Directory.TryClaimSeatAsync(name), claim =>
        {
            s.RoomPending = false;
            switch (claim)
            {
                case SeatClaim.NotFound: RefuseRoom(s, op, RoomErrorCodes.NotFound, "No room of that name."); return;
                case SeatClaim.Full: RefuseRoom(s, op, RoomErrorCodes.Full, "The room is full."); return;
                case SeatClaim.Closed: RefuseRoom(s, op, RoomErrorCodes.Closed, "The room is closed."); return;
            }
            if (s.Closed || s.Room != null || !rooms.TryGetValue(name, out var room) || room.NumbersExhausted)
            {
                // Gone meanwhile, or listed by the directory but not hosted here: give the seat back.
                inbox.Forget(() => Directory.ReleaseSeatAsync(name));
                if (!s.Closed && s.Room == null) RefuseRoom(s, op, RoomErrorCodes.NotFound, "No room of that name on this server.");
                return;
            }
            AddPlayer(room, s, created: false);
        }, e => { s.RoomPending = false; nodes.Down(s, op, e); });
    }

    /// <summary>The room is not here: refuse as the directory says, or send the client to the node that hosts it.</summary>
    void JoinElsewhere(Session s, string name, RoomOperation op)
    {
        s.RoomPending = true;
        inbox.Then(() => Directory.LocateAsync(name), place =>
        {
            s.RoomPending = false;
            if (s.Closed || s.Room != null) return;
            if (place == null) { RefuseRoom(s, op, RoomErrorCodes.NotFound, "No room of that name."); return; }
            if (place.RemoteAddress is not { } address)
            {
                // Made here while the directory answered; else listed for this node but not hosted here.
                if (rooms.ContainsKey(name)) Join(s, name, op);
                else RefuseRoom(s, op, RoomErrorCodes.NotFound, "No room of that name on this server.");
                return;
            }
            // Refused here when the listing already says so, which spares the client a pointless trip.
            if (!place.Listing.IsOpen) { RefuseRoom(s, op, RoomErrorCodes.Closed, "The room is closed."); return; }
            if (place.Listing.PlayerCount >= place.Listing.MaxPlayers) { RefuseRoom(s, op, RoomErrorCodes.Full, "The room is full."); return; }
            nodes.SendToNode(s, op, name, address, RedirectTicket.Intent.Join);
        }, e => { s.RoomPending = false; nodes.Down(s, op, e); });
    }
}
