/*
 * Runs whole clusters with real Redis processes and scripted players through a Redis stall, the
 * death of a node and a burst of room creates. Each test builds its own nodes and players, then
 * pumps them through ps.Assert until a condition holds, so the order of the waits is the order of
 * events being proved. Plain asserts between the waits check state that must already hold at that
 * moment.
 */
using System.Numerics;
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Cluster;

/// <summary>A cluster that outlives a stalled Redis and a dead node, and spreads its rooms by load.</summary>
[Collection("cluster")]
public class ResilienceTests
{
    [Fact]
    public void A_Redis_stall_holds_up_only_the_requests_that_need_it()
    {
        using var redis = new RedisProcess();
        var settings = ClusterNodes.Settings(redis);
        // This has to be long enough for the room's checks below to finish while c's create is
        // still pending; a short value would let the create fail first and break them.
        settings.RedisTimeoutMs = 3000;
        using var node = new TestServer(settings);
        using var ps = Players.Connect(node, 2);
        var (a, b) = (ps[0], ps[1]);
        // c waits longer than the server does, so the answer it gets is the server's.
        var patient = node.ClientSettings();
        patient.RequestTimeoutMs = 60_000;
        var c = ps.Add(new TestPlayer(patient, "p2").Connect());
        a.Client.CreateRoom("oda");
        ps.Assert(() => a.Client.InRoom, "a in");
        b.Client.JoinRoom("oda");
        ps.Assert(() => b.Client.InRoom, "b in");
        var car = a.Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!;
        float x = 0;
        // Each sample moves the car 0.1 further along x, so its position keeps changing for as
        // long as it is driven.
        TestPlayer.Drive(car, () => new Vector3(x += 0.1f, 0, 0));
        ps.Assert(() => b.ViewOf(car.ViewId) is { Snapshots.Count: > 0 }, "a's car drives on b's screen");

        redis.Pause();
        try
        {
            // c's create waits on Redis; the room that needs no Redis plays on meanwhile.
            c.Client.CreateRoom("yeni");
            a.Client.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { ["hazır"] = true });
            var copy = b.ViewOf(car.ViewId)!;
            // Taken after the pause, so the snapshots counted from here arrived during the stall:
            // with 4 now, the wait below needs at least 15.
            int before = copy.Snapshots.Count;
            ps.Assert(() => b.Saw("prop p0 hazır=True") && copy.Snapshots.Count > before + 10, "the room plays on");
            // Neither failed nor in a room means the create is still waiting, so the room played
            // on during the wait and not after it.
            Assert.Null(c.CreateFailed);
            Assert.False(c.Client.InRoom);

            ps.Assert(() => c.CreateFailed != null, "the waiting request fails with a reason");
            Assert.Contains("directory is unavailable", c.CreateFailed!.Value.Message);
        }
        finally { redis.Resume(); }
        // Asks for the same name again, so success also shows that the failed create left nothing
        // behind to block it.
        c.Client.CreateRoom("yeni");
        ps.Assert(() => c.Client.InRoom, "Redis back, rooms made again");
    }

    [Fact]
    public async Task A_killed_nodes_players_are_back_in_their_room_on_another_node_and_driving()
    {
        using var redis = new RedisProcess();
        using var a = new TestServer(ClusterNodes.Settings(redis));
        using var c = new TestServer(ClusterNodes.Settings(redis));
        // Only B is a process of its own, since it has to die without a goodbye; A and C run
        // inside the test, where their metrics can be read.
        using var b = await NodeProcess.StartAsync(redis);
        var onB = new ServiceSettings { Host = "127.0.0.1", Port = b.Port, DisconnectTimeoutMs = 2000 };
        using var ps = new Players();
        var ayşe = ps.Add(new TestPlayer(onB, "ayşe").Connect());
        var bora = ps.Add(new TestPlayer(onB, "bora").Connect());
        ayşe.Client.CreateRoom("oda", new RoomSettings { MaxPlayers = 4 });
        ps.Assert(() => ayşe.Client.InRoom, "room on B");
        // Loaded before bora joins, so bora can learn the scene only from the room being joined.
        ayşe.Client.LoadLevel("oyunsahnesi2");
        bora.Client.JoinRoom("oda");
        ps.Assert(() => bora.Client.InRoom && bora.ScenesLoaded.SequenceEqual(["oyunsahnesi2"]), "bora in, on the map");
        ayşe.Client.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { ["hazır"] = true });
        var carOfA = ayşe.Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!;
        var carOfB = bora.Client.Instantiate("car", Vector3.One, Quaternion.Identity)!;
        float x = 0;
        TestPlayer.Drive(carOfA, () => new Vector3(x += 0.1f, 0, 0));
        // Reads the x that ayşe's car advances, so this car moves along z only while the other one
        // is being sampled.
        TestPlayer.Drive(carOfB, () => new Vector3(0, 0, x));
        ps.Assert(() => bora.Client.PlayerList.Any(p => p.Properties.ContainsKey("hazır")) && bora.Made.Count == 2 && ayşe.Made.Count == 2, "both driving");

        b.Kill();
        // Both losses are awaited before either return, so the checks that follow cannot pass on
        // the state from before the kill.
        ps.Assert(() => ps.All.All(p => p.Saw("reconnecting")), "both lost B");
        ps.Assert(() => ps.All.All(p => p.Saw("reconnected")), "both back");

        // On A or C now, in one room again, with the same scene and each one's own car and properties.
        Assert.All(ps.All, p => Assert.True(p.Client.InRoom && p.Client.IsConnected && p.Client.CurrentRoom!.Name == "oda"));
        Assert.Null(ayşe.Disconnected);
        Assert.Null(bora.Disconnected);
        ps.Assert(() => ps.All.All(p => p.Client.PlayerList.Count == 2), "rosters agree");
        // Had each player made the room on a different node, the sum would be 2.
        ps.Assert(() => a.Server.Metrics.Rooms + c.Server.Metrics.Rooms == 1, "one room between A and C");
        // Still a single entry: coming back to the room did not load the scene a second time on
        // bora's side.
        Assert.Equal(["oyunsahnesi2"], bora.ScenesLoaded);
        Assert.Equal("oyunsahnesi2", ayşe.Client.CurrentRoom!.Scene);
        ps.Assert(() => bora.Client.PlayerList.Single(p => p.NickName == "ayşe").Properties.ContainsKey("hazır"), "ayşe's property restored");
        // The cars live on under their owners' new numbers and drive on each other's screens.
        Assert.Same(carOfA, ayşe.Client.FindView(carOfA.ViewId));
        ps.Assert(() => bora.ViewOf(carOfA.ViewId) is { Snapshots.Count: > 5 } && ayşe.ViewOf(carOfB.ViewId) is { Snapshots.Count: > 5 }, "driving again");
        Assert.Equal("ayşe", bora.ViewOf(carOfA.ViewId)!.Owner.NickName);
    }

    [Fact]
    public void Rooms_created_through_one_node_spread_over_the_cluster_by_players()
    {
        using var cluster = new ClusterNodes();
        var ps = new Players();
        using var _ = ps;
        const int rooms = 30;
        for (int i = 0; i < rooms; i++) ps.Add(new TestPlayer(cluster.A, $"p{i}"));
        foreach (var p in ps.All) Assert.True(p.Client.ConnectUsingSettings());
        ps.Assert(() => ps.All.All(p => p.Client.IsConnected), "all on A");
        // The creates go out without waiting for one another, so nodes are chosen while earlier
        // rooms may still be unmade.
        for (int i = 0; i < rooms; i++) ps[i].Client.CreateRoom($"oda{i}", new RoomSettings { MaxPlayers = 4 });
        ps.Assert(() => ps.All.All(p => p.Client.InRoom), "every room made");

        ps.Assert(() => cluster.Nodes.Sum(n => n.Server.Metrics.Rooms) == rooms, "every node counted its rooms");
        var share = cluster.Nodes.Select(n => n.Server.Metrics.Rooms).ToArray();
        // Within a quarter of an even share each.
        Assert.All(share, n => Assert.InRange(n, rooms / 3 * 3 / 4, rooms / 3 * 5 / 4));
    }
}
