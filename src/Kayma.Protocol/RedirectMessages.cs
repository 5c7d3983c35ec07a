using MemoryPack;

namespace Kayma.Protocol;

/// <summary>
/// The room lives on another node: connect there with the ticket, which joins it. The ticket is
/// opaque to the client, signed by the cluster and short-lived.
/// </summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class RoomRedirect : IMessage
{
    [MemoryPackOrder(0)] public RoomOperation Operation { get; set; }
    [MemoryPackOrder(1)] public string Name { get; set; } = "";
    /// <summary>The node's public "HOST:PORT".</summary>
    [MemoryPackOrder(2)] public string Address { get; set; } = "";
    [MemoryPackOrder(3)] public byte[] Ticket { get; set; } = [];
}
