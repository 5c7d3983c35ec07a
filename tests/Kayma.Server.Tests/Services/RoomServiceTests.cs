using Kayma.Protocol;
using Microsoft.Extensions.Logging;

namespace Kayma.Server.Tests.Services;

/// <summary>Rooms and objects driven alone: no socket, no server thread, the directory in process.</summary>
public class RoomServiceTests
{
    [Fact]
    public void A_state_reaches_the_owners_room_mates_alone_and_the_relay_allocates_nothing()
    {
        // A burst far past the state rate, so that the limit does not end the measurement.
        using var rig = new ServiceRig(new ServerSettings { StateBurst = 1e9 });
        var (host, guest) = rig.RoomOfTwo();
        var outsider = rig.Connect("c");
        rig.Receive(outsider.Session, new CreateRoom { Name = "other" });

        var state = ServiceRig.State(host.S);
        rig.Services.Router.Receive(host.S, state);
        Assert.Equal((0, 1, 0), (host.L.States, guest.L.States, outsider.Link.States));

        // The guest sending for the host's car is refused and counted, not relayed.
        rig.Services.Router.Receive(guest.S, MessageCodec.Encode(new ObjectState { ViewId = host.S.Number * ViewIds.Block + 1, Time = 1 }));
        Assert.Equal(0, host.L.States);
        Assert.Equal(1, rig.Services.Metrics.SpoofedStates);

        // Warmed first: what the runtime sets up on a first call is not the relay's.
        const int relays = 2000;
        for (int i = 0; i < relays; i++) rig.Services.Router.Receive(host.S, state);
        // The least of three: the codec's pooled writer state is shared, so a test encoding on another thread at the
        // same moment can make this thread set up one of its own (seen once as 8,096 bytes in a full run).
        long allocated = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < relays; i++) rig.Services.Router.Receive(host.S, state);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(1 + 4 * relays, guest.L.States);
        Assert.True(allocated == 0, $"the relay allocated {allocated} bytes over {relays} states");
    }

    [Theory]
    [InlineData(0.0, true)]
    [InlineData(60.0, false)]
    public void A_host_whose_connection_is_lost_hands_the_seat_on_after_its_short_wait(double handoverSeconds, bool handedOn)
    {
        using var rig = new ServiceRig(new ServerSettings { HostHandoverSeconds = handoverSeconds });
        var (host, guest) = rig.RoomOfTwo();
        var room = host.S.Room!;

        rig.Services.Lost(host.S);
        rig.Tick();
        rig.Receive(guest.S, new LoadScene { Name = "oyunsahnesi2" });

        Assert.Equal(handedOn ? guest.S.Number : host.S.Number, room.HostNumber);
        Assert.Equal(handedOn, guest.L.Reliable.OfType<HostChanged>().Any(h => h.Number == guest.S.Number));
        Assert.Equal(handedOn ? "oyunsahnesi2" : "", room.Scene);
        Assert.Equal(!handedOn, rig.Log.Has(LogLevel.Warning, "Refused scene load by b"));

        // Back within its grace, the old host keeps its seat in the room; the host seat stays where it went.
        var back = new RecordingLink();
        rig.Services.Resumed(host.S, back);
        var joined = back.Last<RoomJoined>();
        Assert.True(joined.Resumed);
        Assert.Equal(room.HostNumber, joined.HostNumber);
        Assert.Equal(2, room.Players.Count);
    }

    [Fact]
    public void The_host_seat_skips_players_who_are_away_and_waits_when_no_one_else_is_connected()
    {
        using var rig = new ServiceRig(new ServerSettings { HostHandoverSeconds = 0 });
        var (host, guest) = rig.RoomOfTwo();
        var third = rig.Connect("c");
        rig.Receive(third.Session, new JoinRoom { Name = "r" });
        var room = host.S.Room!;

        rig.Services.Lost(guest.S);
        rig.Services.Lost(host.S);
        rig.Tick();
        Assert.Equal(third.Session.Number, room.HostNumber);

        // The host now leaves for good while both others are away: one of them holds the seat until someone connected comes.
        rig.Services.Ended(third.Session);
        rig.Tick();
        Assert.Contains(room.HostNumber, new[] { host.S.Number, guest.S.Number });
        var late = rig.Connect("d");
        rig.Receive(late.Session, new JoinRoom { Name = "r" });
        rig.Tick();
        Assert.Equal(late.Session.Number, room.HostNumber);
    }
}
