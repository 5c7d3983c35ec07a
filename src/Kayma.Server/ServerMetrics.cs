namespace Kayma.Server;

/// <summary>Counters the server thread bumps and anyone may read (the metrics page, tests).</summary>
public sealed class ServerMetrics
{
    long clusterRooms, clusterPlayers, redisUp = -1, redirects, badTickets;
    long chatHistoryBytes, chatLinesRefused;
    long waiting, resumed;
    long statesSkipped;
    long connections, rooms, messagesIn, messagesOut, bytesIn, bytesOut, dropped, spoofed, refused, ticks, tickTicksTotal, lastTickTicks;

    public long Connections => Interlocked.Read(ref connections);
    /// <summary>Sessions whose connection was lost, waiting for their client to take them back.</summary>
    public long SessionsWaiting => Interlocked.Read(ref waiting);
    public long SessionsResumed => Interlocked.Read(ref resumed);
    public long Rooms => Interlocked.Read(ref rooms);
    public long MessagesIn => Interlocked.Read(ref messagesIn);
    public long MessagesOut => Interlocked.Read(ref messagesOut);
    public long BytesIn => Interlocked.Read(ref bytesIn);
    public long BytesOut => Interlocked.Read(ref bytesOut);
    /// <summary>Clients the server dropped for bad packets or broken limits.</summary>
    public long DroppedClients => Interlocked.Read(ref dropped);
    public long SpoofedStates => Interlocked.Read(ref spoofed);
    /// <summary>Copies of car states not sent, superseded in their round or held back from a room-mate whose transport was behind; a newer one followed.</summary>
    public long SkippedStates => Interlocked.Read(ref statesSkipped);
    public long RefusedConnections => Interlocked.Read(ref refused);
    /// <summary>Rooms and players of the whole cluster; -1 connected means the node runs alone.</summary>
    public long ClusterRooms => Interlocked.Read(ref clusterRooms);
    public long ClusterPlayers => Interlocked.Read(ref clusterPlayers);
    public long RedisConnected => Interlocked.Read(ref redisUp);
    public long Redirects => Interlocked.Read(ref redirects);
    public long BadTickets => Interlocked.Read(ref badTickets);
    /// <summary>Estimated bytes of the chat history the node keeps.</summary>
    public long ChatHistoryBytes => Interlocked.Read(ref chatHistoryBytes);
    /// <summary>Chat lines refused by their channel's rate.</summary>
    public long ChatLinesRefused => Interlocked.Read(ref chatLinesRefused);
    public long Ticks => Interlocked.Read(ref ticks);
    public double TickSecondsTotal => Interlocked.Read(ref tickTicksTotal) / (double)System.Diagnostics.Stopwatch.Frequency;
    public double LastTickSeconds => Interlocked.Read(ref lastTickTicks) / (double)System.Diagnostics.Stopwatch.Frequency;

    internal void SetConnections(long n) => Interlocked.Exchange(ref connections, n);
    internal void SetWaiting(long n) => Interlocked.Exchange(ref waiting, n);
    internal void Resumed() => Interlocked.Increment(ref resumed);
    internal void SetRooms(long n) => Interlocked.Exchange(ref rooms, n);
    internal void In(int bytes) { Interlocked.Increment(ref messagesIn); Interlocked.Add(ref bytesIn, bytes); }
    internal void Out(int bytes, int copies = 1) { Interlocked.Add(ref messagesOut, copies); Interlocked.Add(ref bytesOut, (long)bytes * copies); }
    internal void SetCluster(long rooms, long players, bool connected)
    {
        Interlocked.Exchange(ref clusterRooms, rooms);
        Interlocked.Exchange(ref clusterPlayers, players);
        Interlocked.Exchange(ref redisUp, connected ? 1 : 0);
    }
    internal void SetChatHistory(long bytes) => Interlocked.Exchange(ref chatHistoryBytes, bytes);
    internal void ChatLineRefused() => Interlocked.Increment(ref chatLinesRefused);
    internal void Redirected() => Interlocked.Increment(ref redirects);
    internal void BadTicket() => Interlocked.Increment(ref badTickets);
    internal void Dropped() => Interlocked.Increment(ref dropped);
    internal void Spoofed() => Interlocked.Increment(ref spoofed);
    internal void StatesSkipped(int copies) => Interlocked.Add(ref statesSkipped, copies);
    internal void Refused() => Interlocked.Increment(ref refused);
    internal void Tick(long stopwatchTicks)
    {
        Interlocked.Increment(ref ticks);
        Interlocked.Add(ref tickTicksTotal, stopwatchTicks);
        Interlocked.Exchange(ref lastTickTicks, stopwatchTicks);
    }
}
