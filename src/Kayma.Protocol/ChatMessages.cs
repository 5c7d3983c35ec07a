/*
 * Carries the chat part of the protocol as plain data objects that MemoryPack serializes, with no
 * logic of their own. Each type travels as an IMessage, whose union tag tells the reader which one
 * to build, so a new type here also needs its own tag there. Within a type the order numbers
 * identify the members on the wire: under the version-tolerant format a member can be added under
 * a new number, but a number in use must keep its meaning and its type.
 */
using MemoryPack;

namespace Kayma.Protocol;

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ChatSubscribe : IMessage
{
    /// <summary>
    /// Starts empty rather than null; MemoryPack writes the two differently, so a sender that sets
    /// nothing still sends a list of length zero.
    /// </summary>
    [MemoryPackOrder(0)] public string[] Channels { get; set; } = [];
    /// <summary>-1 all the history the server keeps, 0 none, n the last n.</summary>
    [MemoryPackOrder(1)] public int HistoryLength { get; set; } = -1;
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ChatUnsubscribe : IMessage
{
    [MemoryPackOrder(0)] public string[] Channels { get; set; } = [];
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ChatPublish : IMessage
{
    [MemoryPackOrder(0)] public string Channel { get; set; } = "";
    [MemoryPackOrder(1)] public string Text { get; set; } = "";
}

/// <summary>A private message carries either text or bytes.</summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ChatSendPrivate : IMessage
{
    [MemoryPackOrder(0)] public string Target { get; set; } = "";
    [MemoryPackOrder(1)] public string? Text { get; set; }
    /// <summary>
    /// Both this and the text are nullable and the type does not enforce that just one is set, so
    /// code filling or reading the message has to keep to that rule.
    /// </summary>
    [MemoryPackOrder(2)] public byte[]? Bytes { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ChatSetStatus : IMessage
{
    [MemoryPackOrder(0)] public int Status { get; set; }
    /// <summary>
    /// Travels apart from the message itself, so a null message with the flag set stays distinct
    /// from a status sent without one.
    /// </summary>
    [MemoryPackOrder(1)] public bool HasMessage { get; set; }
    [MemoryPackOrder(2)] public string? Message { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ChatReady : IMessage
{
    [MemoryPackOrder(0)] public string UserId { get; set; } = "";
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ChatSubscribed : IMessage
{
    [MemoryPackOrder(0)] public string[] Channels { get; set; } = [];
    [MemoryPackOrder(1)] public bool[] Results { get; set; } = [];
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ChatUnsubscribed : IMessage
{
    [MemoryPackOrder(0)] public string[] Channels { get; set; } = [];
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ChatMessages : IMessage
{
    [MemoryPackOrder(0)] public string Channel { get; set; } = "";
    [MemoryPackOrder(1)] public string[] Senders { get; set; } = [];
    /// <summary>
    /// Ids are not sent per text: with a first id of 10, three texts have the ids 10, 11 and 12, so
    /// the order of this array matters.
    /// </summary>
    [MemoryPackOrder(2)] public string[] Texts { get; set; } = [];
    /// <summary>Id of the first message; the rest follow one by one.</summary>
    [MemoryPackOrder(3)] public int FirstId { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ChatPrivateMessage : IMessage
{
    [MemoryPackOrder(0)] public string Sender { get; set; } = "";
    [MemoryPackOrder(1)] public string Target { get; set; } = "";
    [MemoryPackOrder(2)] public string? Text { get; set; }
    /// <summary>
    /// Null and an empty array stay distinct after serialization, so an empty binary message can
    /// still be told from a text one.
    /// </summary>
    [MemoryPackOrder(3)] public byte[]? Bytes { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ChatStatusUpdate : IMessage
{
    [MemoryPackOrder(0)] public string User { get; set; } = "";
    [MemoryPackOrder(1)] public int Status { get; set; }
    [MemoryPackOrder(2)] public bool HasMessage { get; set; }
    [MemoryPackOrder(3)] public string? Message { get; set; }
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ChatUserSubscribed : IMessage
{
    [MemoryPackOrder(0)] public string Channel { get; set; } = "";
    [MemoryPackOrder(1)] public string User { get; set; } = "";
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ChatUserUnsubscribed : IMessage
{
    [MemoryPackOrder(0)] public string Channel { get; set; } = "";
    [MemoryPackOrder(1)] public string User { get; set; } = "";
}
