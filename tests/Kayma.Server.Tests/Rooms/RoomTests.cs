/*
 * Plays whole room lifetimes between real clients and a test server: creating, joining, leaving,
 * handing over the host and being refused. Each test connects its players, sends requests and then
 * pumps with ps.Assert until the awaited event or state shows up, since answers arrive some time
 * after the call. Plain asserts follow only once that wait has ended. Refusals are read from
 * JoinFailed and CreateFailed, which keep their last value between steps.
 */
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Rooms;

public class RoomTests
{
    [Fact]
    public void Create_join_leave_and_host_hand_over()
    {
        using var server = new TestServer();
        using var ps = Players.Connect(server, 3);
        var (a, b, c) = (ps[0], ps[1], ps[2]);
        a.Client.CreateRoom("oda", new RoomSettings { MaxPlayers = 4 });
        ps.Assert(() => a.Client.InRoom, "a in room");
        Assert.True(a.Saw("created room") && a.Client.IsHost);

        b.Client.JoinRoom("oda");
        ps.Assert(() => b.Client.InRoom, "b in room");
        c.Client.JoinRoom("oda");
        ps.Assert(() => c.Client.InRoom && a.Client.PlayerList.Count == 3 && b.Client.PlayerList.Count == 3, "all three in");
        // The roster runs in order of joining, even for the last one in, and the hand-over below
        // relies on that order.
        Assert.Equal(["p0", "p1", "p2"], c.Client.PlayerList.Select(p => p.NickName));
        Assert.False(b.Client.IsHost);
        Assert.True(c.Client.PlayerList[0].IsHost);
        Assert.Equal(3, b.Client.CurrentRoom!.PlayerCount);
        Assert.Contains("entered p2", a.Events);

        a.Client.LeaveRoom();
        // p1 joined next after p0, so the host seat goes to it; b and c must both hear the same
        // name.
        ps.Assert(() => a.Saw("left room") && b.Saw("host p1") && c.Saw("host p1"), "host handed to the next in");
        Assert.True(b.Client.IsHost);
        Assert.Contains("left p0", c.Events);
        Assert.Equal(2, c.Client.PlayerList.Count);
        // Out of the room the client is back on the server and may rejoin the lobby.
        Assert.Equal(2, a.Events.Count(e => e == "connected"));
        Assert.False(a.Client.InRoom);
    }

    [Fact]
    public void Refusals_carry_their_codes()
    {
        using var server = new TestServer();
        using var ps = Players.Connect(server, 3);
        var (a, b, c) = (ps[0], ps[1], ps[2]);
        b.Client.JoinRoom("nowhere");
        ps.Assert(() => b.JoinFailed != null, "join refused");
        Assert.Equal(RoomErrorCodes.NotFound, b.JoinFailed!.Value.Code);

        // With one place, the creator alone fills the room, so b's later join meets a full room.
        a.Client.CreateRoom("one", new RoomSettings { MaxPlayers = 1 });
        ps.Assert(() => a.Client.InRoom, "a in");
        b.Client.CreateRoom("one");
        ps.Assert(() => b.CreateFailed != null, "duplicate refused");
        Assert.Equal(RoomErrorCodes.NameTaken, b.CreateFailed!.Value.Code);
        b.Client.JoinRoom("one");
        // JoinFailed still holds NotFound from the join of "nowhere", so a null check would pass
        // at once. The wait is for the code to change to Full.
        ps.Assert(() => b.JoinFailed!.Value.Code == RoomErrorCodes.Full, "full refused");

        // A name of 100 characters is over the length the server takes. The refusal comes back as
        // an ordinary CreateFailed and the connection stays up.
        c.Client.CreateRoom(new string('x', 100));
        ps.Assert(() => c.CreateFailed != null, "long name refused");
        Assert.True(c.Client.IsConnected, "a user's bad room name is refused, not punished");
    }

