namespace Kayma.Server;

/// <summary>
/// Where a session's bytes go: a transport connection in the server, a recorder in a test or a bench. The services
/// speak only to this, so each runs without a socket.
/// </summary>
internal interface IClientLink
{
    /// <summary>Reliable and ordered: room operations, properties, chat.</summary>
    void Send(byte[] message);
    /// <summary>Sequenced, newest wins: car state, relayed from a reused buffer.</summary>
    void SendState(ReadOnlySpan<byte> state);
    /// <summary>States handed over that the transport has not sent yet; a link with no queue of its own has none.</summary>
    int StatesUnsent => 0;
    /// <summary>The largest state the path takes unfragmented.</summary>
    int MaxStateBytes { get; }
    /// <summary>Ends the connection, with a farewell when there is one.</summary>
    void Disconnect(byte[]? farewell);
}
