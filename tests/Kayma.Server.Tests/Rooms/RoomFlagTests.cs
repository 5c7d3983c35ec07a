/*
 * Checks that a change to a room's visible or open flag holds only when the host makes it. The
 * theory runs the same steps once per flag, with Set and Flag picking the property, while p0
 * watches the lobby, p1 hosts and p2 is the guest.
 */
using Kayma.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Kayma.Server.Tests.Rooms;

public class RoomFlagTests
{
    [Theory]
    [InlineData("visible")]
    [InlineData("open")]
    public void Only_the_host_sets_the_room_flags(string flag)
    {
        using var server = new TestServer();
        using var ps = Players.Connect(server, 3);
        var (watcher, host, guest) = (ps[0], ps[1], ps[2]);
        watcher.Client.JoinLobby();
        host.Client.CreateRoom("oda");
        ps.Assert(() => host.Client.InRoom && watcher.Rooms.ContainsKey("oda"), "room listed");
        guest.Client.JoinRoom("oda");
        ps.Assert(() => guest.Client.InRoom && watcher.Rooms["oda"].PlayerCount == 2, "guest in");

        void Set(TestPlayer p, bool value)
        {
            if (flag == "visible") p.Client.CurrentRoom!.IsVisible = value;
            else p.Client.CurrentRoom!.IsOpen = value;
        }
        bool Flag(TestPlayer p) => flag == "visible" ? p.Client.CurrentRoom!.IsVisible : p.Client.CurrentRoom!.IsOpen;

        // Twice, and the guest's copy is put back each time; one warning names it.
        for (int i = 0; i < 2; i++)
        {
            Set(guest, false);
            // The setter changes the guest's local copy at once, so this is read before pumping
            // lets the server's restore arrive.
            Assert.False(Flag(guest));
            ps.Assert(() => Flag(guest), "guest's copy restored");
        }
        Assert.Single(server.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Refused room flags from p2"));
        Assert.True(Flag(host));
        Assert.True(watcher.Rooms.ContainsKey("oda"));
        Assert.True(guest.Client.IsConnected);

        // The host's word holds, for the room and the lobby.
        Set(host, false);
        // This runs for "open" as well as "visible", so a closed room leaves the lobby's list just
        // as a hidden one does.
        ps.Assert(() => !Flag(guest) && !watcher.Rooms.ContainsKey("oda"), "host's change reaches all");
    }
}
