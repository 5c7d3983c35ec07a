/*
 * Makes the room directory fail under a running server and checks who pays for it. FlakyDirectory
 * hands its calls to an in-process directory, but two switches make creating a room or releasing a
 * seat throw. The test turns on one switch at a time, first during a request and then during the
 * cleanup after a disconnect, and connects a new player after each failure to show that the server
 * still works.
 */
using System.Net;
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Kayma.Server.Tests.Robustness;

/// <summary>A fault inside the server (here: its room directory failing) costs one client at most, never the service.</summary>
public class FaultTests
{
    sealed class FlakyDirectory : IRoomDirectory
    {
        readonly InProcessRoomDirectory inner = new();
        /// <summary>
        /// Set by the test and read when the server makes the call, so a switch must be turned
        /// before the action that is meant to fail.
        /// </summary>
        public bool FailCreate, FailRelease;
        /// <summary>
        /// Handlers go straight to the inner directory, which raises the event, so listeners still
        /// hear of changes.
        /// </summary>
        public event Action<string>? Changed { add => inner.Changed += value; remove => inner.Changed -= value; }
        public int RoomCount => inner.RoomCount;
        /// <summary>
        /// The method is not async, so the exception is thrown by the call itself and the caller
        /// never gets a task to await.
        /// </summary>
        public Task<bool> TryCreateAsync(string name, byte maxPlayers, bool visible, bool open) =>
            FailCreate ? throw new InvalidOperationException("directory down") : inner.TryCreateAsync(name, maxPlayers, visible, open);
        public Task<SeatClaim> TryClaimSeatAsync(string name) => inner.TryClaimSeatAsync(name);
        public Task ReleaseSeatAsync(string name) => FailRelease ? throw new InvalidOperationException("directory down") : inner.ReleaseSeatAsync(name);
        public Task SetFlagsAsync(string name, bool visible, bool open) => inner.SetFlagsAsync(name, visible, open);
        public Task<RoomPlace?> LocateAsync(string name) => inner.LocateAsync(name);
        public Task<IReadOnlyList<RoomListing>> SnapshotAsync() => inner.SnapshotAsync();
        public Task<IReadOnlyList<RoomListing>> FindAllAsync(IReadOnlyCollection<string> names) => inner.FindAllAsync(names);
    }

    [Fact]
    public void Failures_in_a_request_or_a_disconnect_leave_the_server_serving()
    {
        var log = new ListLogger();
        var directory = new FlakyDirectory();
        // Port 0 lets the system pick a free port, which is read from the server after Start.
        using var server = new KaymaServer(new ServerSettings { Port = 0 }, log, directory);
        server.Start(IPAddress.Loopback);
        var settings = new ServiceSettings { Host = "127.0.0.1", Port = server.Port };

        using var a = new TestPlayer(settings, "a").Connect();
        directory.FailCreate = true;
        a.Client.CreateRoom("r");
        Pump.Assert(() => a.Disconnected == DisconnectCause.DisconnectByServer, "the requester is dropped", a);
        Assert.True(log.Has(LogLevel.Error, "Handler failed for a"));

        directory.FailCreate = false;
        using var b = new TestPlayer(settings, "b").Connect();
        b.Client.CreateRoom("r2");
        Pump.Assert(() => b.Client.InRoom, "b in", b);
        // Turned on while b holds a seat in r2, so the disconnect has a seat to release and runs
        // into the failure.
        directory.FailRelease = true;
        b.Client.Disconnect();
        Pump.Assert(() => b.Disconnected != null && log.Has(LogLevel.Error, "Server loop error"), "the cleanup failed", b);

        directory.FailRelease = false;
        using var c = new TestPlayer(settings, "c").Connect();
        c.Client.JoinLobby();
        Pump.Assert(() => c.Client.InLobby, "still serving", c);
        Assert.True(server.IsRunning);
    }
}
