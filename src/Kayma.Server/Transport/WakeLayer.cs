using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Kayma.Server;

/// <summary>
/// Passes every datagram through untouched and wakes the server thread as one arrives, so a relayed state waits for
/// the thread's next round only when the thread is already busy, not for a fixed sleep. Outgoing, it tells a peer's
/// link that its queue has left. It adds no byte on the wire.
/// </summary>
internal sealed class WakeLayer(ManualResetEventSlim wake) : PacketLayerBase(0)
{
    /// <summary>Whether this thread sends only answers (the receive threads' pongs) while the peer's queue stays put.</summary>
    [ThreadStatic] static int answersOnly;

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        // Set only takes its lock when the server thread is waiting; while it works the flag is already up.
        if (!wake.IsSet) wake.Set();
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        // A session taken back on a new connection leaves its old peer behind, tagged still.
        if (endPoint is NetPeer { Tag: Session { Link: PeerLink link } } peer && link.Peer == peer && !AnswersOnly()) link.Sent();
    }

    /// <summary>
    /// A receive thread answers a ping at once, whatever waits in the queue. Known by name once per thread: were the
    /// name to change, its answers would only count the queue as sent a little early, once a second.
    /// </summary>
    static bool AnswersOnly()
    {
        if (answersOnly == 0) answersOnly = Thread.CurrentThread.Name?.StartsWith("ReceiveThread", StringComparison.Ordinal) == true ? 1 : -1;
        return answersOnly > 0;
    }
}
