using System.Numerics;
using Kayma.Protocol;

namespace Kayma.Server.Tests.Protocol;

public class RoundTripTests
{
    public static TheoryData<IMessage> Messages() => new()
    {
        new JoinLobby(),
        new CreateRoom { Name = "PLAY FAST", MaxPlayers = 8, IsVisible = false, JoinIfExists = true },
        new JoinRoom { Name = "oda ğüşiöç" },
        new SetProperties { Number = 3, Properties = { ["oyuncuhazırmı"] = true, ["n"] = 7, ["f"] = 1.5f, ["t"] = "x" } },
        new SetRoomFlags { IsVisible = false },
        new LoadScene { Name = "oyunsahnesi2" },
        new SpawnObject { ViewId = 300001, Template = "polisarabası", Position = new Vector3(1, 2, 3), Rotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0), Group = 0 },
        new ObjectState
        {
            ViewId = 7, Time = 12.5, Position = Vector3.One, Rotation = Quaternion.Identity, Velocity = Vector3.UnitZ, AngularVelocity = Vector3.UnitY,
            Inputs = new CarInputs { AccelForward = 1, Steer = -0.5f, Brake = true, Shift = true },
        },
        new RoomListChanged { Rooms = [new RoomListing { Name = "a", PlayerCount = 2, MaxPlayers = 4 }, new RoomListing { Name = "b", Removed = true }] },
        new RoomJoined
        {
            Name = "r", MaxPlayers = 4, LocalNumber = 2, HostNumber = 1, Scene = "oyunsahnesi1", Created = true,
            Players = [new PlayerInfo { Number = 1, Nickname = "a", Properties = { ["oyunbaşladımı"] = false } }],
            Objects = [new ObjectSpawned { ViewId = 100001, Owner = 1, Template = "car" }],
        },
        new RoomRefused { Operation = RoomOperation.Join, Code = RoomErrorCodes.Full, Message = "full" },
        new ChatSubscribe { Channels = ["GLOBAL CHAT", "r"], HistoryLength = -1 },
        new ChatSendPrivate { Target = "me", Bytes = new byte[2048] },
        new ChatMessages { Channel = "GLOBAL CHAT", Senders = ["a", "b"], Texts = ["x", "y"], FirstId = 4 },
        new ChatStatusUpdate { User = "a", Status = 2, HasMessage = true, Message = "hi" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Every_message_survives_a_round_trip(IMessage message)
    {
        var bytes = MessageCodec.Encode(message);
        Assert.True(MessageCodec.TryDecode(bytes, out var back));
        Assert.IsType(message.GetType(), back);
        // Equal encodings mean every member came back.
        Assert.Equal(bytes, MessageCodec.Encode(back!));
    }

    [Fact]
    public void Union_tags_are_fixed()
    {
        // The first byte is the union tag; these must never change once clients are out.
        Assert.Equal(3, MessageCodec.Encode((IMessage)new CreateRoom())[0]);
        Assert.Equal(11, MessageCodec.Encode((IMessage)new ObjectState())[0]);
        Assert.Equal(44, MessageCodec.Encode((IMessage)new RoomJoined())[0]);
        Assert.Equal(104, MessageCodec.Encode((IMessage)new ChatPrivateMessage())[0]);
    }

    [Fact]
    public void Connect_request_carries_the_protocol_version()
    {
        var bytes = MessageCodec.EncodeValue(new ConnectRequest { Service = ProtocolInfo.ServiceChat, GameVersion = ProtocolInfo.GameVersion, Name = "ayşe" });
        Assert.True(MessageCodec.TryDecode<ConnectRequest>(bytes, out var back));
        Assert.Equal(ProtocolInfo.Version, back!.ProtocolVersion);
        Assert.Equal("ayşe", back.Name);
    }

    [Fact]
    public void Bad_input_decodes_to_nothing_without_throwing()
    {
        var good = MessageCodec.Encode((IMessage)new RoomJoined { Name = "room", Players = [new PlayerInfo { Nickname = "n" }] });
        var rng = new Random(1);
        for (int i = 0; i < 2000; i++)
        {
            var bytes = (byte[])good.Clone();
            if (i % 3 == 0) bytes = bytes[..rng.Next(bytes.Length)];
            else for (int k = 0; k < 3; k++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
            MessageCodec.TryDecode(bytes, out _);
        }
        Assert.False(MessageCodec.TryDecode([], out _));
        Assert.False(MessageCodec.TryDecode([250, 1, 2, 3], out _));
        Assert.False(MessageCodec.TryDecode(new byte[ProtocolInfo.MaxPacketBytes + 1], out _));
    }
}
