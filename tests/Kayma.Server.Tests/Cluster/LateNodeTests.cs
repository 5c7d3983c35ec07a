using System.Numerics;
using Kayma.Platform.Multiplayer;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Cluster;

/// <summary>A node that joins the cluster after a player connected is one the player can fall back on.</summary>
[Collection("cluster")]
public class LateNodeTests
{
    [Fact]
    public async Task A_player_whose_node_dies_recovers_onto_a_node_that_joined_after_it_connected()
    {
        using var redis = new RedisProcess();
        using var first = await NodeProcess.StartAsync(redis);
        // Alone in the cluster when it connects: the node list it hears then names no other node.
        var settings = new ServiceSettings { Host = "127.0.0.1", Port = first.Port, DisconnectTimeoutMs = 2000, ReconnectWindowMs = 15_000 };
        using var ps = new Players();
        var ayşe = ps.Add(new TestPlayer(settings, "ayşe").Connect());
        ayşe.Client.CreateRoom("oda");
        ps.Assert(() => ayşe.Client.InRoom, "room on the first node");
        float x = 0;
        TestPlayer.Drive(ayşe.Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!, () => new Vector3(x += 0.1f, 0, 0));

        using var later = new TestServer(ClusterNodes.Settings(redis));
        // A few heartbeats, so the first node knows the later one and has told its player.
        ps.For(TimeSpan.FromSeconds(1.5));
        first.Kill();
        ps.Assert(() => ayşe.Saw("reconnecting"), "the first node lost");
        ps.Assert(() => ayşe.Saw("reconnected") || ayşe.Disconnected != null, "back, or given up");
        Assert.Null(ayşe.Disconnected);
        Assert.Equal((later.Port, "oda"), (ayşe.Client.Node.Port, ayşe.Client.CurrentRoom?.Name));
        ps.Assert(() => later.Server.Metrics.Rooms == 1, "the room made again on the later node");
    }
}
