using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Kayma.Protocol;
using Kayma.Server.Cluster;

namespace Kayma.Server;

/// <summary>
/// The lobby, rooms and chat on one server thread: it polls the transport and runs the room tick,
/// so no handler needs a lock.
/// </summary>
public sealed partial class KaymaServer : IDisposable
{
    internal const byte ReliableChannel = 0;
    internal const byte StateChannel = 1;

    readonly ServerSettings settings;
    readonly ILogger log;
    readonly IRoomDirectory directory;
    /// <summary>Set when the node is part of a cluster (Server:Redis).</summary>
    readonly RedisCluster? cluster;
    /// <summary>Work from other threads (Redis' callbacks), run on the server thread.</summary>
    readonly ConcurrentQueue<Action> inbox = new();
    readonly ConcurrentQueue<string> changedRooms = new();
    /// <summary>One transport per send thread, all on the same port; the kernel spreads clients over them.</summary>
    readonly NetManager[] nets;
    readonly Dictionary<NetPeer, Session> sessions = [];
    Thread? thread;
    volatile bool stopRequested, killed;
    bool flushPending;
    volatile string stopReason = "";
    readonly ManualResetEventSlim stopped = new(false);

    public ServerMetrics Metrics { get; } = new();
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
            cluster.Chat.Received += (id, e) => inbox.Enqueue(() => OnClusterChat(id, e));
        }
        this.directory = directory ?? new InProcessRoomDirectory();
        OpenLeaderboards();
        this.directory.Changed += changedRooms.Enqueue;
        var listener = new Listener(this);
        int shards = Math.Max(1, settings.TransportThreads);
        nets = Enumerable.Range(0, shards).Select(_ => new NetManager(listener)
        {
            ChannelsCount = 2,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            AutoRecycle = true,
            IPv6Enabled = true,
            UseNativeSockets = settings.NativeSockets,
            ReuseAddress = shards > 1,
            // A client behind a NAT that gives it a new port keeps its connection.
            AllowPeerAddressChange = true,
        }).ToArray();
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
        boards.Dispose();
        replays.Dispose();
        verifier?.Dispose();
        cluster?.Dispose();
        stopped.Dispose();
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
#pragma warning disable RS0030 // the transport is polled; this yields the core between polls
                Thread.Sleep(1);
#pragma warning restore RS0030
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
        foreach (var net in nets) net.PollEvents();
        while (inbox.TryDequeue(out var work)) work();
        long now = Stopwatch.GetTimestamp();
        // The transport flushes on its own timer (15 ms). Waking it sooner keeps relay latency low;
        // not on every send, so packets still share datagrams under load.
        if (flushPending && now - lastFlush >= flushPeriod)
        {
            flushPending = false;
            lastFlush = now;
            foreach (var net in nets) net.TriggerUpdate();
        }
        if (now >= nextTick)
        {
            Tick();
            Metrics.Tick(Stopwatch.GetTimestamp() - now);
            nextTick = Math.Max(nextTick + period, now);
        }
    }

    void Tick()
    {
        while (changedRooms.TryDequeue(out var name))
            if (name.Length == 0) resyncLobby = true; else dirtyRooms.Add(name);
        SweepDetached();
        TellNodes();
        PushRoomList();
        PushCounts();
        Metrics.SetConnections(sessions.Count);
        Metrics.SetWaiting(detached.Count);
        Metrics.SetRooms(rooms.Count);
        Metrics.SetChatHistory(historyBudget?.Used ?? 0);
        if (cluster != null)
        {
            var (clusterRooms, clusterPlayers) = directory.Counts(PlayersOnline);
            Metrics.SetCluster(clusterRooms, clusterPlayers, cluster.IsConnected);
        }
    }
}
