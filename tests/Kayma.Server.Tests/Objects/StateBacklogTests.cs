using System.Numerics;
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Objects;

/// <summary>A server whose transports send nothing for a while, as one starved of processor: what its room-mates get.</summary>
public class StateBacklogTests
{
    const int Ticks = 3, Sent = 20;

    static ObjectState State(int viewId, int i) => new() { ViewId = viewId, Time = i, Position = new Vector3(i, 0, 0), Rotation = Quaternion.Identity };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_room_mate_behind_gets_its_bound_of_states_then_the_newest_and_every_reliable_message(int cars)
    {
        using var server = new TestServer(new ServerSettings { StateQueueTicks = Ticks });
        using var ps = NetworkedObjectTests.RoomOf(server, 3);
        var car = ps[0].Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!;
        for (int i = 1; i < cars; i++) ps[i].Client.Instantiate("car", Vector3.Zero, Quaternion.Identity);
        ps.Assert(() => ps.All.All(p => p.Made.Count == cars), "every car made everywhere");
        var watchers = ps.All.Skip(1).ToArray();

        // Nothing leaves the server from here until it is let go; the transports' last timed round passes first.
        server.Server.HoldTransportTimers();
        server.Server.FlushesHeld = true;
        ps.For(TimeSpan.FromMilliseconds(100));
        // Spaced, so that most come in rounds of their own rather than as one round's newest.
        long received = server.Server.Metrics.MessagesIn;
        for (int i = 1; i <= Sent; i++)
        {
            ps[0].Client.SendRaw(State(car.ViewId, i), unreliable: true);
            ps.For(TimeSpan.FromMilliseconds(5));
        }
        for (int i = 1; i <= 5; i++) ps[1].Client.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { ["tur"] = i });
        ps.Assert(() => server.Server.Metrics.MessagesIn >= received + Sent + 5, "the server took every state and property");
        // Each room-mate holds a few ticks of states per car in the room; the rest is skipped for it.
        int bound = Ticks * cars;
        Assert.True(server.Server.Metrics.SkippedStates >= watchers.Length * (Sent - bound), $"{server.Server.Metrics.SkippedStates} skipped");
        Assert.All(watchers, w => Assert.Equal(0, w.ViewOf(car.ViewId)!.Snapshots.Count));

        server.Server.FlushesHeld = false;
        ps.Assert(() => watchers.All(w => w.ViewOf(car.ViewId)!.Snapshots.Count > 0), "the queued states arrive");
        ps.For(TimeSpan.FromMilliseconds(100));
        Assert.All(watchers, w => Assert.InRange(w.ViewOf(car.ViewId)!.Snapshots.Count, 1, bound));
        ps[0].Client.SendRaw(State(car.ViewId, Sent + 1), unreliable: true);
        ps.Assert(() => watchers.All(w => w.ViewOf(car.ViewId)!.Snapshots.Latest!.Time == Sent + 1), "the newest state arrives next");
        // Reliable messages queue behind a held transport as long as it takes: every one arrives, in order.
        ps.Assert(() => ps.All.All(p => Enumerable.Range(1, 5).All(i => p.Saw($"prop p1 tur={i}"))), "every property update");
        Assert.True(ps.All.All(p => p.Client.IsConnected));
    }
}
