/*
 * Covers the state that a room shares among its players: their properties and the scene chosen by
 * the host. RoomOf gives each test a filled room whose first player, p0, is the host. To prove
 * that something did not arrive, the tests send a second, permitted change by the same client and
 * wait for that one, relying on messages from one client being handled in order.
 */
using Kayma.Protocol;
using Kayma.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Kayma.Server.Tests.Rooms;

public class PropertyAndSceneTests
{
    static Players RoomOf(TestServer server, int n, string room = "oda")
    {
        // Players are named p0, p1 and so on, which the expected event texts rely on. The caller
        // owns the returned set and must dispose of it.
        var ps = Players.Connect(server, n);
        ps[0].Client.CreateRoom(room);
        ps.Assert(() => ps[0].Client.InRoom, "host in");
        foreach (var p in ps.All.Skip(1)) p.Client.JoinRoom(room);
        // Waits until each player sees all n, not just until each has joined, so that tests can
        // index or search PlayerList straight away.
        ps.Assert(() => ps.All.All(p => p.Client.PlayerList.Count == n), "room filled");
        return ps;
    }

    [Fact]
    public void Own_properties_reach_the_room_and_anothers_are_refused()
    {
        using var server = new TestServer();
        using var ps = RoomOf(server, 2);
        var (a, b) = (ps[0], ps[1]);
        a.Client.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { ["oyuncuhazırmı"] = true });
        // The sender hears of its own change through the same event as the others do.
        ps.Assert(() => b.Saw("prop p0 oyuncuhazırmı=True") && a.Saw("prop p0 oyuncuhazırmı=True"), "ready seen by both");
        Assert.True(b.Client.PlayerList[0].Properties["oyuncuhazırmı"].AsBool);

        // a tries to write b's property, then writes its own: the second arrives, the first never does.
        var bAsSeenByA = a.Client.PlayerList.Single(p => p.NickName == "p1");
        // Goes through a's own copy of player b, so the request names b's player while coming from
        // a's connection.
        bAsSeenByA.SetProperties(new Dictionary<string, PropertyValue> { ["oyunbaşladımı"] = true });
        a.Client.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { ["oyunbaşladımı"] = true });
        ps.Assert(() => b.Saw("prop p0 oyunbaşladımı=True"), "own change arrived");
        Assert.DoesNotContain("prop p1 oyunbaşladımı=True", b.Events);
        Assert.False(b.Client.LocalPlayer.Properties.ContainsKey("oyunbaşladımı"));
        // The refusal leaves a warning in the server's log but costs the sender nothing more: it
        // stays connected.
        Assert.True(server.Log.Has(LogLevel.Warning, "setting properties of player"));
        Assert.True(a.Client.IsConnected);
    }

    [Fact]
    public void Properties_of_a_joiner_are_known_to_it_and_cleared_on_leaving()
    {
        using var server = new TestServer();
        using var ps = RoomOf(server, 2);
        ps[0].Client.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { ["oyuncuhazırmı"] = true });
        ps.Assert(() => ps[1].Saw("prop p0 oyuncuhazırmı=True"), "set");
        var late = ps.Add(new TestPlayer(server, "late").Connect());
        late.Client.JoinRoom("oda");
        ps.Assert(() => late.Client.InRoom, "late in");
        // Read as soon as the join completes, so earlier properties must come with the join
        // itself.
        Assert.True(late.Client.PlayerList[0].Properties["oyuncuhazırmı"].AsBool);

        ps[0].Client.LeaveRoom();
        ps.Assert(() => ps[0].Saw("left room"), "left");
        // Properties belong to the stay in the room, so a player does not carry them into the next
        // one.
        Assert.Empty(ps[0].Client.LocalPlayer.Properties);
    }

    [Fact]
    public void Host_scene_load_is_followed_by_the_room_and_by_late_joiners()
    {
        using var server = new TestServer();
        using var ps = RoomOf(server, 2);
        var (host, guest) = (ps[0], ps[1]);
        host.Client.LoadLevel("oyunsahnesi2");
        // Checked before any pumping: the host loads the scene at once and does not wait for the
        // server's answer.
        Assert.Equal(["oyunsahnesi2"], host.ScenesLoaded);
        ps.Assert(() => guest.ScenesLoaded.Contains("oyunsahnesi2"), "guest follows");

        var late = ps.Add(new TestPlayer(server, "late").Connect());
        late.Client.JoinRoom("oda");
        ps.Assert(() => late.ScenesLoaded.Contains("oyunsahnesi2"), "late joiner loads the room's scene");
        // The scene is kept as part of the room, which is how a player who missed the load still
        // learns of it.
        Assert.Equal("oyunsahnesi2", late.Client.CurrentRoom!.Scene);

        // A guest's load stays its own.
        guest.Client.LoadLevel("menü");
        // The guest's next change reaches the host after anything the server did with the load.
        guest.Client.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { ["sonra"] = 1 });
        ps.Assert(() => host.Saw("prop p1 sonra=1"), "the guest's next change");
        // By now the server has handled the guest's load, so an absent "menü" means that it was
        // not passed on.
        Assert.DoesNotContain("menü", host.ScenesLoaded);
        Assert.True(server.Log.Lines.Count(l => l.Text.Contains("not the host")) <= 1);
    }

    [Fact]
    public void Without_scene_sync_a_client_does_not_follow()
    {
        using var server = new TestServer();
        using var ps = RoomOf(server, 2);
        // Set before the host loads, as the setting has to be in force when the scene change
        // arrives.
        ps[1].Client.AutomaticallySyncScene = false;
        ps[0].Client.LoadLevel("oyunsahnesi3");
        // The room's scene arrives with the load itself: once it reads the new one, the load was not followed.
        ps.Assert(() => ps[1].Client.CurrentRoom!.Scene == "oyunsahnesi3", "the room's new scene");
        Assert.Empty(ps[1].ScenesLoaded);
    }
}
