using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Kayma.Protocol;
using Kayma.Server.Cluster;

namespace Kayma.Server;

/// <summary>
/// The transport of one node and the thread its services run on: it polls the sockets, drains the inbox and runs
/// the tick, all on one thread, so no service needs a lock. The services (lobby, rooms and objects, chat, the
/// directory, the leaderboards) each own their state; this class owns the connections.
/// </summary>
public sealed partial class KaymaServer : IDisposable
{
    readonly ServerSettings settings;
    readonly ILogger log;
    /// <summary>Set when the node is part of a cluster (Server:Redis).</summary>
    readonly RedisCluster? cluster;
    readonly ServerServices services;
    /// <summary>One transport per send thread, all on the same port; the kernel spreads clients over them.</summary>
    readonly NetManager[] nets;
    /// <summary>Beside each transport: whether a packet waits in it for the next flush.</summary>
    readonly PeerLink.Queue[] queues;
    Thread? thread;
    volatile bool stopRequested, killed;
    volatile string stopReason = "";
    readonly ManualResetEventSlim stopped = new(false);
    /// <summary>Up when a datagram or an inbox item arrived since the thread last looked: the thread waits on it between rounds.</summary>
    readonly ManualResetEventSlim wake = new(false);

    public ServerMetrics Metrics { get; } = new();
    /// <summary>The boards this node serves: the cluster's Redis when it has one, else its SQLite file.</summary>
    public Leaderboards.ILeaderboardStore Leaderboards => services.Leaderboards.Boards;
    public IReadOnlyCollection<string> LeaderboardMaps => services.Leaderboards.Maps;
    /// <summary>The replays behind the boards' entries: beside the SQLite file, or in the cluster's Redis.</summary>
    public Leaderboards.IReplayStore Replays => services.Leaderboards.Replays;
    /// <summary>This node's id in the cluster; null when it runs alone.</summary>
    public string? NodeId => cluster?.NodeId;
    /// <summary>Worth sending players to: it listens and, in a cluster, its Redis answers.</summary>
    public bool IsReady => IsRunning && (cluster == null || cluster.IsConnected);
    /// <summary>Sessions waiting for their client to come back, for tests and metrics.</summary>
    internal int DetachedSessions => services.Sessions.DetachedCount;
    public int Port => nets[0].LocalPort;
    internal int[] PeersPerTransport => nets.Select(n => n.ConnectedPeersCount).ToArray();
    public bool IsRunning => thread != null && !stopped.IsSet;

    public KaymaServer(ServerSettings settings, ILogger? logger = null, IRoomDirectory? directory = null)
    {
        if (settings.Problem() is { } problem) throw new ArgumentException(problem, nameof(settings));
        this.settings = settings;
        log = logger ?? NullLogger.Instance;
        if (directory == null && settings.Redis.Length > 0)
        {
            cluster = new RedisCluster(settings, log);
            directory = cluster.Directory;
        }
        services = new ServerServices(settings, log, Metrics, directory ?? new InProcessRoomDirectory(), cluster);
        services.Outbox.End = Cleanup;
        services.Inbox.Posted = () => { if (!wake.IsSet) wake.Set(); };
        var listener = new Listener(this);
        var layer = new WakeLayer(wake);
        int shards = Math.Max(1, settings.TransportThreads);
        nets = Enumerable.Range(0, shards).Select(_ => new NetManager(listener, layer)
        {
            ChannelsCount = 2,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            AutoRecycle = true,
            IPv6Enabled = true,
            UseNativeSockets = settings.NativeSockets,
            ReuseAddress = shards > 1,
            // A client behind a NAT that gives it a new port keeps its connection.
            AllowPeerAddressChange = true,
            PacketPoolSize = settings.TransportPacketPool,
        }).ToArray();
        queues = nets.Select(_ => new PeerLink.Queue()).ToArray();
    }

    /// <summary>Simulated loss and latency of the server's own socket, for fault tests.</summary>
    public void Simulate(int lossPercent, int minLatencyMs, int maxLatencyMs)
    {
        foreach (var net in nets)
        {
            net.SimulatePacketLoss = lossPercent > 0;
            net.SimulationPacketLossChance = lossPercent;
            net.SimulateLatency = maxLatencyMs > 0;
            net.SimulationMinLatency = minLatencyMs;
            net.SimulationMaxLatency = maxLatencyMs;
        }
    }

    /// <summary>
    /// Listens on an IPv4 address and its IPv6 counterpart: loopback on 127.0.0.1 and ::1, every interface on
    /// 0.0.0.0 and ::. Another single address is listened on alone.
    /// </summary>
    public void Start(IPAddress address)
    {
        var v6 = IPv6For(address);
        foreach (var n in nets) n.IPv6Enabled = v6 is not null;
        if (!nets[0].Start(address, v6 ?? IPAddress.IPv6None, settings.Port))
            throw new InvalidOperationException($"Could not bind UDP port {settings.Port} on {address}.");
        for (int i = 1; i < nets.Length; i++)
        {
            if (nets[i].Start(address, v6 ?? IPAddress.IPv6None, Port)) continue;
            foreach (var n in nets) n.Stop();
            throw new InvalidOperationException($"Could not share UDP port {Port} between {nets.Length} transports.");
        }
        if (cluster != null)
        {
            var host = address.Equals(IPAddress.Any) ? IPAddress.Loopback : address;
            cluster.PublicAddress = settings.PublicAddress.Length > 0 ? settings.PublicAddress : new IPEndPoint(host, Port).ToString();
            if (settings.PublicAddress.Length == 0)
                log.LogWarning("No public address set (Server:PublicAddress); other nodes will send clients to {Address}", cluster.PublicAddress);
            cluster.Start();
        }
        thread = new Thread(Run) { Name = "kayma-server", IsBackground = true };
        thread.Start();
        log.LogInformation("Kayma server listening on {Address}:{Port}{AlsoOn} for game version {GameVersion}",
            address, Port, v6 is null ? "" : $" and [{v6}]:{Port}", settings.GameVersion);
    }

