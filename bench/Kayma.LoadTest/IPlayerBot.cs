using System.Net;
using LiteNetLib;

namespace Kayma.LoadTest;

/// <summary>What a worker of the <see cref="Swarm"/> steps: a bot of either kind.</summary>
interface ISteppedBot
{
    /// <summary>Takes in what has arrived, sends what is due; <paramref name="now"/> is <see cref="Bot.Now"/>.</summary>
    void Step(double now);
    /// <summary>When the bot next needs a step though nothing arrives for it: a send, the transport's upkeep.</summary>
    double DueAt { get; }
    /// <summary>The transport whose sockets wake the bot when a datagram arrives; null for a bot that is polled.</summary>
    NetManager? Transport { get; }
    void Stop();
    bool Stopped { get; }
}

/// <summary>A player of the cross-host run as its host watches it, whether it speaks the protocol or drives the client library.</summary>
interface IPlayerBot : ISteppedBot
{
    string Room { get; }
    /// <summary>Where the relay latencies of the states it hears go.</summary>
    LatencyLog Log { get; set; }
    /// <summary>The node its connection is on now.</summary>
    IPEndPoint? Node { get; }
    /// <summary>When a room-mate's car state last arrived (<see cref="Bot.Now"/>); NaN before the first.</summary>
    double LastHeard { get; }
    bool InRoom { get; }
    /// <summary>Why it is out, when it is.</summary>
    string LostReason { get; }
}
