namespace Kayma.Server;

/// <summary>
/// Every tunable of the server in one place, each with its default. The host binds these from
/// the settings file, the environment (KAYMA_Server__Port) and the command line.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>UDP port; 0 picks a free one.</summary>
    public int Port { get; set; } = 7777;
    /// <summary>The only game version admitted; by default the build's own, which its game speaks.</summary>
    public string GameVersion { get; set; } = Kayma.Protocol.ProtocolInfo.GameVersion;
    /// <summary>Connections held at once, both services together.</summary>
    public int MaxConnections { get; set; } = 4000;
    /// <summary>Connections from one address, both services together; a player needs two.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 32;
    /// <summary>Room tick rate: lobby pushes, counts, rate refills.</summary>
    public int TickRate { get; set; } = 20;
    /// <summary>
    /// Least time between two flushes of queued packets. 0 flushes after every round of the server thread that queued
    /// any, so a relayed state leaves as soon as the thread has handled what had arrived; higher merges more packets
    /// per datagram at the cost of latency.
    /// </summary>
    public double FlushIntervalMs { get; set; } = 0;
    /// <summary>
    /// Transports sharing the port, each with its own send thread; the send thread is what saturates first
    /// (one holds about 1200 clients). An embedded server started without settings runs one.
    /// </summary>
    public int TransportThreads { get; set; } = 4;
    /// <summary>The transport's direct socket calls on Linux and Windows, cheaper per datagram.</summary>
    public bool NativeSockets { get; set; } = true;
    /// <summary>
    /// Packets each transport keeps for reuse, at most; a state sent to seven room-mates takes seven until its datagram
    /// leaves. Past it every packet is new garbage: 1600 players send about 220,000 a second.
    /// </summary>
    public int TransportPacketPool { get; set; } = 8000;
    /// <summary>
    /// Car states a room-mate may have waiting unsent, in ticks of the cars' 20 Hz: this many per object in its room
    /// (3: 150 ms of states). Past it, when the server is short of processor, a state is skipped for that room-mate,
    /// so queues and latency stay bounded; 0 queues without bound.
    /// </summary>
    public int StateQueueTicks { get; set; } = 3;
    /// <summary>A silent peer is dropped after this long.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>Nicknames and chat user ids.</summary>
    public int MaxNameLength { get; set; } = 32;
    public int MaxRoomNameLength { get; set; } = 32;
    /// <summary>Cap on a room's maximum; also the maximum of a room created with 0.</summary>
    public int MaxPlayersPerRoom { get; set; } = 16;
    public int MaxRooms { get; set; } = 2000;
    public int MaxPropertiesPerPlayer { get; set; } = 16;
    public int MaxPropertyKeyLength { get; set; } = 32;
    public int MaxPropertyTextLength { get; set; } = 128;
    /// <summary>
    /// Encoded bytes of one player's nickname and properties together. A join carries every player's, in packets
    /// of at most 8 KB, so each player's must fit one with the room's header; keep it at 6144 or below.
    /// </summary>
    public int MaxPlayerStateBytes { get; set; } = 4096;
    public int MaxSceneNameLength { get; set; } = 64;
    public int MaxTemplateNameLength { get; set; } = 64;
    public int MaxObjectsPerPlayer { get; set; } = 8;

    public int MaxChannelNameLength { get; set; } = 64;
    public int MaxChannelsPerUser { get; set; } = 16;
    public int MaxChatMessageLength { get; set; } = 500;
    /// <summary>Bytes of a private binary message (the game's loop-back test sends 2048).</summary>
    public int MaxPrivateBytes { get; set; } = 4096;
    /// <summary>Messages kept per channel for subscribers' history.</summary>
    public int ChannelHistory { get; set; } = 100;
    /// <summary>Estimated bytes of all channels' history on the node together; past it the oldest messages go first.</summary>
    public long ChatHistoryBudgetBytes { get; set; } = 16 * 1024 * 1024;
    /// <summary>Lines a channel passes on per second, from all its senders together, with a burst on top; the rest are refused.</summary>
    public double ChannelLinesPerSecond { get; set; } = 10;
    public double ChannelLineBurst { get; set; } = 20;

    /// <summary>Reliable requests (room operations, properties, chat) per second, sustained.</summary>
    public double RequestsPerSecond { get; set; } = 20;
    public double RequestBurst { get; set; } = 60;
    /// <summary>State packets per second, sustained: 20 Hz for every object a player may own, with slack.</summary>
    public double StatesPerSecond { get; set; } = 200;
    public double StateBurst { get; set; } = 400;

    /// <summary>
    /// Redis "HOST:PORT" of the cluster's directory, or a StackExchange.Redis configuration string
    /// ("host:6379,password=...,ssl=true"; only its endpoints are logged); empty runs the node alone.
    /// </summary>
    public string Redis { get; set; } = "";
    /// <summary>"HOST:PORT" at which clients reach this node; other nodes redirect there.</summary>
    public string PublicAddress { get; set; } = "";
    /// <summary>HMAC key of redirect tickets, the same on every node. Change it for any cluster that is not on one machine.</summary>
    public string ClusterKey { get; set; } = DefaultClusterKey;
    public const string DefaultClusterKey = "kayma-cluster-key-change-me";
    /// <summary>Lets a cluster node start on the built-in key, which anyone can mint tickets with: for local tests only.</summary>
    public bool AllowDefaultClusterKey { get; set; }
    /// <summary>How long a redirect ticket stays good.</summary>
    public double TicketLifetimeSeconds { get; set; } = 10;
    /// <summary>A node's heartbeat interval; a node silent for <see cref="NodeExpiryMs"/> is dead and its rooms leave the list.</summary>
    public int HeartbeatMs { get; set; } = 1000;
    /// <summary>How long a request waits on Redis before it is refused ("The room directory is unavailable").</summary>
    public int RedisTimeoutMs { get; set; } = 2000;
    /// <summary>
    /// How long a player whose connection was lost keeps its session, room seat, properties and objects for a
    /// reconnect with its resume token; 0 ends the session with the connection.
    /// </summary>
    public double ResumeGraceSeconds { get; set; } = 30;
    /// <summary>
    /// How long a host whose connection was lost keeps the host seat within its grace; then the earliest player still
    /// connected takes it, so the room can start without it. A host back later is a guest.
    /// </summary>
    public double HostHandoverSeconds { get; set; } = 5;
    public int NodeExpiryMs { get; set; } = 3000;

    /// <summary>
    /// SQLite file of the leaderboards of a node that runs alone; empty keeps them in memory. kayma-server puts it
    /// beside its settings file, the game in its data folder. A cluster node keeps them in its Redis instead.
    /// </summary>
    public string LeaderboardFile { get; set; } = "";
    /// <summary>The maps that have a board, comma-separated; a submission for any other is refused.</summary>
    public string LeaderboardMaps { get; set; } = "oyunsahnesi1,oyunsahnesi2,oyunsahnesi3";
    /// <summary>Replays kept per map: those of the board's best this many.</summary>
    public int ReplaysKept { get; set; } = 100;
    /// <summary>Largest replay taken with a chain; a bigger one is refused (and logged) and the chain goes without it.</summary>
    public int ReplayMaxBytes { get; set; } = 512 * 1024;
    /// <summary>Most bytes of replays kept over all maps; past it a new one is refused and logged.</summary>
    public long ReplayTotalBytes { get; set; } = 256L * 1024 * 1024;
    /// <summary>Replay pieces a connection may send a second, apart from its requests.</summary>
    public double ReplayPiecesPerSecond { get; set; } = 100;
    /// <summary>
    /// The game's executable (or its .dll, run through dotnet); when set, a chain counts only once its replay plays
    /// the same in it headless and banks that score. Empty: the plausibility checks alone.
    /// </summary>
    public string ReplayVerifier { get; set; } = "";
    /// <summary>Verifications running at once; more wait their turn.</summary>
    public int VerifiersAtOnce { get; set; } = 2;
    /// <summary>Verifications waiting their turn, each holding its replay; a chain past them is refused until the queue moves.</summary>
    public int VerificationsWaiting { get; set; } = 16;
    /// <summary>A verification still running after this long is stopped and the chain refused.</summary>
    public double VerifierTimeoutSeconds { get; set; } = 60;

    /// <summary>Why these settings must not run, or null.</summary>
    public string? Problem() =>
        Redis.Length > 0 && ClusterKey == DefaultClusterKey && !AllowDefaultClusterKey
            ? "a cluster node (Server:Redis) needs its own Server:ClusterKey, the same on every node; with the built-in key anyone can mint redirect tickets (Server:AllowDefaultClusterKey=true allows it for local tests)"
            : null;
}
