using Microsoft.Extensions.Logging;
using Kayma.Server.Cluster;

namespace Kayma.Server;

/// <summary>
/// The services of one node, wired together over one inbox and one outbox, with the session table they share. The
/// server runs them behind its transport; a test or a bench runs them with links of its own and no socket.
/// </summary>
internal sealed class ServerServices : IDisposable
{
    public ServerSettings Settings { get; }
    public ServerMetrics Metrics { get; }
    public Inbox Inbox { get; } = new();
    public Outbox Outbox { get; }
    public SessionTable Sessions { get; } = new();
    public DirectoryService Directory { get; }
    public LobbyService Lobby { get; }
    public RoomService Rooms { get; }
    public ChatService Chat { get; }
    public LeaderboardService Leaderboards { get; }
    public MessageRouter Router { get; }

    public ServerServices(ServerSettings settings, ILogger log, ServerMetrics metrics, IRoomDirectory directory, RedisCluster? cluster)
    {
        Settings = settings;
        Metrics = metrics;
        Outbox = new Outbox(log, metrics) { End = Ended };
        Directory = new DirectoryService(settings, log, metrics, Outbox, Inbox, directory, cluster);
        Lobby = new LobbyService(Outbox, Inbox, directory, Sessions);
        Rooms = new RoomService(settings, log, metrics, Outbox, Inbox, Directory, Lobby);
        Chat = new ChatService(settings, log, metrics, Outbox, Inbox, cluster);
        Leaderboards = new LeaderboardService(settings, log, Outbox, Inbox, cluster);
        Router = new MessageRouter(log, metrics, Outbox, Rooms, Chat, Leaderboards);
        if (cluster != null) cluster.Chat.Received += (id, e) => Inbox.Post(() => Chat.FromCluster(id, e));
    }

    /// <summary>A session every service should know: the chat greets its user, the multiplayer service hands out a resume token.</summary>
    public void Started(Session s)
    {
        Sessions.Add(s);
        if (s.Service == Kayma.Protocol.ProtocolInfo.ServiceChat) Chat.Connected(s);
    }

    /// <summary>The session's connection was lost: it waits its grace for its client, keeping its seat (not its host seat for long).</summary>
    public void Lost(Session s)
    {
        Sessions.Detach(s);
        s.Detached = true;
        s.DetachedUntil = Environment.TickCount64 + (long)(Settings.ResumeGraceSeconds * 1000);
        Rooms.Detached(s);
    }

    /// <summary>Its client took the session back on a new link: it hears where it stands again.</summary>
    public void Resumed(Session s, IClientLink link)
    {
        Sessions.Reattach(s);
        s.Detached = false;
        s.Link = link;
        Rooms.Resumed(s);
    }

    /// <summary>Out of the table and every service: its room seat, lobby place and channels go.</summary>
    public void Ended(Session s)
    {
        if (!Sessions.Remove(s)) return;
        s.Closed = true;
        s.Detached = false;
        if (s.Service == Kayma.Protocol.ProtocolInfo.ServiceMultiplayer)
        {
            Lobby.Remove(s);
            Rooms.Ended(s);
        }
        else if (s.Service == Kayma.Protocol.ProtocolInfo.ServiceChat) Chat.Ended(s);
    }

    /// <summary>Once per tick: the host seats of lost hosts, the lobby's pushes, the counters of /metrics.</summary>
    public void Tick()
    {
        Rooms.Tick();
        Directory.TellNodes(Sessions.Live);
        Lobby.Tick();
        Metrics.SetConnections(Sessions.LiveCount);
        Metrics.SetWaiting(Sessions.DetachedCount);
        Metrics.SetRooms(Rooms.Count);
        Metrics.SetChatHistory(Chat.HistoryBytes);
        Directory.Report(Sessions.PlayersOnline);
    }

    public void Dispose() => Leaderboards.Dispose();
}
