/*
 * Wraps a MultiplayerClient and records what it reports, so that a test can wait on plain lists
 * and fields. The constructor registers this object as callback target and object factory, and the
 * scene list as scene loader, before any connection starts. The test then steps Service, usually
 * through Pump or Players, and reads the records. Nothing here clears the histories between phases
 * of a test; only Rooms shrinks, as it follows the room list.
 */
using System.Numerics;
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;

namespace Kayma.Server.Tests.Support;

/// <summary>A multiplayer client with a recorder of its callbacks, its scene loads and its objects.</summary>
public sealed class TestPlayer : IServiced, IMultiplayerCallbacks, INetworkObjectFactory, IDisposable
{
    public MultiplayerClient Client { get; }
    public string Name { get; }
    public List<string> Events { get; } = [];
    public List<string> ScenesLoaded { get; } = [];
    /// <summary>
    /// Every summary received, in order, including those for closed, hidden or removed rooms that
    /// Rooms leaves out.
    /// </summary>
    public List<RoomSummary> RoomUpdates { get; } = [];
    public Dictionary<string, RoomSummary> Rooms { get; } = [];
    public List<NetworkView> Made { get; } = [];
    public List<NetworkView> Destroyed { get; } = [];
    /// <summary>
    /// Null until the first disconnect, then the latest cause; a later reconnect does not reset it.
    /// </summary>
    public DisconnectCause? Disconnected { get; private set; }
    /// <summary>
    /// Holds the latest failure's code and message; Events gets only "join failed", without either.
    /// </summary>
    public (short Code, string Message)? JoinFailed { get; private set; }
    public (short Code, string Message)? CreateFailed { get; private set; }

    public TestPlayer(TestServer server, string name, NetworkSimulation? simulation = null, string version = ProtocolInfo.GameVersion, int timeoutMs = 5000)
        : this(server.ClientSettings(simulation, timeoutMs), name, version) { }

    public TestPlayer(ServiceSettings settings, string name, string version = ProtocolInfo.GameVersion)
    {
        Name = name;
        Client = new MultiplayerClient(settings) { GameVersion = version, NickName = name, AutomaticallySyncScene = true };
        Client.AddCallbackTarget(this);
        // A scene load only adds the name to the list; no scene is really loaded.
        Client.SceneLoader = ScenesLoaded.Add;
        Client.ObjectFactory = this;
    }

    public void Service() => Client.Service();

    /// <summary>Connects and waits for the server's welcome.</summary>
    public TestPlayer Connect()
    {
        // A true result only means the attempt has begun; IsConnected turns true while Pump
        // services the client.
        Assert.True(Client.ConnectUsingSettings());
        Pump.Assert(() => Client.IsConnected, $"{Name} connected", this);
        return this;
    }

    /// <summary>
    /// Compares the whole text: after "entered p1", Saw("entered p1") is true but Saw("entered") is
    /// false. It stays true from then on, so count entries in Events to detect a repeat.
    /// </summary>
    public bool Saw(string e) => Events.Contains(e);

    /// <summary>
    /// Searches from the newest, so if an id was instantiated twice the later view is returned.
    /// Views already destroyed are still found, since Destroy does not remove them from Made; null
    /// means the id was never instantiated.
    /// </summary>
    public NetworkView? ViewOf(int viewId) => Made.LastOrDefault(v => v.ViewId == viewId);

    void IMultiplayerCallbacks.OnConnected() => Events.Add("connected");
    void IMultiplayerCallbacks.OnDisconnected(DisconnectCause cause) { Disconnected = cause; Events.Add($"disconnected {cause}"); }
    void IMultiplayerCallbacks.OnReconnecting() => Events.Add("reconnecting");
    void IMultiplayerCallbacks.OnReconnected() => Events.Add("reconnected");
    void IMultiplayerCallbacks.OnJoinedLobby() => Events.Add("joined lobby");
    void IMultiplayerCallbacks.OnLeftLobby() => Events.Add("left lobby");
    void IMultiplayerCallbacks.OnRoomListUpdate(IReadOnlyList<RoomSummary> rooms)
    {
        RoomUpdates.AddRange(rooms);
        foreach (var r in rooms)
        {
            // Each update is merged into what is known: a room it does not mention keeps its
            // entry, and one that is closed, hidden or removed is dropped.
            if (r.IsOpen && r.IsVisible && !r.RemovedFromList) Rooms[r.Name] = r;
            else Rooms.Remove(r.Name);
        }
    }
    void IMultiplayerCallbacks.OnCreatedRoom() => Events.Add("created room");
    void IMultiplayerCallbacks.OnCreateRoomFailed(short code, string message) { CreateFailed = (code, message); Events.Add("create failed"); }
    void IMultiplayerCallbacks.OnJoinedRoom() => Events.Add("joined room");
    void IMultiplayerCallbacks.OnJoinRoomFailed(short code, string message) { JoinFailed = (code, message); Events.Add("join failed"); }
    void IMultiplayerCallbacks.OnLeftRoom() => Events.Add("left room");
    void IMultiplayerCallbacks.OnPlayerEnteredRoom(Player player) => Events.Add($"entered {player.NickName}");
    void IMultiplayerCallbacks.OnPlayerLeftRoom(Player player) => Events.Add($"left {player.NickName}");
    void IMultiplayerCallbacks.OnHostSwitched(Player newHost) => Events.Add($"host {newHost.NickName}");
    void IMultiplayerCallbacks.OnPlayerPropertiesUpdate(Player player, IReadOnlyDictionary<string, PropertyValue> changed)
    {
        // One event per changed key, so an update of two properties adds two entries.
        foreach (var (k, v) in changed) Events.Add($"prop {player.NickName} {k}={v}");
    }

    /// <summary>
    /// Hands back the view's own Template as the instance, so no new object is created.
    /// </summary>
    object? INetworkObjectFactory.Instantiate(NetworkView view) { Made.Add(view); return view.Template; }
    void INetworkObjectFactory.Destroy(NetworkView view) => Destroyed.Add(view);

    /// <summary>Owner side: makes the view send the given position (and a velocity) from now on.</summary>
    public static void Drive(NetworkView view, Func<Vector3> position, Vector3 velocity = default) =>
        view.ReadState = () => new ObjectState { Position = position(), Rotation = Quaternion.Identity, Velocity = velocity };

    public void Dispose() => Client.Dispose();
}
