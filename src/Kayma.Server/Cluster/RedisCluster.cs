using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Kayma.Server.Cluster;

/// <summary>
/// This node's link to the cluster's Redis: the connection, the node's id and address, and the
/// heartbeat thread. Redis going away is survived: the client reconnects by itself and the
/// heartbeat writes this node's rooms back.
/// </summary>
public sealed class RedisCluster : IDisposable
{
    internal const string Prefix = "kayma:";
    readonly ServerSettings settings;
    readonly ILogger log;
    readonly ConnectionMultiplexer redis;
    readonly ManualResetEventSlim stopping = new(false);
    Thread? beat;
    bool outage;
    /// <summary>Only the endpoints: the configuration string may carry a password.</summary>
    readonly string endpoints;

    public string NodeId { get; } = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
    /// <summary>Where clients reach this node; set before <see cref="Start"/>.</summary>
    public string PublicAddress { get; internal set; } = "";
    public RedisRoomDirectory Directory { get; }
    public RedisChatBus Chat { get; }
    public bool IsConnected => redis.IsConnected;
    internal IDatabase Db => redis.GetDatabase();
    internal ISubscriber Bus => redis.GetSubscriber();

    public RedisCluster(ServerSettings settings, ILogger log)
    {
        this.settings = settings;
        this.log = log;
        var options = ConfigurationOptions.Parse(settings.Redis);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = 2000;
        // A request that waits on Redis fails with a reason after this long rather than hang.
        options.SyncTimeout = settings.RedisTimeoutMs;
        options.AsyncTimeout = settings.RedisTimeoutMs;
        options.ReconnectRetryPolicy = new LinearRetry(500);
        // While Redis is away a request fails at once instead of waiting in a queue on the server thread.
        options.BacklogPolicy = BacklogPolicy.FailFast;
        options.ClientName = "kayma-" + NodeId;
        endpoints = string.Join(",", options.EndPoints);
        redis = ConnectionMultiplexer.Connect(options);
        redis.ConnectionRestored += (_, _) => Directory!.RestoreSoon();
        Directory = new RedisRoomDirectory(this, settings);
        Chat = new RedisChatBus(this, settings);
    }

    /// <summary>Messages in the order Redis published them. A failed attempt is undone here so a retry cannot double the handler.</summary>
    internal void Subscribe(RedisChannel channel, Action<ChannelMessage> handler)
    {
        try { Bus.Subscribe(channel).OnMessage(handler); }
        catch
        {
            try { Bus.Unsubscribe(channel, null, CommandFlags.FireAndForget); }
            catch (Exception e) when (e is RedisException or TimeoutException) { }
            throw;
        }
    }

    /// <summary>
    /// Marks a ticket used across the cluster until it would expire anyway; false when some node took it before.
    /// Throws as Redis does when unreachable, and the caller refuses: a ticket that cannot be checked is not taken.
    /// </summary>
    public Task<bool> TryUseTicketAsync(string id, TimeSpan remaining) =>
        Db.StringSetAsync(Prefix + "ticket:" + id, 1, remaining > TimeSpan.Zero ? remaining : TimeSpan.FromMilliseconds(1), When.NotExists);

    internal RedisResult Eval(string script, params RedisValue[] args) =>
        Db.ScriptEvaluate(script, null, [Prefix, .. args]);

    internal Task<RedisResult> EvalAsync(string script, params RedisValue[] args) =>
        Db.ScriptEvaluateAsync(script, null, [Prefix, .. args]);

    /// <summary>Beats once at once, so the node is listed before it serves, then on its own thread.</summary>
    public void Start()
    {
        Beat();
        beat = new Thread(() => { while (!stopping.Wait(settings.HeartbeatMs)) Beat(); }) { Name = "kayma-heartbeat", IsBackground = true };
        beat.Start();
        log.LogInformation("Cluster node {Node} at {Address} on Redis {Redis}", NodeId, PublicAddress, endpoints);
        if (settings.ClusterKey == ServerSettings.DefaultClusterKey)
            log.LogWarning("The cluster runs with the default ticket key, as Server:AllowDefaultClusterKey allows; anyone can mint tickets");
    }

    void Beat()
    {
        try
        {
            // Retried with every beat until Redis takes them: a node may start while Redis is away.
            Directory.Subscribe();
            Chat.Subscribe();
            Directory.Beat(PublicAddress, settings.NodeExpiryMs);
            if (outage) log.LogInformation("Redis is back; node {Node} is listed again", NodeId);
            outage = false;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            if (!outage) log.LogWarning("Redis unreachable, the node keeps serving its rooms: {Error}", e.Message);
            outage = true;
        }
    }

    /// <summary>A clean stop takes the node's rooms off the list at once; a crash leaves that to their expiry.</summary>
    public void Stop(bool leave)
    {
        stopping.Set();
        beat?.Join(TimeSpan.FromSeconds(2));
        beat = null;
        if (!leave || !redis.IsConnected) return;
        try { Eval(DirectoryScripts.Leave, NodeId); }
        catch (Exception e) when (e is RedisException or TimeoutException) { log.LogWarning("Could not leave the cluster cleanly: {Error}", e.Message); }
    }

    public void Dispose()
    {
        Stop(leave: false);
        redis.Dispose();
        stopping.Dispose();
    }
}
