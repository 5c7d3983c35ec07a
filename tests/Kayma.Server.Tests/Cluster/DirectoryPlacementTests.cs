using Kayma.Server.Cluster;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kayma.Server.Tests.Cluster;

/// <summary>
/// The directory's placement alone, on nodes with no server around them: what a room weighs while its players are
/// still on their way to it, when several creates are placed before any of them lands.
/// </summary>
[Collection("cluster")]
public class DirectoryPlacementTests
{
    /// <summary>Directories of a few nodes on one Redis, each listed by its first heartbeat.</summary>
    sealed class Directories : IDisposable
    {
        readonly RedisProcess redis = new();
        public RedisCluster[] Nodes { get; }

        public Directories(int count, double reservationSeconds = 10)
        {
            var settings = ClusterNodes.Settings(redis);
            settings.TicketLifetimeSeconds = reservationSeconds;
            Nodes = [.. Enumerable.Range(1, count).Select(i => new RedisCluster(settings, NullLogger.Instance) { PublicAddress = $"10.0.0.{i}:7777" })];
            foreach (var n in Nodes) n.Start();
        }

        /// <summary>The node a room asked for through <paramref name="via"/> is placed on.</summary>
        public async Task<RedisCluster> Place(RedisCluster via, string room, byte size) =>
            await via.Directory.PlaceAsync(room, size) is { } address ? Nodes.Single(n => n.PublicAddress == address) : via;

        /// <summary>The room made where it was placed, with its creator's seat and <paramref name="more"/> others taken.</summary>
        public static async Task Make(RedisCluster host, string room, byte size, int more = 0)
        {
            Assert.True(await host.Directory.TryCreateAsync(room, size, visible: true, open: true));
            for (int i = 0; i < more; i++) Assert.Equal(SeatClaim.Claimed, await host.Directory.TryClaimSeatAsync(room));
        }

        public void Dispose()
        {
            foreach (var n in Nodes) n.Dispose();
            redis.Dispose();
        }
    }

    [Fact]
    public async Task Creates_placed_together_spread_evenly_though_only_one_node_has_its_players_yet()
    {
        using var d = new Directories(3);
        var (a, b, c) = (d.Nodes[0], d.Nodes[1], d.Nodes[2]);
        // A room each; a's has all eight players, b's and c's only their creators, the others still redirecting.
        for (int i = 0; i < 3; i++)
        {
            var host = await d.Place(d.Nodes[i], $"oda{i}", 8);
            Assert.Equal(d.Nodes[i].PublicAddress, host.PublicAddress);
            await Directories.Make(host, $"oda{i}", 8, more: i == 0 ? 7 : 0);
        }

        // Three more asked for at once, through each node, before any of them is made.
        var placed = await Task.WhenAll(d.Nodes.Select((n, i) => d.Place(n, $"yeni{i}", 8)));
        for (int i = 0; i < 3; i++) await Directories.Make(placed[i], $"yeni{i}", 8);

        // Every node weighed eight, so one each; counting seats taken would have put none on a and three on b or c.
        Assert.Equal([a.PublicAddress, b.PublicAddress, c.PublicAddress], placed.Select(n => n.PublicAddress).Order());
    }

    [Fact]
    public async Task A_placed_room_weighs_its_size_until_it_fills_or_its_reservation_lapses()
    {
        using var d = new Directories(2, reservationSeconds: 1.5);
        var (a, b) = (d.Nodes[0], d.Nodes[1]);
        await Directories.Make(await d.Place(a, "bekleyen", 8), "bekleyen", 8);
        var small = await d.Place(b, "dolu", 3);
        Assert.Equal(b.PublicAddress, small.PublicAddress);
        await Directories.Make(small, "dolu", 3, more: 2);

        // a: one seat taken, seven on their way (8); b: full, so just its seats (3).
        Assert.Equal(b.PublicAddress, (await d.Place(a, "üçüncü", 1)).PublicAddress);

        // Past the reservation a's room weighs its one seat, and b's lapsed reservation nothing more.
        await Task.Delay(TimeSpan.FromSeconds(2));
        Assert.Equal(a.PublicAddress, (await d.Place(b, "dördüncü", 1)).PublicAddress);
    }
}
