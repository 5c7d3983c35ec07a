using LiteNetLib;

namespace Kayma.Server;

/// <summary>A session's connection over the transport: reliable requests on one channel, car state on the other.</summary>
internal sealed class PeerLink(NetPeer peer, PeerLink.Queue queue) : IClientLink
{
    /// <summary>One per transport: up when a packet was queued on it since its last flush, so only those are woken.</summary>
    internal sealed class Queue { public bool Pending; }

    public const byte ReliableChannel = 0;
    public const byte StateChannel = 1;

    public NetPeer Peer { get; } = peer;

    public void Send(byte[] message)
    {
        Peer.Send(message, ReliableChannel, DeliveryMethod.ReliableOrdered);
        queue.Pending = true;
    }

    public void SendState(ReadOnlySpan<byte> state)
    {
        Peer.Send(state, StateChannel, DeliveryMethod.Sequenced);
        queue.Pending = true;
    }

    public int MaxStateBytes => Peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced);

    public void Disconnect(byte[]? farewell)
    {
        if (farewell == null) Peer.Disconnect();
        else Peer.Disconnect(farewell);
    }

    /// <summary>The remote end point, as the log lines have always shown it.</summary>
    public override string ToString() => Peer.ToString();
}
