using Kayma.Platform.Multiplayer;
using StackExchange.Redis;

namespace Kayma.Server.Tests.Cluster;

/// <summary>Where new rooms go when a room's players ask different nodes for it at the same moment.</summary>
[Collection("cluster")]
public class PlacementTests
{
    [Fact]
    public void A_rooms_players_asking_every_node_at_once_land_on_the_node_it_was_placed_on_and_rooms_spread_by_load()
    {
        using var cluster = new ClusterNodes();
        const int rooms = 12;
        // Player i is on node i mod 3, so each room's three players ask the three nodes.
        using var ps = cluster.Connect(rooms * 3);
        for (int r = 0; r < rooms; r++)
        {
            for (int k = 0; k < 3; k++) ps[r * 3 + k].Client.JoinOrCreateRoom($"oda{r}", new RoomSettings { MaxPlayers = 4 });
            int first = r * 3;
            int room = r;
            ps.Assert(() => Enumerable.Range(first, 3).All(i => ps[i].Client.PlayerList.Count == 3), () => $"room {room}'s three players together: "
                + string.Join("; ", Enumerable.Range(first, 3).Select(i => $"{ps[i].Name} in {ps[i].Client.CurrentRoom?.Name ?? "no room"} with {ps[i].Client.PlayerList.Count}, create {ps[i].CreateFailed}, join {ps[i].JoinFailed}, cut {ps[i].Disconnected}")));
        }

        ps.Assert(() => cluster.Nodes.Sum(n => n.Server.Metrics.Rooms) == rooms, "every room counted once");
        var share = cluster.Nodes.Select(n => (int)n.Server.Metrics.Rooms).ToArray();
        Assert.All(share, n => Assert.InRange(n, rooms / 3 * 3 / 4, rooms / 3 * 5 / 4));
        // A room made is no longer a reservation anywhere, or it would weigh on that node's load for a ticket's life.
        using var redis = ConnectionMultiplexer.Connect(cluster.Redis.Address);
        var keys = redis.GetServer(cluster.Redis.Address).Keys(pattern: "kayma:placing:*").ToArray();
        Assert.All(keys, k => Assert.Equal(0, redis.GetDatabase().SortedSetLength(k)));
    }
}
