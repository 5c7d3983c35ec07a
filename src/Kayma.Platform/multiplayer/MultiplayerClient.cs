using System.Diagnostics;
using Kayma.Protocol;

namespace Kayma.Platform.Multiplayer;

/// <summary>
/// The multiplayer service client: lobby, rooms, properties, scene sync and networked objects.
/// Requests may be made at any time on the game's thread; answers come as callbacks from <see cref="Service"/>.
/// </summary>
public sealed partial class MultiplayerClient : Kayma.Platform.Engine.IFrameService, IDisposable
{
    readonly List<IMultiplayerCallbacks> targets = [];
    readonly List<Player> players = [];
    readonly Stopwatch clock = Stopwatch.StartNew();
    ServiceConnection? connection;
    string nickname = "";
    bool startFailed;

    public MultiplayerClient(ServiceSettings settings) : this(() => settings) { }

    /// <summary>
    /// The service's address is asked for the first time something needs it (a connect, a probe, the chat), so a
    /// server the game runs itself need not start before the player asks for online play.
    /// </summary>
    public MultiplayerClient(Func<ServiceSettings> resolve)
    {
        this.resolve = resolve;
        LocalPlayer = new Player(this, -1, "", isLocal: true);
    }

    readonly Func<ServiceSettings> resolve;
    ServiceSettings? settings;

    public ServiceSettings Settings
    {
        get => settings ??= resolve();
        set => settings = value;
    }

    /// <summary>Whether the address has been asked for yet.</summary>
    public bool SettingsResolved => settings is not null;

    /// <summary>Where the session lives while connected: the configured server, or where a redirect or a reconnection took it.</summary>
    public ServiceSettings Node => IsConnected ? home : Settings;
    public string GameVersion { get; set; } = "";
    /// <summary>With this on, a scene the host loads through <see cref="LoadLevel"/> is loaded by the whole room.</summary>
    public bool AutomaticallySyncScene { get; set; }
    /// <summary>Loads a scene by name on this client; the engine sets it.</summary>
    public Action<string>? SceneLoader { get; set; }
    public INetworkObjectFactory? ObjectFactory { get; set; }
    /// <summary>How often owned objects send their state.</summary>
    public double SendRate { get; set; } = 20;

    public bool IsConnected { get; private set; }
    /// <summary>The connection was lost and the client is taking its session back; the room and its objects stay meanwhile.</summary>
    public bool IsReconnecting => reconnect != null;
    public bool InLobby { get; private set; }
    public bool InRoom => CurrentRoom != null;
    public bool IsHost => LocalPlayer.IsHost;
    public Room? CurrentRoom { get; private set; }
    public Player LocalPlayer { get; private set; }
    /// <summary>Every player of the current room in join order, the local one included; empty outside a room.</summary>
    public IReadOnlyList<Player> PlayerList => players;
    public int CountOfRooms { get; private set; }
    public int CountOfPlayers { get; private set; }
    public DisconnectCause LastDisconnectCause { get; private set; }
    /// <summary>The server's words for the last refusal or drop, e.g. a version mismatch.</summary>
    public string LastDisconnectReason { get; private set; } = "";
    /// <summary>Seconds on the client's clock, the time base of <see cref="NetworkView.TrySample"/>.</summary>
    public double Time => clock.Elapsed.TotalSeconds;
    public int RoundTripMs => connection?.RoundTripMs ?? 0;

    public string NickName
    {
        get => nickname;
        set { nickname = value ?? ""; LocalPlayer.NickName = nickname; }
    }

    public void AddCallbackTarget(IMultiplayerCallbacks target) { if (!targets.Contains(target)) targets.Add(target); }
    public void RemoveCallbackTarget(IMultiplayerCallbacks target) => targets.Remove(target);

    void Notify(Action<IMultiplayerCallbacks> call)
    {
        // A callback may add or remove receivers (a scene load does); walk a copy.
        foreach (var t in targets.ToArray()) call(t);
    }

    /// <summary>Starts connecting; false if a connection is already up or under way.</summary>
    public bool ConnectUsingSettings()
    {
        if (connection != null || reconnect != null) return false;
        var hello = new ConnectRequest { Service = ProtocolInfo.ServiceMultiplayer, GameVersion = GameVersion, Name = nickname };
        var c = new ServiceConnection(Settings, hello);
        c.Connected = () => { IsConnected = true; Notify(t => t.OnConnected()); };
        c.Disconnected = OnConnectionLost;
        c.Received = (m, raw) => Handle(m);
        home = Settings;
        ForgetSession();
        LastDisconnectCause = DisconnectCause.None;
        LastDisconnectReason = "";
        if (!c.Start())
        {
            // The game waits for a callback either way; an unknown host fails like an unreachable one.
            startFailed = true;
            return false;
        }
        connection = c;
        return true;
    }

    /// <summary>Stops requests at once; the disconnected callback follows once what was sent is out.</summary>
    public void Disconnect()
    {
        if (reconnect != null) { GiveUp(DisconnectCause.DisconnectByClientLogic, ""); return; }
        if (connection == null) return;
        IsConnected = false;
        redirecting?.Shutdown();
        redirecting = null;
        connection.Close();
    }

    /// <summary>Sends any message as it stands; tests use it to play a misbehaving client.</summary>
    internal void SendRaw(IMessage message, bool unreliable = false) => SendRawBytes(MessageCodec.Encode(message), unreliable);

    internal void SendRawBytes(byte[] bytes, bool unreliable = false) => connection?.SendBytes(bytes, unreliable);

    /// <summary>Delivers everything received since the last call and sends owned objects' state. Call once a frame.</summary>
    public void Service()
    {
        if (startFailed)
        {
            startFailed = false;
            OnConnectionLost(DisconnectCause.ConnectionFailed, $"Could not reach {Settings.Address}.");
        }
        FlushDeferredSpawns();
        connection?.Poll();
        redirecting?.Poll();
        PollReconnect();
        CheckPendingRequest();
        SendOwnedStates();
        connection?.Flush();
    }

    void OnConnectionLost(DisconnectCause cause, string reason)
    {
        connection = null;
        IsConnected = false;
        pendingJoin = null;
        FailPendingRequest("The connection to the server was lost.");
        if (MayReconnect(cause)) { BeginReconnect(cause, reason); return; }
        EndSession(cause, reason);
    }

    /// <summary>The session is over: the room goes and the game hears why.</summary>
    void EndSession(DisconnectCause cause, string reason)
    {
        InLobby = false;
        LastDisconnectCause = cause;
        LastDisconnectReason = reason;
        ForgetSession();
        if (CurrentRoom != null) ClearRoom(destroyOwn: false);
        Notify(t => t.OnDisconnected(cause));
    }

    public void Dispose()
    {
        reconnect?.Attempt?.Shutdown();
        reconnect = null;
        redirecting?.Shutdown();
        redirecting = null;
        connection?.Shutdown();
        connection = null;
    }
}
