using Kayma.Platform.Multiplayer;
using Kayma.Server.Cluster;
using Kayma.Server.Tests.Support;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kayma.Server.Tests.Cluster;

/// <summary>The directory after Redis went away for a while: every room with players listed again, and none without.</summary>
[Collection("cluster")]
public class DirectoryRecoveryTests
{
    [Fact]
    public async Task A_seat_given_back_while_a_claim_is_answered_does_not_bring_an_empty_room_back_with_a_restore()
    {
        using var redis = new RedisProcess();
        using var node = new RedisCluster(ClusterNodes.Settings(redis), NullLogger.Instance) { PublicAddress = "127.0.0.1:1" };
        node.Start();
        var d = node.Directory;
        Assert.True(await d.TryCreateAsync("oda", 8, visible: true, open: true));
        Assert.Equal(SeatClaim.Claimed, await d.TryClaimSeatAsync("oda"));
        // A third seat is claimed and, before its answer, one is given back: Redis counts 2 either way.
        var claim = d.TryClaimSeatAsync("oda");
        var release = d.ReleaseSeatAsync("oda");
        Assert.Equal(SeatClaim.Claimed, await claim);
        await release;
        await d.ReleaseSeatAsync("oda");
        await d.ReleaseSeatAsync("oda");
        Assert.Empty(await d.SnapshotAsync());

        // The node's own copy is what a restore writes back: it must hold no seat of the emptied room.
        d.RestoreSoon();
        for (var until = DateTime.UtcNow.AddSeconds(3); DateTime.UtcNow < until; await Task.Delay(100))
            Assert.Empty(await d.SnapshotAsync());
    }

    [Fact]
    public void After_a_Redis_stall_longer_than_a_nodes_expiry_the_list_holds_the_rooms_with_players_and_no_other()
    {
        using var cluster = new ClusterNodes();
        using var ps = cluster.Connect(4);
        for (int i = 0; i < 3; i++) ps[i].Client.CreateRoom($"oda{i}");
        ps.Assert(() => ps.All.Take(3).All(p => p.Client.InRoom), "three rooms made");
        ps[3].Client.CreateRoom("boşalan");
        ps.Assert(() => ps[3].Client.InRoom, "a fourth room");

        cluster.Redis.Pause();
        try
        {
            // Every node's key expires meanwhile; the heartbeats queued on the stalled Redis run late, and sweep.
            ps[3].Client.LeaveRoom();
            ps.Assert(() => ps[3].Saw("left room"), "the fourth room emptied while Redis is stalled");
            ps.For(TimeSpan.FromSeconds(4.5));
        }
        finally { cluster.Redis.Resume(); }

        using var watcher = new TestPlayer(cluster.A, "izleyen").Connect();
        watcher.Client.JoinLobby();
        ps.Add(watcher);
        string[] expected = ["oda0", "oda1", "oda2"];
        ps.Assert(() => watcher.Rooms.Keys.Order().SequenceEqual(expected), () => $"listed: {string.Join(", ", watcher.Rooms.Keys.Order())}");
        // And so it stays: no heartbeat after the stall sweeps or brings back anything.
        ps.For(TimeSpan.FromSeconds(2));
        Assert.Equal(expected, watcher.Rooms.Keys.Order());
        ps.Assert(() => cluster.Nodes.All(n => n.Server.Metrics.ClusterRooms == 3), "every node counts three rooms");
    }
}
