/*
 * Covers the life of networked objects between clients in one room: spawning, state flow,
 * destruction, late joining, forged states and scene changes. Each test starts from RoomOf, which
 * other test classes also use, then acts through one client and waits until the others have
 * recorded the effect. Views are matched across clients by ViewId, as each client holds its own
 * view of the same object.
 */
using System.Numerics;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Objects;

public class NetworkedObjectTests
{
    /// <summary>
    /// Returns n connected players, all in room "oda", with ps[0] as its creator. The creator must
    /// be in before the others join by name, and every client must list n players before a test
    /// starts, so no spawn races a join. The caller disposes the result.
    /// </summary>
    internal static Players RoomOf(TestServer server, int n, Kayma.Platform.Multiplayer.NetworkSimulation? sim = null)
    {
        var ps = Players.Connect(server, n, sim: sim);
        ps[0].Client.CreateRoom("oda");
        ps.Assert(() => ps[0].Client.InRoom, "host in");
        foreach (var p in ps.All.Skip(1)) p.Client.JoinRoom("oda");
        ps.Assert(() => ps.All.All(p => p.Client.PlayerList.Count == n), "room filled");
        return ps;
    }

    [Fact]
    public void Spawned_object_reaches_others_with_its_owner_and_its_state_flows()
    {
        using var server = new TestServer();
        using var ps = RoomOf(server, 3);
        var (a, b, c) = (ps[0], ps[1], ps[2]);
        var mine = a.Client.Instantiate("polisarabası", new Vector3(1, 0, 2), Quaternion.Identity)!;
        Assert.True(mine.IsMine);
        Assert.Same(mine, a.Made.Single());
        Assert.Equal("polisarabası", mine.Target);
        var x = 0f;
        // Each call moves x on by 0.1, so successive states differ, while the velocity stays
        // constant. That lets the sampled velocity be compared exactly, whichever states the
        // sample falls between.
        TestPlayer.Drive(mine, () => new Vector3(x += 0.1f, 0, 0), new Vector3(2, 0, 0));

        ps.Assert(() => b.ViewOf(mine.ViewId) != null && c.ViewOf(mine.ViewId) != null, "copies made");
        var copy = b.ViewOf(mine.ViewId)!;
        Assert.False(copy.IsMine);
        Assert.Equal("p0", copy.Owner.NickName);
        Assert.Equal(new Vector3(1, 0, 2), copy.SpawnPosition);
        ps.Assert(() => copy.Snapshots.Count >= 5, "states arriving");
        Assert.True(copy.TrySample(b.Client.Time, out var s));
        Assert.True(s.Position.X > 0);
        Assert.Equal(new Vector3(2, 0, 0), s.Velocity);
        // The owner's list holds only the view it made itself: its spawn is not echoed back as a
        // second object.
        Assert.Empty(a.Made.Skip(1));
    }

    [Fact]
    public void Owner_leaving_destroys_its_objects_for_everyone_and_late_joiners_see_the_living_ones()
    {
        using var server = new TestServer();
        using var ps = RoomOf(server, 2);
        var (a, b) = (ps[0], ps[1]);
        var ofA = a.Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!;
        var ofB = b.Client.Instantiate("car", Vector3.One, Quaternion.Identity)!;
        ps.Assert(() => a.ViewOf(ofB.ViewId) != null && b.ViewOf(ofA.ViewId) != null, "both copies made");

        var late = ps.Add(new TestPlayer(server, "late").Connect());
        late.Client.JoinRoom("oda");
        // Both cars were spawned before this client joined, so it can only learn of them from what
        // the server kept for the room.
        ps.Assert(() => late.Made.Count == 2, "late joiner gets both objects");

        a.Client.LeaveRoom();
        ps.Assert(() => a.Saw("left room") && b.Destroyed.Any(v => v.ViewId == ofA.ViewId) && late.Destroyed.Any(v => v.ViewId == ofA.ViewId), "a's car gone");
        // Only the leaver's car goes; b's own must survive, or the cleanup would be by room rather
        // than by owner.
        Assert.DoesNotContain(b.Destroyed, v => v.ViewId == ofB.ViewId);
        Assert.Contains(a.Destroyed, v => v.ViewId == ofA.ViewId);
        // The client forgets the id, while the test player's own record still returns the view,
        // now marked dead.
        Assert.Null(b.Client.FindView(ofA.ViewId));
        Assert.False(b.ViewOf(ofA.ViewId)!.IsAlive);
    }

