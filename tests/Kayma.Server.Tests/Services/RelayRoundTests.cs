using Kayma.Protocol;

namespace Kayma.Server.Tests.Services;

/// <summary>What one round of the server thread takes in is relayed at its end: of each object, its newest state.</summary>
public class RelayRoundTests
{
    [Fact]
    public void A_round_relays_each_cars_newest_state_once_and_counts_the_rest_as_skipped()
    {
        using var rig = new ServiceRig();
        var (host, guest) = rig.RoomOfTwo();

        rig.Services.Rooms.BeginRound();
        for (int x = 1; x <= 3; x++) rig.Services.Router.Receive(host.S, ServiceRig.State(host.S, x));
        for (int x = 1; x <= 2; x++) rig.Services.Router.Receive(guest.S, ServiceRig.State(guest.S, 10 * x));
        Assert.Equal((0, 0), (host.L.States, guest.L.States));
        rig.Services.Rooms.EndRound();

        Assert.Equal((1, 1), (host.L.States, guest.L.States));
        Assert.Equal(3f, guest.L.LastState!.Position.X);
        Assert.Equal(20f, host.L.LastState!.Position.X);
        Assert.Equal(3, rig.Services.Metrics.SkippedStates);

        // The next round starts afresh: its one state goes out.
        rig.Services.Rooms.BeginRound();
        rig.Services.Router.Receive(host.S, ServiceRig.State(host.S, 4));
        rig.Services.Rooms.EndRound();
        Assert.Equal((2, 4f), (guest.L.States, guest.L.LastState!.Position.X));
    }

    public static TheoryData<string, Func<int, IMessage>> Gone() => new()
    {
        { "its car destroyed", number => new DestroyObject { ViewId = number * ViewIds.Block + 1 } },
        { "a new scene", _ => new LoadScene { Name = "oyunsahnesi2" } },
        { "its owner gone", _ => new LeaveRoom() },
    };

    [Theory]
    [MemberData(nameof(Gone))]
    public void A_state_held_in_a_round_goes_nowhere_once_its_car_is_gone_in_that_round(string what, Func<int, IMessage> then)
    {
        using var rig = new ServiceRig();
        var (host, guest) = rig.RoomOfTwo();
        rig.Services.Rooms.BeginRound();
        rig.Services.Router.Receive(host.S, ServiceRig.State(host.S));
        rig.Services.Router.Receive(host.S, MessageCodec.Encode(then(host.S.Number)));
        rig.Services.Rooms.EndRound();
        Assert.True(guest.L.States == 0, $"a state relayed after {what}");
    }
}
