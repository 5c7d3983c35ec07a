using System.Net;
using LiteNetLib.Layers;

namespace Kayma.Server;

/// <summary>
/// Passes every datagram through untouched and wakes the server thread as one arrives, so a relayed state waits for
/// the thread's next round only when the thread is already busy, not for a fixed sleep. It adds no byte on the wire.
/// </summary>
internal sealed class WakeLayer(ManualResetEventSlim wake) : PacketLayerBase(0)
{
    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        // Set only takes its lock when the server thread is waiting; while it works the flag is already up.
        if (!wake.IsSet) wake.Set();
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }
}