    static IPAddress? IPv6For(IPAddress address) =>
        address.Equals(IPAddress.Loopback) ? IPAddress.IPv6Loopback
        : address.Equals(IPAddress.Any) ? IPAddress.IPv6Any
        : null;

    /// <summary>Tells every client the server is going away, then stops. Waits a bounded time.</summary>
    public void Stop(string reason = "The server is shutting down.")
    {
        if (thread == null) return;
        stopReason = reason;
        stopRequested = true;
        if (!stopped.Wait(TimeSpan.FromSeconds(5))) log.LogWarning("Server thread did not stop in time");
        thread = null;
        cluster?.Stop(leave: !killed);
    }

    /// <summary>Stops dead without telling anyone, as a crash would; tests use it for the clients' timeout.</summary>
    internal void Kill()
    {
        killed = true;
        Stop();
    }

    public void Dispose()
    {
        Stop();
        services.Dispose();
        cluster?.Dispose();
        stopped.Dispose();
        // wake is left to the collector: a transport thread late to stop may still set it.
    }

    void Run()
    {
        long period = Stopwatch.Frequency / Math.Max(1, settings.TickRate);
        long flushPeriod = (long)(Stopwatch.Frequency * Math.Max(0, settings.FlushIntervalMs) / 1000.0), lastFlush = 0;
        long nextTick = Stopwatch.GetTimestamp();
        try
        {
            while (!stopRequested)
            {
                try
                {
                    Step(ref nextTick, period, flushPeriod, ref lastFlush);
                }
                catch (Exception e)
                {
                    // Handlers guard themselves; this is the last line, so one bad event never stops the service.
                    log.LogError(e, "Server loop error");
                }
                // Until a datagram or an inbox item arrives, and at most a millisecond: the transport's own
                // events (timeouts) and a flush held back by its interval are seen within that, as before.
                wake.Wait(1);
                wake.Reset();
            }
            if (!killed)
            {
                var bye = MessageCodec.EncodeValue(new Farewell { Code = FarewellCode.ServerShutdown, Text = stopReason });
                foreach (var net in nets) net.DisconnectAll(bye, 0, bye.Length);
            }
            log.LogInformation("Server stopped: {Reason}", stopReason);
        }
        catch (Exception e)
        {
            log.LogCritical(e, "Server thread failed");
        }
        finally
        {
            foreach (var net in nets) net.Stop(sendDisconnectMessages: !killed);
            stopped.Set();
        }
    }

    void Step(ref long nextTick, long period, long flushPeriod, ref long lastFlush)
    {
        // A round still polling half a tick on is behind: from then it relays each object's newest state, at its end.
        services.Rooms.BeginRound(Stopwatch.GetTimestamp() + period / 2);
        try { foreach (var net in nets) net.PollEvents(); }
        finally { services.Rooms.EndRound(); }
        services.Inbox.Drain();
        long now = Stopwatch.GetTimestamp();
        // The transport flushes on its own timer (15 ms). Here every transport that got packets in this round is woken
        // once the round has handled all that had arrived: a relayed state leaves at once when the thread is idle,
        // and a burst handled in one round leaves in one flush, not one wake per copy.
        if (now - lastFlush >= flushPeriod && !FlushesHeld)
        {
            bool flushed = false;
            for (int i = 0; i < nets.Length; i++)
            {
                if (!queues[i].Pending) continue;
                queues[i].Pending = false;
                nets[i].TriggerUpdate();
                flushed = true;
            }
            if (flushed) lastFlush = now;
        }
        if (now >= nextTick)
        {
            Tick();
            Metrics.Tick(Stopwatch.GetTimestamp() - now);
            nextTick = Math.Max(nextTick + period, now);
        }
    }

    /// <summary>Stretches the transports' own send timer, so that only the server's flushes send: tests check that they suffice.</summary>
    internal void HoldTransportTimers()
    {
        foreach (var net in nets) net.UpdateTime = 60_000;
    }

    /// <summary>With the transports' timers held too, nothing queued is sent: tests play a server starved of processor.</summary>
    internal volatile bool FlushesHeld;

    /// <summary>A connection's link, flagging the transport it came in on.</summary>
    PeerLink LinkOf(NetPeer peer)
    {
        int i = Array.IndexOf(nets, peer.NetManager);
        return new PeerLink(peer, queues[Math.Max(0, i)]);
    }

    void Tick()
    {
        SweepDetached();
        services.Tick();
    }
}