    [Fact]
    public void Closed_room_refuses_joiners()
    {
        using var server = new TestServer();
        using var ps = Players.Connect(server, 2);
        ps[0].Client.CreateRoom("closing");
        ps.Assert(() => ps[0].Client.InRoom, "in");
        ps[0].Client.CurrentRoom!.IsOpen = false;
        // The host's next change comes back after the server has closed the room.
        ps[0].Client.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { ["sonra"] = 1 });
        ps.Assert(() => ps[0].Saw("prop p0 sonra=1"), "closed on the server");
        // The two clients have separate connections, so without the wait above this join could
        // reach the server before the host's closing does.
        ps[1].Client.JoinRoom("closing");
        ps.Assert(() => ps[1].JoinFailed != null, "refused");
        Assert.Equal(RoomErrorCodes.Closed, ps[1].JoinFailed!.Value.Code);
    }

    [Fact]
    public void Twenty_clients_race_for_four_places()
    {
        using var server = new TestServer();
        using var ps = Players.Connect(server, 20);
        // All requests go out before any pumping, so the server gets them while the room may not
        // exist yet. One racer creates it, three join it and the other 16 find it full.
        foreach (var p in ps.All) p.Client.JoinOrCreateRoom("race", new RoomSettings { MaxPlayers = 4 });
        // Each racer ends either inside or refused. Counting before all have an answer could give
        // fewer than four inside.
        ps.Assert(() => ps.All.All(p => p.Client.InRoom || p.JoinFailed != null), "every racer answered");
        var inside = ps.All.Where(p => p.Client.InRoom).ToArray();
        Assert.Equal(4, inside.Length);
        Assert.Equal(1, ps.All.Count(p => p.Saw("created room")));
        Assert.All(ps.All.Where(p => !p.Client.InRoom), p => Assert.Equal(RoomErrorCodes.Full, p.JoinFailed!.Value.Code));
        // A racer is in the room before later joiners are known to it, so its roster may lag
        // behind; this is polled where the counts above are not.
        ps.Assert(() => inside.All(p => p.Client.PlayerList.Count == 4), "rosters agree");
    }

    [Fact]
    public void Join_or_create_creates_once_then_joins()
    {
        using var server = new TestServer();
        using var ps = Players.Connect(server, 2);
        ps[0].Client.JoinOrCreateRoom("PLAY FAST", new RoomSettings { MaxPlayers = 8 });
        ps.Assert(() => ps[0].Client.InRoom, "created");
        ps[1].Client.JoinOrCreateRoom("PLAY FAST", new RoomSettings { MaxPlayers = 8 });
        ps.Assert(() => ps[1].Client.InRoom, "joined");
        Assert.True(ps[0].Saw("created room"));
        // The same call tells the two outcomes apart only by the "created room" event, which the
        // second player must not get.
        Assert.False(ps[1].Saw("created room"));
        Assert.Equal(8, ps[1].Client.CurrentRoom!.MaxPlayers);
    }

    [Fact]
    public void The_room_limit_refuses_a_new_room_but_not_joining_one_and_frees_a_place_when_a_room_empties()
    {
        using var server = new TestServer(new ServerSettings { MaxRooms = 2 });
        using var ps = Players.Connect(server, 4);
        var (a, b, c, d) = (ps[0], ps[1], ps[2], ps[3]);
        a.Client.CreateRoom("r0");
        b.Client.CreateRoom("r1");
        ps.Assert(() => a.Client.InRoom && b.Client.InRoom, "two rooms");
        c.Client.CreateRoom("r2");
        ps.Assert(() => c.CreateFailed != null, "third room refused");
        // The limit on rooms is answered with BadRequest; Full is the code for a room that has no
        // place left.
        Assert.Equal(RoomErrorCodes.BadRequest, c.CreateFailed!.Value.Code);
        // The server is still at its two rooms here. JoinOrCreateRoom passes because "r0" exists
        // and no third room is needed.
        d.Client.JoinOrCreateRoom("r0");
        ps.Assert(() => d.Client.InRoom, "joining an existing room is not a new room");

        b.Client.LeaveRoom();
        // b was alone in r1, so its leaving takes the count from 2 to 1 and leaves space for r2
        // under the limit of 2.
        ps.Assert(() => b.Saw("left room"), "r1 emptied");
        c.Client.CreateRoom("r2");
        // CreateFailed is still set from the first try, so only being in the room shows that the
        // second one worked.
        ps.Assert(() => c.Client.InRoom, "the emptied room's place is free again");
    }

    /// <summary>
    /// Under default settings the server's cap is 16: a request for 0 gets the cap, 4 is below it
    /// and kept, and 200 is cut down to 16.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(4, 4)]
    [InlineData(200, 16)]
    public void Maximum_is_capped_by_the_server(byte asked, byte expected)
    {
        using var server = new TestServer();
        using var ps = Players.Connect(server, 1);
        ps[0].Client.CreateRoom("m", new RoomSettings { MaxPlayers = asked });
        ps.Assert(() => ps[0].Client.InRoom, "in");
        Assert.Equal(expected, ps[0].Client.CurrentRoom!.MaxPlayers);
    }
}
