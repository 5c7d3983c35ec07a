using Kayma.Protocol;

namespace Kayma.Platform.Multiplayer;

public sealed partial class MultiplayerClient
{
    bool Ready => IsConnected && connection != null;

    /// <summary>Joins the default lobby; false if the request could not be sent.</summary>
    public bool JoinLobby()
    {
        if (!Ready || InRoom) return false;
        connection!.Send(new JoinLobby());
        return true;
    }

    public bool LeaveLobby()
    {
        if (!Ready || !InLobby) return false;
        connection!.Send(new LeaveLobby());
        return true;
    }

    public bool CreateRoom(string name, RoomSettings? options = null) => SendCreate(name, options ?? new RoomSettings(), joinIfExists: false);

    /// <summary>Joins the room, or creates it with these options when there is none of that name.</summary>
    public bool JoinOrCreateRoom(string name, RoomSettings? options = null) => SendCreate(name, options ?? new RoomSettings(), joinIfExists: true);

    bool SendCreate(string name, RoomSettings options, bool joinIfExists)
    {
        if (InRoom) return false;
        return SendRoomRequest(RoomOperation.Create, new CreateRoom
        {
            Name = name ?? "", MaxPlayers = options.MaxPlayers, IsVisible = options.IsVisible, IsOpen = options.IsOpen, JoinIfExists = joinIfExists,
        });
    }

    public bool JoinRoom(string name)
    {
        if (InRoom) return false;
        return SendRoomRequest(RoomOperation.Join, new JoinRoom { Name = name ?? "" });
    }

