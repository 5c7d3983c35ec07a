using Kayma.Protocol;

namespace Kayma.Server.Tests.Services;

/// <summary>The lobby driven alone: what its sessions are told, and when.</summary>
public class LobbyServiceTests
{
    [Fact]
    public void The_lobby_hears_a_room_come_and_go_on_the_tick_after_it_changed()
    {
        using var rig = new ServiceRig();
        var watcher = rig.Connect("w");
        rig.Receive(watcher.Session, new JoinLobby());
        Assert.Empty(watcher.Link.Last<RoomListChanged>().Rooms);
        Assert.Equal(1, rig.Services.Lobby.Count);

        var maker = rig.Connect("m");
        rig.Receive(maker.Session, new CreateRoom { Name = "yeni", MaxPlayers = 4 });
        int lists = watcher.Link.Reliable.OfType<RoomListChanged>().Count();
        rig.Tick();
        var added = watcher.Link.Reliable.OfType<RoomListChanged>().Skip(lists).Single().Rooms.Single();
        Assert.Equal(("yeni", 1, false), (added.Name, added.PlayerCount, added.Removed));

        rig.Receive(maker.Session, new LeaveRoom());
        rig.Tick();
        Assert.True(watcher.Link.Last<RoomListChanged>().Rooms.Single().Removed);

        // A player in a room is out of the lobby and hears no more of its pushes.
        rig.Receive(watcher.Session, new CreateRoom { Name = "own" });
        Assert.Equal(0, rig.Services.Lobby.Count);
    }
}
