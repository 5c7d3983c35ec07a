using System.Numerics;
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Objects;

public class FlushTests
{
    [Fact]
    public void Relayed_states_and_replies_leave_with_the_servers_flush_on_every_transport_they_were_queued_on()
    {
        using var server = new TestServer(new ServerSettings { TransportThreads = 3 });
        using var ps = NetworkedObjectTests.RoomOf(server, 6);
        var view = ps[0].Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!;
        ps.Assert(() => ps.All.Skip(1).All(p => p.ViewOf(view.ViewId) != null), "copies made");
        // Six clients on three sockets: the copies go out through more than one transport.
        Assert.True(server.Server.PeersPerTransport.Count(n => n > 0) >= 2, string.Join(",", server.Server.PeersPerTransport));

        // From here a transport sends only when the server wakes it; its last timed round passes first.
        server.Server.HoldTransportTimers();
        ps.For(TimeSpan.FromMilliseconds(100));
        ps[0].Client.SendRaw(new ObjectState { ViewId = view.ViewId, Time = 1, Position = Vector3.One, Rotation = Quaternion.Identity }, unreliable: true);
        ps.Assert(() => ps.All.Skip(1).All(p => p.ViewOf(view.ViewId)!.Snapshots.Count == 1), "the state reaches every room-mate");
        // A reliable reply to one client goes out the same way.
        ps[1].Client.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { ["oyuncuhazırmı"] = true });
        ps.Assert(() => ps.All.All(p => p.Saw("prop p1 oyuncuhazırmı=True")), "the property reaches everyone");
    }
}