    /// <summary>
    /// Leaves the room. This server keeps no inactive players, so <paramref name="becomeInactive"/>
    /// is accepted for the game's calls and leaves all the same.
    /// </summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (!Ready || !InRoom) return false;
        connection!.Send(new LeaveRoom());
        return true;
    }

    /// <summary>
    /// Loads a scene here; with scene sync on, the host's load is followed by the room,
    /// and players who join later load it too.
    /// </summary>
    public void LoadLevel(string scene)
    {
        if (InRoom && AutomaticallySyncScene && IsHost && Ready)
        {
            connection!.Send(new LoadScene { Name = scene });
            CurrentRoom!.Scene = scene;
        }
        BeginSceneLoad(scene);
    }

    internal bool SendProperties(int number, IReadOnlyDictionary<string, PropertyValue> changes)
    {
        if (!Ready || !InRoom || changes.Count == 0) return false;
        connection!.Send(new SetProperties { Number = number, Properties = new Dictionary<string, PropertyValue>(changes) });
        return true;
    }

    internal void SendFlags(bool? visible, bool? open)
    {
        if (Ready && InRoom) connection!.Send(new SetRoomFlags { IsVisible = visible, IsOpen = open });
    }

    Player? FindPlayer(int number) => players.Find(p => p.Number == number);

    void Handle(IMessage message)
    {
        switch (message)
        {
            case LobbyJoined: InLobby = true; Notify(t => t.OnJoinedLobby()); break;
            case LobbyLeft: InLobby = false; Notify(t => t.OnLeftLobby()); break;
            case RoomListChanged m:
                var list = m.Rooms.Select(r => new RoomSummary(r.Name, r.IsOpen, r.IsVisible, r.Removed, r.PlayerCount, r.MaxPlayers)).ToArray();
                Notify(t => t.OnRoomListUpdate(list));
                break;
            case OnlineCounts m: CountOfRooms = m.Rooms; CountOfPlayers = m.Players; break;
            case SessionStarted m: OnSessionStarted(m); break;
            case SessionResumed m: OnSessionResumed(m); break;
            case RoomJoined m: OnJoinPiece(m, m.More); break;
            case RoomJoinedMore m: OnJoinPiece(m, m.More); break;
            case RoomRedirect m: FollowRedirect(m); break;
            case RoomRefused m:
                // An answer that comes after its request failed for want of one is old news.
                if (!AnswerPendingRequest(out var refused)) break;
                if (refused!.Internal) RejoinRefused(m.Message);
                else NotifyFailed(m.Operation, m.Code, m.Message);
                break;
            case PlayerEntered m:
                if (!InRoom) break;
                var entered = MakePlayer(m.Player, isLocal: false);
                players.Add(entered);
                Notify(t => t.OnPlayerEnteredRoom(entered));
                break;
            case PlayerLeft m:
                if (FindPlayer(m.Number) is not { } left) break;
                players.Remove(left);
                Notify(t => t.OnPlayerLeftRoom(left));
                break;
            case HostChanged m:
                if (CurrentRoom == null) break;
                CurrentRoom.HostNumber = m.Number;
                if (FindPlayer(m.Number) is { } host) Notify(t => t.OnHostSwitched(host));
                break;
            case PropertiesChanged m:
                if (FindPlayer(m.Number) is not { } who) break;
                who.Apply(m.Properties);
                Notify(t => t.OnPlayerPropertiesUpdate(who, m.Properties));
                break;
            case RoomFlagsChanged m:
                CurrentRoom?.SetFlags(m.IsVisible, m.IsOpen);
                Notify(t => t.OnRoomFlagsChanged());
                break;
            case SceneLoaded m:
                if (CurrentRoom != null) CurrentRoom.Scene = m.Name;
                if (AutomaticallySyncScene) BeginSceneLoad(m.Name);
                break;
            case ObjectSpawned m: OnObjectSpawned(m); break;
            case ObjectDestroyed m: OnObjectDestroyed(m.ViewId); break;
            case ObjectState m: OnObjectState(m); break;
            case RoomLeft:
                ClearRoom(destroyOwn: true);
                Notify(t => t.OnLeftRoom());
                // Out of the room the client is back on the server as after connecting.
                if (IsConnected) Notify(t => t.OnConnected());
                break;
        }
    }

    Player MakePlayer(PlayerInfo info, bool isLocal)
    {
        var p = isLocal ? LocalPlayer : new Player(this, info.Number, info.Nickname, isLocal: false);
        p.Number = info.Number;
        p.ClearProperties();
        p.Apply(info.Properties);
        return p;
    }

    /// <summary>A large room's join comes in pieces; the room is entered once the last is here.</summary>
    void OnJoinPiece(IMessage piece, bool more)
    {
        switch (piece)
        {
            case RoomJoined m: pendingJoin = m; break;
            case RoomJoinedMore m when pendingJoin != null:
                pendingJoin.Players = [.. pendingJoin.Players, .. m.Players];
                pendingJoin.Objects = [.. pendingJoin.Objects, .. m.Objects];
                break;
            default: return;
        }
        if (more) return;
        var joined = pendingJoin!;
        pendingJoin = null;
        OnRoomJoined(joined);
    }

    RoomJoined? pendingJoin;

    void OnRoomJoined(RoomJoined m)
    {
        AnswerPendingRequest(out _);
        // Back after a lost connection: the room is caught up with, not entered again.
        if (CurrentRoom != null && (m.Resumed || reconnect != null)) { CatchUp(m); return; }
        InLobby = false;
        CurrentRoom = new Room(this, m.Name, m.MaxPlayers, m.IsVisible, m.IsOpen) { HostNumber = m.HostNumber, Scene = m.Scene };
        players.Clear();
        foreach (var info in m.Players) players.Add(MakePlayer(info, info.Number == m.LocalNumber));
        if (m.Created) Notify(t => t.OnCreatedRoom());
        Notify(t => t.OnJoinedRoom());
        // A late joiner catches up with the room's scene, then with the objects living in it.
        if (AutomaticallySyncScene && m.Scene.Length > 0) BeginSceneLoad(m.Scene);
        foreach (var o in m.Objects) OnObjectSpawned(o);
    }

    void ClearRoom(bool destroyOwn)
    {
        DestroyViews(v => destroyOwn || !v.IsMine);
        CurrentRoom = null;
        players.Clear();
        LocalPlayer.Number = -1;
        LocalPlayer.ClearProperties();
    }
}
