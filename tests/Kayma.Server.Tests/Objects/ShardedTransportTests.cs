/*
 * Checks that players whose connections land on different server transports still see each other's
 * objects in one room.
 */
using System.Numerics;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Objects;

public class ShardedTransportTests
{
    [Fact]
    public void Clients_spread_over_several_transports_share_one_room()
    {
        using var server = new TestServer(new ServerSettings { TransportThreads = 3 });
        using var ps = NetworkedObjectTests.RoomOf(server, 12);
        // ToArray makes the spawns happen once; a lazy query would spawn new cars each time it was
        // enumerated.
        var cars = ps.All.Select(p => p.Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!).ToArray();
        foreach (var car in cars) TestPlayer.Drive(car, () => Vector3.One);
        // Twelve cars with eleven watchers each give 132 pairs, every one needing at least three
        // states.
        ps.Assert(() => ps.All.All(p => cars.Where(c => !ReferenceEquals(c.Owner, p.Client.LocalPlayer))
            .All(c => p.ViewOf(c.ViewId) is { Snapshots.Count: > 2 })), "every car's state reaches every other player");
        // Twelve clients on three sockets of one port: the kernel spreads them (all on one: 3 in 3^12).
        Assert.True(server.Server.PeersPerTransport.Count(n => n > 0) >= 2, string.Join(",", server.Server.PeersPerTransport));
    }
}
