using MemoryPack;

namespace Kayma.Protocol;

/// <summary>
/// One piece of the replay behind a chain, sent just before its <see cref="SubmitScore"/>: a replay is larger than
/// a packet, so it goes in pieces of at most <see cref="PieceBytes"/>, in order, from offset 0.
/// </summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ReplayUpload : IMessage
{
    /// <summary>Leaves room in a packet for the message's own fields.</summary>
    public const int PieceBytes = 6 * 1024;

    [MemoryPackOrder(0)] public string Map { get; set; } = "";
    [MemoryPackOrder(1)] public int Offset { get; set; }
    /// <summary>The whole replay's length; the same in every piece.</summary>
    [MemoryPackOrder(2)] public int Total { get; set; }
    [MemoryPackOrder(3)] public byte[] Data { get; set; } = [];
}

/// <summary>Asks for the replay a board keeps for a name on a map.</summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class GetReplay : IMessage
{
    [MemoryPackOrder(0)] public string Map { get; set; } = "";
    [MemoryPackOrder(1)] public string Name { get; set; } = "";
}

/// <summary>A piece of a kept replay, in order; a single one with <see cref="Total"/> 0 when none is kept (or the store did not answer).</summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ReplayDownload : IMessage
{
    [MemoryPackOrder(0)] public string Map { get; set; } = "";
    [MemoryPackOrder(1)] public string Name { get; set; } = "";
    [MemoryPackOrder(2)] public int Offset { get; set; }
    [MemoryPackOrder(3)] public int Total { get; set; }
    [MemoryPackOrder(4)] public byte[] Data { get; set; } = [];
}
