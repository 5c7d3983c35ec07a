using Kayma.Protocol;

namespace Kayma.Platform.Multiplayer;

/// <summary>
/// A lost connection is not the end of the session. The client tries its node again with the session's resume
/// token (a short outage, or a new address), and when that node is gone, the cluster's other nodes, where it
/// rejoins its room by name (the first to arrive makes it again) and restores its own properties and objects.
/// The game hears <see cref="IMultiplayerCallbacks.OnReconnecting"/> and then <see cref="IMultiplayerCallbacks.OnReconnected"/>;
/// only when nothing answers within <see cref="ServiceSettings.ReconnectWindowMs"/> does it hear the disconnect.
/// </summary>
public sealed partial class MultiplayerClient
{
    sealed class Reconnect
    {
        public long Deadline;
        public DisconnectCause Cause;
        public string Reason = "";
        /// <summary>Where the next attempt goes: the lost node first, then the others in turn.</summary>
        public int Next;
        public ServiceConnection? Attempt;
        /// <summary>The lost node said the session is gone, or said it is shutting down: only a fresh start is left.</summary>
        public bool SessionGone;
        /// <summary>Connected again; now waiting for the room to be caught up with.</summary>
        public bool Rejoining;
        /// <summary>When a refused rejoin is asked again (the lost node may still be listed for a moment); 0 none.</summary>
        public long RetryAt;
    }

    Reconnect? reconnect;
    /// <summary>The node this session lives on.</summary>
    ServiceSettings home = new();
    byte[]? resumeToken;
    /// <summary>Every live node of the cluster as the server told them, home first.</summary>
    string[] nodes = [];

    /// <summary>Connection requests of one attempt, 500 ms apart: a node that does not answer is left in two seconds.</summary>
    const int AttemptRequests = 4;

    void OnSessionStarted(SessionStarted m)
    {
        resumeToken = m.ResumeToken.Length > 0 ? m.ResumeToken : null;
        if (m.Nodes.Length > 0) nodes = m.Nodes;
    }

    void ForgetSession()
    {
        resumeToken = null;
        nodes = [];
    }

    /// <summary>Lost, not refused or dropped: a silent node, or one that shut down while the cluster has others.</summary>
    bool MayReconnect(DisconnectCause cause) =>
        resumeToken != null && Settings.ReconnectWindowMs > 0
        && (cause == DisconnectCause.Timeout || (cause == DisconnectCause.ServerShutdown && Others().Any()));

    IEnumerable<ServiceSettings> Others()
    {
        foreach (var address in nodes)
            if (ServiceSettings.TryParse(address, out var s) && !(s.Host == home.Host && s.Port == home.Port)) yield return home.At(s);
    }

    void BeginReconnect(DisconnectCause cause, string reason)
    {
        redirecting?.Shutdown();
        redirecting = null;
        // Lost again while coming back: the same window goes on.
        bool again = reconnect != null;
        reconnect = new Reconnect
        {
            Deadline = reconnect?.Deadline ?? Now + Settings.ReconnectWindowMs, Cause = cause, Reason = reason,
            // A node that said it is going away is not asked again.
            SessionGone = cause == DisconnectCause.ServerShutdown, Next = cause == DisconnectCause.ServerShutdown ? 1 : 0,
        };
        Kayma.Platform.Engine.Log.Warning($"Lost the connection to {home.Address} ({cause}); reconnecting");
        if (!again) Notify(t => t.OnReconnecting());
        StartAttempt();
    }

    void StartAttempt()
    {
        var r = reconnect!;
        ServiceSettings[] places = [home, .. Others()];
        var target = places[r.Next % places.Length];
        if (r.SessionGone && places.Length > 1 && ReferenceEquals(target, home)) target = places[++r.Next % places.Length];
        r.Next++;
        bool resume = ReferenceEquals(target, home) && !r.SessionGone;
        var hello = new ConnectRequest
        {
            Service = ProtocolInfo.ServiceMultiplayer, GameVersion = GameVersion, Name = nickname, ResumeToken = resume ? resumeToken : null,
        };
        var c = new ServiceConnection(target, hello, AttemptRequests);
        c.Received = (m, raw) => Handle(m);
        c.Connected = () => Reconnected(c, target, resume);
        c.Disconnected = (cause, reason) =>
        {
            if (reconnect?.Attempt != c) return;
            reconnect.Attempt = null;
            // The node is up but has no session for us (it restarted, or kept it past its grace time).
            if (c.Farewell == FarewellCode.ResumeFailed) reconnect.SessionGone = true;
            else if (cause == DisconnectCause.ConnectionRefused) { reconnect.Cause = cause; reconnect.Reason = reason; }
        };
        r.Attempt = c;
        if (!c.Start()) r.Attempt = null;
    }

    void PollReconnect()
    {
        if (reconnect is not { } r) return;
        r.Attempt?.Poll();
        if (reconnect == null) return;
        if (Now >= r.Deadline) { GiveUp(r.Cause, $"No server answered within {Settings.ReconnectWindowMs / 1000} s. {r.Reason}".TrimEnd()); return; }
        if (r.Attempt == null && !r.Rejoining) StartAttempt();
        if (r.RetryAt > 0 && Now >= r.RetryAt && pending == null) { r.RetryAt = 0; Rejoin(); }
    }

    void Reconnected(ServiceConnection c, ServiceSettings target, bool resumed)
    {
        var r = reconnect!;
        r.Attempt = null;
        connection = c;
        home = target;
        IsConnected = true;
        c.Disconnected = OnConnectionLost;
        // Resumed: the server sends the room's state again by itself. Fresh: the room is joined again by name.
        if (resumed) { r.Rejoining = true; return; }
        if (CurrentRoom != null)
        {
            r.Rejoining = true;
            Rejoin();
            return;
        }
        InLobby = false;
        Finish();
        BackOnServer();
    }

