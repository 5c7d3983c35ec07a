using MemoryPack;

namespace Kayma.Protocol;

/// <summary>
/// Every message after the handshake. Tags are fixed forever: add new ones, never renumber.
/// 1-39 client to server (multiplayer), 40-79 server to client (multiplayer), 80-119 chat.
/// </summary>
[MemoryPackable]
[MemoryPackUnion(1, typeof(JoinLobby))]
[MemoryPackUnion(2, typeof(LeaveLobby))]
[MemoryPackUnion(3, typeof(CreateRoom))]
[MemoryPackUnion(4, typeof(JoinRoom))]
[MemoryPackUnion(5, typeof(LeaveRoom))]
[MemoryPackUnion(6, typeof(SetProperties))]
[MemoryPackUnion(7, typeof(SetRoomFlags))]
[MemoryPackUnion(8, typeof(LoadScene))]
[MemoryPackUnion(9, typeof(SpawnObject))]
[MemoryPackUnion(10, typeof(DestroyObject))]
[MemoryPackUnion(11, typeof(ObjectState))]
[MemoryPackUnion(40, typeof(LobbyJoined))]
[MemoryPackUnion(41, typeof(LobbyLeft))]
[MemoryPackUnion(42, typeof(RoomListChanged))]
[MemoryPackUnion(43, typeof(OnlineCounts))]
[MemoryPackUnion(44, typeof(RoomJoined))]
[MemoryPackUnion(45, typeof(RoomRefused))]
[MemoryPackUnion(46, typeof(PlayerEntered))]
[MemoryPackUnion(47, typeof(PlayerLeft))]
[MemoryPackUnion(48, typeof(HostChanged))]
[MemoryPackUnion(49, typeof(PropertiesChanged))]
[MemoryPackUnion(50, typeof(RoomFlagsChanged))]
[MemoryPackUnion(51, typeof(SceneLoaded))]
[MemoryPackUnion(52, typeof(ObjectSpawned))]
[MemoryPackUnion(53, typeof(ObjectDestroyed))]
[MemoryPackUnion(54, typeof(RoomLeft))]
[MemoryPackUnion(80, typeof(ChatSubscribe))]
[MemoryPackUnion(81, typeof(ChatUnsubscribe))]
[MemoryPackUnion(82, typeof(ChatPublish))]
[MemoryPackUnion(83, typeof(ChatSendPrivate))]
[MemoryPackUnion(84, typeof(ChatSetStatus))]
[MemoryPackUnion(100, typeof(ChatReady))]
[MemoryPackUnion(101, typeof(ChatSubscribed))]
[MemoryPackUnion(102, typeof(ChatUnsubscribed))]
[MemoryPackUnion(103, typeof(ChatMessages))]
[MemoryPackUnion(104, typeof(ChatPrivateMessage))]
[MemoryPackUnion(105, typeof(ChatStatusUpdate))]
[MemoryPackUnion(106, typeof(ChatUserSubscribed))]
[MemoryPackUnion(107, typeof(ChatUserUnsubscribed))]
public partial interface IMessage;
