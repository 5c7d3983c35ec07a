using Kayma.Protocol;

namespace Kayma.Platform.Multiplayer;

/// <summary>
/// What the multiplayer client tells the game. Every method has an empty default, so a receiver
/// overrides only what it handles. All of them run on the game's thread, inside <see cref="MultiplayerClient.Service"/>.
/// </summary>
public interface IMultiplayerCallbacks
{
    /// <summary>Connected to the server and ready for lobby or room requests; also after leaving a room.</summary>
    void OnConnected() { }
    /// <summary>The session is over: refused, dropped, left by the game, or no server answered while reconnecting.</summary>
    void OnDisconnected(DisconnectCause cause) { }
    /// <summary>The connection was lost; the client is taking its session back and the room stays as it was meanwhile.</summary>
    void OnReconnecting() { }
    /// <summary>The session is back, on its node or another, and the room caught up with.</summary>
    void OnReconnected() { }
    void OnJoinedLobby() { }
    void OnLeftLobby() { }
    /// <summary>Only the rooms that changed; the first call after joining the lobby holds them all.</summary>
    void OnRoomListUpdate(IReadOnlyList<RoomSummary> rooms) { }
    void OnCreatedRoom() { }
    void OnCreateRoomFailed(short code, string message) { }
    void OnJoinedRoom() { }
    void OnJoinRoomFailed(short code, string message) { }
    void OnLeftRoom() { }
    void OnPlayerEnteredRoom(Player player) { }
    void OnPlayerLeftRoom(Player player) { }
    void OnHostSwitched(Player newHost) { }
    void OnPlayerPropertiesUpdate(Player player, IReadOnlyDictionary<string, PropertyValue> changed) { }
    void OnRoomFlagsChanged() { }
}
