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
        public bool FailCreate, FailRelease;
        public event Action<string>? Changed { add => inner.Changed += value; remove => inner.Changed -= value; }
        public int RoomCount => inner.RoomCount;
        public bool TryCreate(string name, byte maxPlayers, bool visible, bool open) =>
            FailCreate ? throw new InvalidOperationException("directory down") : inner.TryCreate(name, maxPlayers, visible, open);
        public SeatClaim TryClaimSeat(string name) => inner.TryClaimSeat(name);
        public void ReleaseSeat(string name)
        {
            if (FailRelease) throw new InvalidOperationException("directory down");
            inner.ReleaseSeat(name);
        }
        public void SetFlags(string name, bool visible, bool open) => inner.SetFlags(name, visible, open);
        public RoomListing? Find(string name) => inner.Find(name);
        public IReadOnlyList<RoomListing> Snapshot() => inner.Snapshot();
    }

    [Fact]
    public void Failures_in_a_request_or_a_disconnect_leave_the_server_serving()
    {
        var log = new ListLogger();
        var directory = new FlakyDirectory();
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
