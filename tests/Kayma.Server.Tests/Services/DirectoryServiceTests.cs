/*
 * Holds a seat claim open to show what the services do while a room directory does not answer.
 * StalledSeats passes its calls to an in-process directory until the test sets Claim. The test
 * then sends other traffic past the pending join, fails the claim and drains the inbox to get the
 * refusal.
 */
using Kayma.Protocol;
using Microsoft.Extensions.Logging;

namespace Kayma.Server.Tests.Services;

/// <summary>The directory's calls driven alone: their answers come back through the inbox, and nothing else waits on them.</summary>
public class DirectoryServiceTests
{
    /// <summary>The in-process directory, except that seat claims hang until the test answers them.</summary>
    sealed class StalledSeats : IRoomDirectory
    {
        readonly InProcessRoomDirectory inner = new();
        /// <summary>
        /// While null, claims go to the inner directory. Once set, each claim gets this same task,
        /// which stays pending until the test completes it.
        /// </summary>
        public TaskCompletionSource<SeatClaim>? Claim;
        public event Action<string>? Changed { add => inner.Changed += value; remove => inner.Changed -= value; }
        public int RoomCount => inner.RoomCount;
        public Task<bool> TryCreateAsync(string name, byte maxPlayers, bool visible, bool open) => inner.TryCreateAsync(name, maxPlayers, visible, open);
        public Task<SeatClaim> TryClaimSeatAsync(string name) => Claim?.Task ?? inner.TryClaimSeatAsync(name);
        public Task ReleaseSeatAsync(string name) => inner.ReleaseSeatAsync(name);
        public Task SetFlagsAsync(string name, bool visible, bool open) => inner.SetFlagsAsync(name, visible, open);
        public Task<RoomPlace?> LocateAsync(string name) => inner.LocateAsync(name);
        public Task<IReadOnlyList<RoomListing>> SnapshotAsync() => inner.SnapshotAsync();
        public Task<IReadOnlyList<RoomListing>> FindAllAsync(IReadOnlyCollection<string> names) => inner.FindAllAsync(names);
    }

    [Fact]
    public void A_request_waiting_on_a_stalled_directory_holds_up_nothing_else_and_fails_with_its_reason()
    {
        var directory = new StalledSeats();
        using var rig = new ServiceRig(directory: directory);
        var (host, guest) = rig.RoomOfTwo();
        var late = rig.Connect("c");
        // Set only after RoomOfTwo, whose guest has to get its seat at once for the setup to
        // finish.
        directory.Claim = new();

        rig.Receive(late.Session, new JoinRoom { Name = "r" });
        // Sent straight to the router with no drain after it, so the guest's count of 1 shows the
        // relay waits for neither the directory nor the inbox.
        rig.Services.Router.Receive(host.S, ServiceRig.State(host.S));
        Assert.Equal(1, guest.L.States);
        // A second join from the same session is refused at once, not queued behind the first.
        rig.Receive(late.Session, new JoinRoom { Name = "r" });
        Assert.Equal("A room request is already under way.", late.Link.Last<RoomRefused>().Message);

        // The store gives up on another thread; the answer goes out only from the inbox.
        int refusals = late.Link.Reliable.Count;
        directory.Claim.SetException(new TimeoutException("redis timed out"));
        // The claim has failed by now, yet the link has nothing new: the failure is only queued
        // until the drain below.
        Assert.Equal(refusals, late.Link.Reliable.Count);
        rig.Services.Inbox.Drain();
        Assert.Equal("The room directory is unavailable; try again shortly.", late.Link.Last<RoomRefused>().Message);
        Assert.True(rig.Log.Has(LogLevel.Warning, "Room directory unavailable for c: redis timed out"));
        Assert.Null(late.Session.Room);
    }
}
