using Kayma.Protocol;

namespace Kayma.Server.Tests.Services;

/// <summary>A round of the server thread that is behind relays, at its end, each object's newest state.</summary>
public class RelayRoundTests
{
    /// <summary>A round behind from its start, and one that never is.</summary>
    const long Behind = 0, OnTime = long.MaxValue - 1;

    [Fact]
    public void A_round_behind_relays_each_cars_newest_state_once_and_counts_the_rest_as_skipped()
    {
        using var rig = new ServiceRig(new ServerSettings { StateBurst = 1e9 });
        var (host, guest) = rig.RoomOfTwo();

        rig.Services.Rooms.BeginRound(Behind);
        for (int x = 1; x <= 3; x++) rig.Services.Router.Receive(host.S, ServiceRig.State(host.S, x));
        for (int x = 1; x <= 2; x++) rig.Services.Router.Receive(guest.S, ServiceRig.State(guest.S, 10 * x));
        Assert.Equal((0, 0), (host.L.States, guest.L.States));
        rig.Services.Rooms.EndRound();

        Assert.Equal((1, 1), (host.L.States, guest.L.States));
        Assert.Equal(3f, guest.L.LastState!.Position.X);
        Assert.Equal(20f, host.L.LastState!.Position.X);
        Assert.Equal(3, rig.Services.Metrics.SkippedStates);

        // A round on time relays each state as it comes.
        rig.Services.Rooms.BeginRound(OnTime);
        for (int x = 4; x <= 6; x++) rig.Services.Router.Receive(host.S, ServiceRig.State(host.S, x));
        Assert.Equal((4, 6f), (guest.L.States, guest.L.LastState!.Position.X));
        rig.Services.Rooms.EndRound();
        Assert.Equal(4, guest.L.States);

        // Holding allocates nothing either, once warm.
        var states = Enumerable.Range(0, 10).Select(x => ServiceRig.State(host.S, x)).ToArray();
        void Rounds(int n)
        {
            for (int i = 0; i < n; i++)
            {
                rig.Services.Rooms.BeginRound(Behind);
                foreach (var st in states) rig.Services.Router.Receive(host.S, st);
                rig.Services.Rooms.EndRound();
            }
        }
        Rounds(100);
        // The least of three: the codec's pooled writer state is shared, so a test encoding on another thread at the
        // same moment can make this thread take a new one once; an allocation of the relay's own shows every time.
        long allocated = long.MaxValue;
        for (int sample = 0; sample < 3; sample++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Rounds(100);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(allocated == 0, $"held rounds allocated {allocated} bytes");
        Assert.Equal(4 + 400, guest.L.States);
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
        rig.Services.Rooms.BeginRound(Behind);
        rig.Services.Router.Receive(host.S, ServiceRig.State(host.S));
        rig.Services.Router.Receive(host.S, MessageCodec.Encode(then(host.S.Number)));
        rig.Services.Rooms.EndRound();
        Assert.True(guest.L.States == 0, $"a state relayed after {what}");
    }
}
