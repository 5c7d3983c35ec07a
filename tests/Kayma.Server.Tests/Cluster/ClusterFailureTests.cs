/*
 * Takes away a part of a running cluster and checks what players on the remaining nodes see. One
 * test kills a server node and follows its room off the lobby list; the other kills Redis, acts
 * while it is down, starts it again and checks the directory that comes back. Both first wait
 * until the rooms are listed, since a room's absence proves nothing if it was never there.
 */
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Cluster;

[Collection("cluster")]
public class ClusterFailureTests
{
    [Fact]
    public async Task Killing_a_node_takes_its_rooms_off_the_list_while_the_others_serve_on()
    {
        using var redis = new RedisProcess();
        var settings = ClusterNodes.Settings(redis);
        using var a = new TestServer(ClusterNodes.Settings(redis));
        using var c = new TestServer(ClusterNodes.Settings(redis));
        // B runs in a process of its own, so it can be killed while A and C live on inside the
        // test process.
        using var b = await NodeProcess.StartAsync(redis);
        using var onB = new TestPlayer(new ServiceSettings { Host = "127.0.0.1", Port = b.Port, DisconnectTimeoutMs = 2000 }, "bora").Connect();
        using var watcher = new TestPlayer(a, "izleyen").Connect();
        using var onC = new TestPlayer(c, "cem").Connect();
        IServiced[] all = [onB, watcher, onC];
        onB.Client.CreateRoom("b-oda");
        onC.Client.CreateRoom("c-oda");
        Pump.Assert(() => onB.Client.InRoom && onC.Client.InRoom, "rooms on B and C", all);
        watcher.Client.JoinLobby();
        Pump.Assert(() => watcher.Rooms.ContainsKey("b-oda") && watcher.Rooms.ContainsKey("c-oda"), "A lists both", all);

        b.Kill();
        // Gone within the expiry, with a heartbeat's slack for the sweep.
        Pump.Assert(() => !watcher.Rooms.ContainsKey("b-oda"), "B's room gone", watcher, onC);
        Assert.True(watcher.Rooms.ContainsKey("c-oda"));
        // Single throws unless exactly one update matches, so the removal must have been announced
        // once, not repeated by later sweeps.
        Assert.True(watcher.RoomUpdates.Single(r => r.Name == "b-oda" && r.RemovedFromList) is not null);

        // A and C serve on: a join through A into C's room, and the dead room's name is free again.
        watcher.Client.JoinRoom("c-oda");
        Pump.Assert(() => watcher.Client.InRoom && onC.Saw("entered izleyen"), "joined C's room through A", watcher, onC);
        using var again = new TestPlayer(a, "yeni").Connect();
        again.Client.CreateRoom("b-oda");
        // Getting into the room is the proof: while a name is still held, creating it fails.
        Pump.Assert(() => again.Client.InRoom, "name free again", again);
    }

    [Fact]
    public void After_Redis_restarts_the_nodes_rebuild_the_directory_from_their_heartbeats()
    {
        using var cluster = new ClusterNodes();
        using var ps = cluster.Connect(4);
        // Players are dealt to the nodes in turn, index modulo 3, so the fourth lands on A again
        // beside onA.
        var (onA, onB, onC, watcher) = (ps[0], ps[1], ps[2], ps[3]);
        onA.Client.CreateRoom("a-oda");
        onB.Client.CreateRoom("b-oda", new RoomSettings { MaxPlayers = 3 });
        ps.Assert(() => onA.Client.InRoom && onB.Client.InRoom, "rooms on A and B");
        watcher.Client.JoinLobby();
        ps.Assert(() => watcher.Rooms.Count == 2, "watcher on A lists both");

        cluster.Redis.Kill();
        // Without Redis a room request is refused, not punished, and the rooms play on.
        onC.Client.CreateRoom("c-oda");
        ps.Assert(() => onC.CreateFailed != null, "refused while Redis is away");
        Assert.Contains("unavailable", onC.CreateFailed!.Value.Message);
        onB.Client.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { ["k"] = 1 });
        // p1 is onB's name: the prefix "p" and its index.
        ps.Assert(() => onB.Saw("prop p1 k=1"), "room still served");
        // The last player leaves a-oda meanwhile: the room must not come back with the rest.
        onA.Client.LeaveRoom();
        // The leave must be complete before Redis starts, so that a-oda is already empty when A
        // next reports its rooms.
        ps.Assert(() => onA.Saw("left room"), "a-oda emptied");

        cluster.Redis.Start();
        // Exactly one key is required, so this waits for a-oda to go as well as for b-oda to be
        // present.
        ps.Assert(() => watcher.Rooms.Keys.SequenceEqual(["b-oda"]), "the watcher's list follows the rebuilt directory");
        // The watcher could still be showing b-oda from before the kill. A client that lists for
        // the first time now can know it only from the rebuilt directory.
        using var fresh = new TestPlayer(cluster.C, "yeni").Connect();
        fresh.Client.JoinLobby();
        Pump.Assert(() => fresh.Rooms.ContainsKey("b-oda"), "B's room listed again", fresh);
        Assert.Equal((1, 3), (fresh.Rooms["b-oda"].PlayerCount, (int)fresh.Rooms["b-oda"].MaxPlayers));
        Assert.False(fresh.Rooms.ContainsKey("a-oda"));

        // The rebuilt directory works: a redirect through C into B's room, and B's maximum still holds.
        fresh.Client.JoinRoom("b-oda");
        // Joining the group gets fresh serviced by the group's waits from here on.
        ps.Add(fresh);
        ps.Assert(() => fresh.Client.InRoom && onB.Saw("entered yeni"), "joined B's room through C");
        onC.Client.JoinRoom("b-oda");
        ps.Assert(() => onC.Client.InRoom, "third seat");
        using var late = new TestPlayer(cluster.A, "geç").Connect();
        late.Client.JoinRoom("b-oda");
        Pump.Assert(() => late.JoinFailed != null, "full", late);
        // onB, fresh and onC fill the three seats, so the fourth player is refused.
        Assert.Equal(RoomErrorCodes.Full, late.JoinFailed!.Value.Code);
    }
}
