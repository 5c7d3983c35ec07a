/*
 * Cuts the host off from its room and follows the host seat as it passes to the guest, who then
 * starts a scene. The old host sits behind a NatRelay and the guest connects directly, so only the
 * host loses its connection. Once the relay opens again, the old host resumes its session, catches
 * up with the new host and scene, and stays a guest.
 */
using Kayma.Platform.Multiplayer;
using Kayma.Server.Tests.Support;
using Kayma.TestSupport;

namespace Kayma.Server.Tests.Rooms;

/// <summary>The host seat while the host's connection is lost, through the real transport and client library.</summary>
public class HostSeatTests
{
    [Fact]
    public void A_host_cut_off_passes_the_seat_on_so_the_room_can_start_and_comes_back_a_guest()
    {
        using var server = new TestServer(new ServerSettings { DisconnectTimeoutMs = 2500, TransportThreads = 1, HostHandoverSeconds = 0.5 });
        using var relay = new NatRelay(server.Port);
        using var ps = new Players();
        // The client waits 5 s where the server waits 2.5 s, so the server can detach the host and
        // hand over the seat before the host's own client reacts.
        var host = ps.Add(new TestPlayer(new ServiceSettings { Host = "127.0.0.1", Port = relay.Port, DisconnectTimeoutMs = 5000 }, "ayşe").Connect());
        var guest = ps.Add(new TestPlayer(server, "bora").Connect());
        host.Client.CreateRoom("oda");
        ps.Assert(() => host.Client.InRoom, "host in");
        guest.Client.JoinRoom("oda");
        ps.Assert(() => guest.Client.InRoom && host.Saw("entered bora"), "guest in");

        relay.Blocked = true;
        ps.Assert(() => server.Server.DetachedSessions == 1, "the server saw the host's connection go");
        ps.Assert(() => guest.Client.IsHost && guest.Saw("host bora"), "the guest holds the seat");
        // It can start the match: its scene load is taken, where a guest's would be refused.
        guest.Client.LoadLevel("oyunsahnesi2");
        // The seat moves although the old host has not left: its place in the room is still held
        // for its return.
        Assert.DoesNotContain("left ayşe", guest.Events);

        // The relay stays shut until the client has noticed the loss; opened earlier, the client
        // might carry on without ever going through a reconnection.
        ps.Assert(() => host.Client.IsReconnecting, "the host's client saw its connection go");
        relay.Blocked = false;
        ps.Assert(() => host.Saw("reconnected"), "the old host back");
        ps.Assert(() => host.ScenesLoaded.Contains("oyunsahnesi2"), "the old host follows the scene the new one started");
        Assert.False(host.Client.IsHost);
        // The old host was away when the seat changed hands, so it must be told on its return, not
        // just find IsHost false.
        Assert.Contains("host bora", host.Events);
        Assert.True(guest.Client.IsHost);
        Assert.Equal(2, guest.Client.PlayerList.Count);
    }
}