    /// <summary>
    /// Out of any room after coming back: the game hears it is connected, as after connecting, and asks again for
    /// what it wants (the lobby), since a request sent on the lost connection may never have arrived.
    /// </summary>
    void BackOnServer()
    {
        if (IsConnected && CurrentRoom == null) Notify(t => t.OnConnected());
    }

    void OnSessionResumed(SessionResumed m)
    {
        if (reconnect == null) return;
        if (m.InRoom && CurrentRoom != null) return;
        // The server has this session outside any room: whatever room the client showed is gone.
        if (CurrentRoom != null) LeaveLostRoom();
        Finish();
        BackOnServer();
    }

    /// <summary>Joins the room by name where it still is, or makes it again as it was, scene included.</summary>
    void Rejoin()
    {
        var room = CurrentRoom!;
        SendRoomRequest(RoomOperation.Create, new CreateRoom
        {
            Name = room.Name, MaxPlayers = room.MaxPlayers, IsVisible = room.IsVisible, IsOpen = room.IsOpen,
            JoinIfExists = true, Scene = room.Scene,
        }, isInternal: true);
    }

    /// <summary>
    /// Refused: the lost node may still be listed with the room for a few seconds, so the rejoin is asked again
    /// within the window. A room full of others by then is left, and the game is told.
    /// </summary>
    void RejoinRefused(string reason)
    {
        Kayma.Platform.Engine.Log.Warning($"Could not rejoin the room after reconnecting: {reason}");
        if (reconnect is { } r && Now + 1000 < r.Deadline && !reason.Contains("full", StringComparison.OrdinalIgnoreCase))
        {
            r.RetryAt = Now + 1000;
            return;
        }
        LeaveLostRoom();
        Finish();
    }

    void LeaveLostRoom()
    {
        ClearRoom(destroyOwn: true);
        Notify(t => t.OnLeftRoom());
    }

    void Finish()
    {
        reconnect = null;
        Kayma.Platform.Engine.Log.Info($"Reconnected to {home.Address}");
        Notify(t => t.OnReconnected());
    }

    void GiveUp(DisconnectCause cause, string reason)
    {
        reconnect?.Attempt?.Shutdown();
        reconnect = null;
        connection?.Shutdown();
        connection = null;
        IsConnected = false;
        pending = null;
        EndSession(cause, reason);
    }

    /// <summary>
    /// The room's state after a lost connection, against what the client still shows: players matched by nickname
    /// (a rejoined room numbers them anew), the own objects kept (re-announced under the new number when the room is
    /// new), the others' objects made again from the room's list, and the scene loaded only when it changed meanwhile.
    /// </summary>
    void CatchUp(RoomJoined m)
    {
        var old = CurrentRoom!;
        bool fresh = !m.Resumed;
        var ownProperties = new Dictionary<string, PropertyValue>(LocalPlayer.Properties, StringComparer.Ordinal);
        // Known by who it is, not its number: a room made again numbers everyone anew.
        var oldHost = players.Find(p => p.Number == old.HostNumber);
        CurrentRoom = new Room(this, m.Name, m.MaxPlayers, m.IsVisible, m.IsOpen) { HostNumber = m.HostNumber, Scene = m.Scene.Length > 0 ? m.Scene : old.Scene };
        var before = players.Where(p => !p.IsLocal).ToList();
        var entered = new List<Player>();
        players.Clear();
        foreach (var info in m.Players)
        {
            if (info.Number == m.LocalNumber) { players.Add(MakePlayer(info, isLocal: true)); continue; }
            var known = before.Find(p => p.NickName == info.Nickname);
            if (known != null)
            {
                before.Remove(known);
                known.Number = info.Number;
                known.ClearProperties();
                known.Apply(info.Properties);
                players.Add(known);
            }
            else
            {
                var p = MakePlayer(info, isLocal: false);
                players.Add(p);
                entered.Add(p);
            }
        }
        if (fresh)
        {
            LocalPlayer.Apply(ownProperties);
            if (ownProperties.Count > 0) SendProperties(LocalPlayer.Number, ownProperties);
        }
        CatchUpObjects(m.Objects, fresh);
        foreach (var p in before) Notify(t => t.OnPlayerLeftRoom(p));
        foreach (var p in entered) Notify(t => t.OnPlayerEnteredRoom(p));
        if (FindPlayer(m.HostNumber) is { } host && host != oldHost) Notify(t => t.OnHostSwitched(host));
        if (AutomaticallySyncScene && m.Scene.Length > 0 && m.Scene != old.Scene) BeginSceneLoad(m.Scene);
        Finish();
    }

    void CatchUpObjects(ObjectSpawned[] objects, bool fresh)
    {
        var listed = objects.Select(o => o.ViewId).ToHashSet();
        DestroyViews(v => !v.IsMine && !listed.Contains(v.ViewId));
        if (fresh)
        {
            // The own objects live on under the new player number; the room hears of them as new.
            foreach (var view in views.Values.Where(v => v.IsMine).ToArray())
            {
                views.Remove(view.ViewId);
                view.ViewId = LocalPlayer.Number * ViewIds.Block + view.ViewId % ViewIds.Block;
                views[view.ViewId] = view;
                var pose = view.ReadState?.Invoke();
                connection!.Send(new SpawnObject
                {
                    ViewId = view.ViewId, Template = view.Template, Group = view.Group,
                    Position = pose?.Position ?? view.SpawnPosition, Rotation = pose?.Rotation ?? view.SpawnRotation,
                });
            }
        }
        foreach (var o in objects) OnObjectSpawned(o);
    }
}
