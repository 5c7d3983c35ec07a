using Kayma.Platform.Engine;
using Kayma.Protocol;

namespace Kayma.Platform.Multiplayer;

/// <summary>
/// A script that hears the multiplayer client's callbacks while it is enabled and reaches its object's network view.
/// Override the callbacks it handles; the rest do nothing.
/// </summary>
public abstract class NetworkedScript : Script, IMultiplayerCallbacks
{
    protected MultiplayerClient? Multiplayer => Engine.GetService<MultiplayerClient>();

    /// <summary>The network view of this object, if it is a networked object.</summary>
    protected NetworkViewComponent? NetworkView => GetComponent<NetworkViewComponent>();

    protected internal override void OnEnable() => Multiplayer?.AddCallbackTarget(this);
    protected internal override void OnDisable() => Multiplayer?.RemoveCallbackTarget(this);
    protected internal override void OnDestroy() => Multiplayer?.RemoveCallbackTarget(this);

    public virtual void OnConnected() { }
    public virtual void OnDisconnected(DisconnectCause cause) { }
    public virtual void OnReconnecting() { }
    public virtual void OnReconnected() { }
    public virtual void OnJoinedLobby() { }
    public virtual void OnLeftLobby() { }
    public virtual void OnRoomListUpdate(IReadOnlyList<RoomSummary> rooms) { }
    public virtual void OnCreatedRoom() { }
    public virtual void OnCreateRoomFailed(short code, string message) { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnJoinRoomFailed(short code, string message) { }
    public virtual void OnLeftRoom() { }
    public virtual void OnPlayerEnteredRoom(Player player) { }
    public virtual void OnPlayerLeftRoom(Player player) { }
    public virtual void OnHostSwitched(Player newHost) { }
    public virtual void OnPlayerPropertiesUpdate(Player player, IReadOnlyDictionary<string, PropertyValue> changed) { }
    public virtual void OnRoomFlagsChanged() { }
}
