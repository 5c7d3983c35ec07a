namespace Kayma.Server.Tests.Cluster;

/// <summary>A real kayma-server process joined to the cluster, to be killed as a crash would.</summary>
public static class NodeProcess
{
    /// <summary>Started and listening. Without a public address the node gives out its own loopback port.</summary>
    public static Task<ServerHostProcess> StartAsync(RedisProcess redis)
    {
        var settings = ClusterNodes.Settings(redis);
        return ServerHostProcess.StartAsync(["--metrics-port", "0", "--redis", redis.Address],
            ("KAYMA_Server__ClusterKey", settings.ClusterKey),
            ("KAYMA_Server__HeartbeatMs", settings.HeartbeatMs.ToString()),
            ("KAYMA_Server__NodeExpiryMs", settings.NodeExpiryMs.ToString()));
    }
}
