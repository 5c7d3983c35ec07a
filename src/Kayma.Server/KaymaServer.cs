using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Kayma.Protocol;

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
    readonly NetManager net;
    readonly Dictionary<int, Session> sessions = [];
    Thread? thread;
    volatile bool stopRequested, killed;
    bool flushPending;
    volatile string stopReason = "";
    readonly ManualResetEventSlim stopped = new(false);

    public ServerMetrics Metrics { get; } = new();
    public int Port => net.LocalPort;
    public bool IsRunning => thread != null && !stopped.IsSet;

    public KaymaServer(ServerSettings settings, ILogger? logger = null, IRoomDirectory? directory = null)
    {
        this.settings = settings;
        log = logger ?? NullLogger.Instance;
        this.directory = directory ?? new InProcessRoomDirectory();
        this.directory.Changed += name => dirtyRooms.Add(name);
        net = new NetManager(new Listener(this))
        {
            ChannelsCount = 2,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            AutoRecycle = true,
            IPv6Enabled = false,
            UseNativeSockets = settings.NativeSockets,
        };
    }

    /// <summary>Simulated loss and latency of the server's own socket, for fault tests.</summary>
    public void Simulate(int lossPercent, int minLatencyMs, int maxLatencyMs)
    {
        net.SimulatePacketLoss = lossPercent > 0;
        net.SimulationPacketLossChance = lossPercent;
        net.SimulateLatency = maxLatencyMs > 0;
        net.SimulationMinLatency = minLatencyMs;
        net.SimulationMaxLatency = maxLatencyMs;
    }

    public void Start(IPAddress address)
    {
        if (!net.Start(address, IPAddress.IPv6Any, settings.Port))
            throw new InvalidOperationException($"Could not bind UDP port {settings.Port} on {address}.");
        thread = new Thread(Run) { Name = "kayma-server", IsBackground = true };
        thread.Start();
        log.LogInformation("Kayma server listening on {Address}:{Port} for game version {GameVersion}", address, Port, settings.GameVersion);
    }

    /// <summary>Tells every client the server is going away, then stops. Waits a bounded time.</summary>
    public void Stop(string reason = "The server is shutting down.")
    {
        if (thread == null) return;
        stopReason = reason;
        stopRequested = true;
        if (!stopped.Wait(TimeSpan.FromSeconds(5))) log.LogWarning("Server thread did not stop in time");
        thread = null;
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
                Thread.Sleep(1);
            }
            if (!killed)
            {
                var bye = MessageCodec.EncodeValue(new Farewell { Code = FarewellCode.ServerShutdown, Text = stopReason });
                net.DisconnectAll(bye, 0, bye.Length);
            }
            log.LogInformation("Server stopped: {Reason}", stopReason);
        }
        catch (Exception e)
        {
            log.LogCritical(e, "Server thread failed");
        }
        finally
        {
            net.Stop(sendDisconnectMessages: !killed);
            stopped.Set();
        }
    }

    void Step(ref long nextTick, long period, long flushPeriod, ref long lastFlush)
    {
        net.PollEvents();
        long now = Stopwatch.GetTimestamp();
        // The transport flushes on its own timer (15 ms). Waking it sooner keeps relay latency low;
        // not on every send, so packets still share datagrams under load.
        if (flushPending && now - lastFlush >= flushPeriod)
        {
            flushPending = false;
            lastFlush = now;
            net.TriggerUpdate();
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
        PushRoomList();
        PushCounts();
        Metrics.SetConnections(sessions.Count);
        Metrics.SetRooms(rooms.Count);
    }
}
