using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Cluster;

/// <summary>A redis-server and three server nodes in this process on loopback, sharing it.</summary>
public sealed class ClusterNodes : IDisposable
{
    public RedisProcess Redis { get; } = new();
    public List<TestServer> Nodes { get; } = [];
    public TestServer A => Nodes[0];
    public TestServer B => Nodes[1];
    public TestServer C => Nodes[2];

    public ClusterNodes(int count = 3)
    {
        for (int i = 0; i < count; i++) Nodes.Add(new TestServer(Settings(Redis)));
    }

    public static ServerSettings Settings(RedisProcess redis) => new()
    {
        // Expiry as shipped: a loaded test machine can stall a heartbeat thread for a second, and a
        // shorter expiry would then sweep a live node with its rooms.
        Redis = redis.Address, ClusterKey = "test-cluster-key", HeartbeatMs = 200, NodeExpiryMs = 3000,
    };

    /// <summary>A connected player on each node in turn.</summary>
    public Players Connect(int n, string prefix = "p")
    {
        var ps = new Players();
        for (int i = 0; i < n; i++)
        {
            var p = ps.Add(new TestPlayer(Nodes[i % Nodes.Count], prefix + i));
            Assert.True(p.Client.ConnectUsingSettings());
        }
        ps.Assert(() => ps.All.All(p => p.Client.IsConnected), "all connected");
        return ps;
    }

    public void Dispose()
    {
        foreach (var n in Nodes) n.Dispose();
        Redis.Dispose();
    }
}
