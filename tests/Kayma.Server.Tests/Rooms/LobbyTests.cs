/*
 * Checks what a client in the lobby is told about rooms: creation, player counts, visibility and
 * removal. Each test connects three players, some of whom make or join rooms while others watch.
 * Rooms holds a watcher's current list and RoomUpdates the sequence of changes it received, so a
 * test can tell a missing room from one that was announced as hidden or removed.
 */
using Kayma.Platform.Multiplayer;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Rooms;

public class LobbyTests
{
    [Fact]
    public void Room_list_follows_creation_count_flags_and_removal()
    {
        using var server = new TestServer();
        using var ps = Players.Connect(server, 3);
        var (watcher, host, guest) = (ps[0], ps[1], ps[2]);
        Assert.True(watcher.Client.JoinLobby());
        ps.Assert(() => watcher.Client.InLobby && watcher.Saw("joined lobby"), "lobby joined");

        host.Client.CreateRoom("oda1", new RoomSettings { MaxPlayers = 4 });
        ps.Assert(() => watcher.Rooms.TryGetValue("oda1", out var r) && r.PlayerCount == 1 && r.MaxPlayers == 4, "room listed 1/4");

        guest.Client.JoinRoom("oda1");
        ps.Assert(() => watcher.Rooms.TryGetValue("oda1", out var r) && r.PlayerCount == 2, "room listed 2/4");
        // The player count covers everyone connected, including the watcher, who is in the lobby
        // and in no room.
        ps.Assert(() => watcher.Client.CountOfRooms == 1 && watcher.Client.CountOfPlayers == 3, "counts");

        host.Client.CurrentRoom!.IsVisible = false;
        // The change that hides a room is itself delivered, carrying IsVisible false, so that
        // watchers know to drop the entry.
        ps.Assert(() => !watcher.Rooms.ContainsKey("oda1") && watcher.RoomUpdates[^1] is { IsVisible: false }, "hidden room leaves the list");
        host.Client.CurrentRoom!.IsVisible = true;
        ps.Assert(() => watcher.Rooms.ContainsKey("oda1"), "shown again");

        host.Client.LeaveRoom();
        guest.Client.LeaveRoom();
        // Removal follows only when both players have left, and the last update names the room so
        // that it can be told from a mere change.
        ps.Assert(() => watcher.RoomUpdates[^1] is { Name: "oda1", RemovedFromList: true }, "empty room removed");
        Assert.Empty(watcher.Rooms);
    }

    [Fact]
    public void A_new_lobby_member_gets_the_whole_list_of_visible_rooms()
    {
        using var server = new TestServer();
        using var ps = Players.Connect(server, 3);
        ps[0].Client.CreateRoom("a");
        ps[1].Client.CreateRoom("hidden", new RoomSettings { IsVisible = false });
        // Both rooms exist before the third player enters the lobby, so the absence of "hidden" is
        // down to its flag and not to timing.
        ps.Assert(() => ps[0].Client.InRoom && ps[1].Client.InRoom, "rooms made");
        ps[2].Client.JoinLobby();
        ps.Assert(() => ps[2].Rooms.ContainsKey("a"), "list received");
        Assert.DoesNotContain("hidden", ps[2].Rooms.Keys);
    }

    [Fact]
    public void Leaving_the_lobby_stops_list_updates()
    {
        using var server = new TestServer();
        using var ps = Players.Connect(server, 3);
        var (leaver, maker, witness) = (ps[0], ps[1], ps[2]);
        leaver.Client.JoinLobby();
        // The witness stays in the lobby to show that the push for "later" really went out;
        // without it, the leaver's silence would prove nothing.
        witness.Client.JoinLobby();
        ps.Assert(() => leaver.Client.InLobby && witness.Client.InLobby, "in lobby");
        leaver.Client.LeaveLobby();
        ps.Assert(() => leaver.Saw("left lobby") && !leaver.Client.InLobby, "left lobby");
        maker.Client.CreateRoom("later");
        // The lobby hears of it in one push; once the witness has it, an answer to the leaver comes after any
        // copy of that push would have.
        ps.Assert(() => witness.Rooms.ContainsKey("later"), "the lobby told");
        leaver.Client.CreateRoom("own", new RoomSettings { IsVisible = false });
        ps.Assert(() => leaver.Client.InRoom, "the leaver's own request answered");
        // Looks at the updates received and not at the current list, so an entry that came and was
        // taken away again would still fail the test.
        Assert.DoesNotContain(leaver.RoomUpdates, r => r.Name == "later");
    }
}
