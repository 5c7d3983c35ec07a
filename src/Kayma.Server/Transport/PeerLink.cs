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

    // The transport counts only its reliable queues, so the state queue is counted here: states handed over (the
    // server thread's), and how many of them had been handed when the send thread last sent this peer a datagram
    // (it sends a peer everything queued for it in one pass).
    long handed, sentUpTo;

    public void Send(byte[] message)
    {
        Peer.Send(message, ReliableChannel, DeliveryMethod.ReliableOrdered);
        queue.Pending = true;
    }

    public void SendState(ReadOnlySpan<byte> state)
    {
        Peer.Send(state, StateChannel, DeliveryMethod.Sequenced);
        Volatile.Write(ref handed, handed + 1);
        queue.Pending = true;
    }

    public int StatesUnsent => (int)(handed - Volatile.Read(ref sentUpTo));

    /// <summary>The send thread sent this peer a datagram: what was queued for it has left.</summary>
    internal void Sent() => Volatile.Write(ref sentUpTo, Volatile.Read(ref handed));

    public int MaxStateBytes => Peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced);

    public void Disconnect(byte[]? farewell)
    {
        if (farewell == null) Peer.Disconnect();
        else Peer.Disconnect(farewell);
    }

    /// <summary>The remote end point, as the log lines have always shown it.</summary>
    public override string ToString() => Peer.ToString();
}
