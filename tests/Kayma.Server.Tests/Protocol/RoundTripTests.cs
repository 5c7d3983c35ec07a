/*
 * Pins the wire format of the protocol's messages. One test compares the first encoded byte of
 * each message type with a fixed tag table, one sends each type through the codec with its members
 * filled, and one decodes hex kept in the version tables, so bytes already written keep their
 * meaning. MessageNames feeds type names to the two theories, and Message turns a name back into
 * its type. The remaining tests cover the connect request, which is encoded by its own type, and
 * damaged input.
 */
using Kayma.Protocol;

namespace Kayma.Server.Tests.Protocol;

public class RoundTripTests
{
    // The union's whole tag table. Clients in the field decode by these: add a tag, never renumber or reuse one.
    static readonly Dictionary<byte, string> Tags = new()
    {
        [1] = "JoinLobby", [2] = "LeaveLobby", [3] = "CreateRoom", [4] = "JoinRoom", [5] = "LeaveRoom",
        [6] = "SetProperties", [7] = "SetRoomFlags", [8] = "LoadScene", [9] = "SpawnObject", [10] = "DestroyObject",
        [11] = "ObjectState", [12] = "SubmitScore", [13] = "GetLeaderboard", [14] = "ReplayUpload", [16] = "GetReplay",
        [40] = "LobbyJoined", [41] = "LobbyLeft", [42] = "RoomListChanged", [43] = "OnlineCounts", [44] = "RoomJoined",
        [45] = "RoomRefused", [46] = "PlayerEntered", [47] = "PlayerLeft", [48] = "HostChanged", [49] = "PropertiesChanged",
        [50] = "RoomFlagsChanged", [51] = "SceneLoaded", [52] = "ObjectSpawned", [53] = "ObjectDestroyed", [54] = "RoomLeft",
        [55] = "RoomRedirect", [56] = "RoomJoinedMore", [57] = "ScoreAccepted", [58] = "ScoreRefused", [59] = "LeaderboardPage",
        [60] = "SessionStarted", [61] = "SessionResumed", [62] = "ReplayDownload",
        [80] = "ChatSubscribe", [81] = "ChatUnsubscribe", [82] = "ChatPublish", [83] = "ChatSendPrivate", [84] = "ChatSetStatus",
        [100] = "ChatReady", [101] = "ChatSubscribed", [102] = "ChatUnsubscribed", [103] = "ChatMessages",
        [104] = "ChatPrivateMessage", [105] = "ChatStatusUpdate", [106] = "ChatUserSubscribed", [107] = "ChatUserUnsubscribed",
    };

    /// <summary>
    /// The cases are plain strings, so the test runner can list and rerun each message by itself.
    /// </summary>
    public static TheoryData<string> MessageNames() => new(MessageSamples.MessageTypes().Select(t => t.Name));

    /// <summary>
    /// Single throws if no type or more than one has the name, so message types need distinct
    /// simple names.
    /// </summary>
    static Type Message(string name) => MessageSamples.MessageTypes().Single(t => t.Name == name);

    /// <summary>
    /// The two lists must match in both directions: a type missing from Tags, an entry without a
    /// type and a changed tag all fail. Each type is built without arguments, so it needs a
    /// parameterless constructor.
    /// </summary>
    [Fact]
    public void Every_message_has_its_fixed_union_tag()
    {
        // The first byte of an encoded message is its tag.
        var actual = MessageSamples.MessageTypes()
            .Select(t => $"{MessageCodec.Encode((IMessage)Activator.CreateInstance(t)!)[0]} {t.Name}")
            .Order(StringComparer.Ordinal);
        // Both sides are sorted as text, not by number, so "1 JoinLobby" is followed by "10
        // DestroyObject" and "100 ChatReady".
        var pinned = Tags.Select(e => $"{e.Key} {e.Value}").Order(StringComparer.Ordinal);
        Assert.Equal(pinned, actual);
    }