    [Fact]
    public void Owner_destroy_and_disconnect_both_remove_the_copies()
    {
        using var server = new TestServer();
        using var ps = RoomOf(server, 2);
        var (a, b) = (ps[0], ps[1]);
        var one = a.Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!;
        var two = a.Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!;
        ps.Assert(() => b.Made.Count == 2, "copies");
        // The refusal is immediate and changes nothing: the owner can still destroy the same car
        // on the next line. The second car is left for the disconnect to remove.
        Assert.False(b.Client.Destroy(b.ViewOf(one.ViewId)!), "only the owner destroys");
        Assert.True(a.Client.Destroy(one));
        ps.Assert(() => b.Destroyed.Any(v => v.ViewId == one.ViewId), "destroyed");
        a.Client.Disconnect();
        ps.Assert(() => b.Destroyed.Any(v => v.ViewId == two.ViewId), "gone with the owner's connection");
    }

    [Fact]
    public void State_for_anothers_object_is_dropped()
    {
        using var server = new TestServer();
        using var ps = RoomOf(server, 3);
        var (owner, spoofer, watcher) = (ps[0], ps[1], ps[2]);
        var car = owner.Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!;
        TestPlayer.Drive(car, () => Vector3.One);
        ps.Assert(() => watcher.ViewOf(car.ViewId) is { Snapshots.Count: > 2 }, "owner's state flows");

        for (int i = 0; i < 20; i++)
        {
            // Position and time both mark the forgery: the owner only sends (1, 1, 1), and a stamp
            // from 1e6 up would outrank its real states in the watcher's buffer.
            spoofer.Client.SendRaw(new ObjectState { ViewId = car.ViewId, Time = 1e6 + i, Position = new Vector3(999, 999, 999), Rotation = Quaternion.Identity }, unreliable: true);
            ps.For(TimeSpan.FromMilliseconds(5));
        }
        ps.Assert(() => server.Server.Metrics.SpoofedStates >= 20, "server saw the spoofs");
        // A state the owner sends from now on left after the server had every spoof: a relayed spoof comes first
        // (and, stamped later, would stay the latest).
        double after = owner.Client.Time;
        var seen = watcher.ViewOf(car.ViewId)!.Snapshots;
        ps.Assert(() => seen.Latest!.Time > after, "the owner's next state");
        Assert.NotEqual(new Vector3(999, 999, 999), watcher.ViewOf(car.ViewId)!.Snapshots.Latest!.Position);
        // A forged state costs its sender only that message, not the connection.
        Assert.True(spoofer.Client.IsConnected);
    }

    [Fact]
    public void Objects_made_while_a_scene_loads_wait_for_the_new_scene()
    {
        using var server = new TestServer();
        using var ps = RoomOf(server, 2);
        var (host, guest) = (ps[0], ps[1]);
        var old = guest.Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!;
        ps.Assert(() => host.Made.Count == 1, "old copy");

        host.Client.LoadLevel("oyunsahnesi1");
        // No pumping comes between the load and this check, so the host drops old objects within
        // LoadLevel itself. The new car is then spawned before the guest has had a chance to load.
        Assert.Contains(host.Destroyed, v => v.ViewId == old.ViewId);
        var car = host.Client.Instantiate("car", Vector3.Zero, Quaternion.Identity)!;
        ps.Assert(() => guest.ScenesLoaded.Count == 1 && guest.ViewOf(car.ViewId) != null, "guest loads, then gets the car");
        Assert.Contains(guest.Destroyed, v => v.ViewId == old.ViewId);
    }
}
