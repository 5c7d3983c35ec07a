using System.Net;

namespace Kayma.LoadTest;

/// <summary>What a worker of the <see cref="Swarm"/> steps: a bot of either kind.</summary>
interface ISteppedBot
{
    void Step(double now, float elapsedMs);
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