    [Theory]
    [MemberData(nameof(MessageNames))]
    public void Every_message_survives_a_round_trip_with_every_member_set(string name)
    {
        var type = Message(name);
        var message = MessageSamples.Filled(type);
        var fresh = Activator.CreateInstance(type)!;
        // Each filled member must differ from its default, because a member the codec dropped
        // would otherwise still compare equal after the trip.
        foreach (var m in MessageSamples.Members(type))
            Assert.NotEqual(MessageSamples.Describe(MessageSamples.Get(m, fresh)), MessageSamples.Describe(MessageSamples.Get(m, message)));

        Assert.True(MessageCodec.TryDecode(MessageCodec.Encode(message), out var back));
        Assert.IsType(type, back);
        Assert.Equal(MessageSamples.Describe(message), MessageSamples.Describe(back));
    }

    /// <summary>
    /// The lookup stops at the first table that has the name, so a message listed in several is
    /// checked against its latest shape only. A message found in none fails with the line to add to
    /// the table.
    /// </summary>
    [Theory]
    [MemberData(nameof(MessageNames))]
    public void A_message_as_its_last_shape_change_wrote_it_reads_back_its_values(string name)
    {
        var type = Message(name);
        var expected = MessageSamples.Filled(type);
        // The newest table that holds the message: the bytes its peers of this protocol version write.
        Assert.True(Version4Bytes.Messages.TryGetValue(name, out var written) || Version3Bytes.Messages.TryGetValue(name, out written) || Version2Bytes.Messages.TryGetValue(name, out written)
            || Version1Bytes.Messages.TryGetValue(name, out written),
            $"No bytes of {name} as written today; add [\"{name}\"] = ({MessageSamples.Members(type).Count}, \"{Convert.ToHexString(MessageCodec.Encode(expected))}\") to {nameof(Version4Bytes)}");

        Assert.True(MessageCodec.TryDecode(Convert.FromHexString(written.Hex), out var back));
        Assert.IsType(type, back);
        // Members added since then read as their defaults; the older ones keep their places and values.
        var fresh = Activator.CreateInstance(type)!;
        var members = MessageSamples.Members(type);
        for (int i = 0; i < members.Count; i++)
        {
            // With 4 members written and 5 in the type now, indexes 0 to 3 must equal the filled
            // sample and index 4 the default. New members must therefore come last, and Filled
            // must keep giving the old ones the same values, as the hex is fixed.
            var want = MessageSamples.Get(members[i], i < written.Members ? expected : fresh);
            Assert.True(MessageSamples.Describe(want) == MessageSamples.Describe(MessageSamples.Get(members[i], back!)),
                $"{name}.{members[i].Name}: wanted {MessageSamples.Describe(want)}, read {MessageSamples.Describe(MessageSamples.Get(members[i], back!))}");
        }
    }

    [Fact]
    public void Connect_request_carries_the_protocol_version()
    {
        // ProtocolVersion is not set here, so the protocol's own code has to supply the value read
        // back.
        var bytes = MessageCodec.EncodeValue(new ConnectRequest { Service = ProtocolInfo.ServiceChat, GameVersion = ProtocolInfo.GameVersion, Name = "ayşe" });
        Assert.True(MessageCodec.TryDecode<ConnectRequest>(bytes, out var back));
        Assert.Equal(ProtocolInfo.Version, back!.ProtocolVersion);
        Assert.Equal("ayşe", back.Name);
    }

    [Fact]
    public void Bad_input_decodes_to_nothing_without_throwing()
    {
        var good = MessageCodec.Encode((IMessage)new RoomJoined { Name = "room", Players = [new PlayerInfo { Nickname = "n" }] });
        // A fixed seed repeats the same damage on each run.
        var rng = new Random(1);
        for (int i = 0; i < 2000; i++)
        {
            var bytes = (byte[])good.Clone();
            // Each third pass cuts the message to between 0 and Length - 1 bytes. The others
            // overwrite three bytes, which may leave a message that still decodes, so the result
            // is ignored and only an exception fails the test.
            if (i % 3 == 0) bytes = bytes[..rng.Next(bytes.Length)];
            else for (int k = 0; k < 3; k++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
            MessageCodec.TryDecode(bytes, out _);
        }
        // These three must be refused outright: no bytes, a tag missing from the table, and a
        // packet one byte over the limit.
        Assert.False(MessageCodec.TryDecode([], out _));
        Assert.False(MessageCodec.TryDecode([250, 1, 2, 3], out _));
        Assert.False(MessageCodec.TryDecode(new byte[ProtocolInfo.MaxPacketBytes + 1], out _));
    }
}
