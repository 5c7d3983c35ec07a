using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Cluster;

[Collection("cluster")]
public class ClusterRoomTests
{
    [Fact]
    public void Every_node_lists_the_same_rooms_and_counts_the_whole_cluster()
    {
        using var cluster = new ClusterNodes();
        using var ps = cluster.Connect(6);
        // p0..p2 make a room on each node; p3..p5 watch the lobby of each node.
        for (int i = 0; i < 3; i++) ps[i].Client.CreateRoom($"room{i}", new RoomSettings { MaxPlayers = 4 });
        ps.Assert(() => ps.All.Take(3).All(p => p.Client.InRoom), "rooms made");
        for (int i = 3; i < 6; i++) ps[i].Client.JoinLobby();
        string[] expected = ["room0", "room1", "room2"];
        ps.Assert(() => ps.All.Skip(3).All(p => p.Rooms.Keys.Order().SequenceEqual(expected)), "same list everywhere");
        Assert.All(ps.All.Skip(3), p => Assert.All(p.Rooms.Values, r => Assert.Equal((1, 4), (r.PlayerCount, (int)r.MaxPlayers))));
        ps.Assert(() => ps.All.All(p => p.Client.CountOfRooms == 3 && p.Client.CountOfPlayers == 6), "cluster-wide counts");
        var metrics = MetricsText.Render(cluster.B.Server.Metrics);
        Assert.Contains("kayma_redis_connected 1\n", metrics);
        Assert.Contains("kayma_cluster_rooms 3\n", metrics);
        Assert.Contains("kayma_rooms 1\n", metrics);

        // A room's change on one node reaches the lobbies of the others.
        ps[1].Client.LeaveRoom();
        ps.Assert(() => ps.All.Skip(3).All(p => !p.Rooms.ContainsKey("room1")), "room1 gone everywhere");
    }

    [Fact]
    public void A_room_made_on_one_node_is_joined_through_another_by_redirect()
    {
        using var cluster = new ClusterNodes();
        using var a = new TestPlayer(cluster.A, "ayşe").Connect();
        using var b = new TestPlayer(cluster.B, "bora").Connect();
        IServiced[] both = [a, b];
        a.Client.CreateRoom("oda", new RoomSettings { MaxPlayers = 2 });
        Pump.Assert(() => a.Client.InRoom, "a in", both);

        b.Client.JoinRoom("oda");
        Pump.Assert(() => b.Client.InRoom && a.Saw("entered bora"), "b joined through B", both);
        Assert.Equal(["connected", "joined room"], b.Events);
        Assert.Equal(["ayşe", "bora"], b.Client.PlayerList.Select(p => p.NickName));
        Assert.Equal(1, cluster.B.Server.Metrics.Redirects);
        // b now lives on A: its properties reach a through A's room.
        b.Client.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { ["hazır"] = true });
        Pump.Assert(() => a.Saw("prop bora hazır=True"), "property through the new node", both);

        // The same name cannot be made on another node.
        using var c = new TestPlayer(cluster.C, "cem").Connect();
        c.Client.CreateRoom("oda");
        // Everyone is serviced while c waits: a room whose players went quiet would close and free its name.
        IServiced[] all = [a, b, c];
        Pump.Assert(() => c.CreateFailed != null, "name taken across nodes", all);
        Assert.Equal(RoomErrorCodes.NameTaken, c.CreateFailed!.Value.Code);
        // Full is told by the node the joiner is on, without a trip.
        c.Client.JoinRoom("oda");
        Pump.Assert(() => c.JoinFailed != null, "full", all);
        Assert.Equal(RoomErrorCodes.Full, c.JoinFailed!.Value.Code);
        Assert.Equal(0, cluster.C.Server.Metrics.Redirects);
    }

    [Fact]
    public void Clients_of_two_nodes_race_for_the_last_places_of_a_room_on_a_third()
    {
        using var cluster = new ClusterNodes();
        using var ps = cluster.Connect(20);
        // p0, p3, p6... are on A: one of them makes the room, and the racers come through B and C only, so every
        // seat they take crosses nodes (A's own clients would join locally, faster than any redirect).
        ps[0].Client.CreateRoom("race", new RoomSettings { MaxPlayers = 4 });
        ps.Assert(() => ps[0].Client.InRoom, "room on A");
        var racers = ps.All.Where((_, i) => i % 3 != 0).ToArray();
        foreach (var p in racers) p.Client.JoinOrCreateRoom("race", new RoomSettings { MaxPlayers = 4 });
        ps.Assert(() => racers.All(p => (p.Client.InRoom || p.JoinFailed != null) && !p.Client.IsRedirecting), "every racer answered");
        var inside = racers.Where(p => p.Client.InRoom).ToArray();
        Assert.Equal(3, inside.Length);
        Assert.Equal(1, ps.All.Count(p => p.Saw("created room")));
        Assert.All(racers.Where(p => !p.Client.InRoom), p => Assert.Equal(RoomErrorCodes.Full, p.JoinFailed!.Value.Code));
        ps.Assert(() => inside.Append(ps[0]).All(p => p.Client.PlayerList.Count == 4), "rosters agree");
        Assert.True(ps.All.All(p => p.Client.IsConnected), "nobody dropped on the way");
        Assert.True(cluster.B.Server.Metrics.Redirects + cluster.C.Server.Metrics.Redirects >= 3, "the seats were taken across nodes");
    }

    [Fact]
    public void A_refused_redirect_is_a_failed_join_and_the_player_stays_where_it_was()
    {
        // A node with another ticket key: the misconfiguration an operator can make.
        using var redis = new RedisProcess();
        using var a = new TestServer(ClusterNodes.Settings(redis));
        var other = ClusterNodes.Settings(redis);
        other.ClusterKey = "another key";
        using var b = new TestServer(other);
        using var host = new TestPlayer(a, "ayşe").Connect();
        using var guest = new TestPlayer(b, "bora").Connect();
        IServiced[] both = [host, guest];
        host.Client.CreateRoom("oda");
        Pump.Assert(() => host.Client.InRoom, "room on A", both);

        guest.Client.JoinRoom("oda");
        Pump.Assert(() => guest.JoinFailed != null, "join failed", both);
        Assert.Contains("not valid", guest.JoinFailed!.Value.Message);
        // A loaded machine may send the connect request again before the refusal is back: each copy is refused.
        Assert.True(a.Server.Metrics.BadTickets >= 1);
        Assert.True(guest.Client.IsConnected && !guest.Client.IsRedirecting);
        Assert.Null(guest.Disconnected);
        // Still served by B.
        guest.Client.CreateRoom("b-oda");
        Pump.Assert(() => guest.Client.InRoom, "room on B", both);
    }
}
