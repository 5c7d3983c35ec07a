using System.Diagnostics;
using Kayma.Protocol;
using Kayma.Server;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kayma.Bench;

/// <summary>
/// Car state through the server's own receive path (router, room service, re-encoding, fan-out) to links that only
/// count, in full rooms of 8: managed bytes allocated per relayed state (0 expected) and states relayed a second.
/// </summary>
static class RelayBench
{
    const int Rooms = 50, PerRoom = 8, Rounds = 200;

    /// <summary>Counts, keeps nothing: the transport's part is LiteNetLib's pooled send.</summary>
    sealed class CountingLink : IClientLink
    {
        public long States;
        public void Send(byte[] message) { }
        public void SendState(ReadOnlySpan<byte> state) => States++;
        public int MaxStateBytes => 1200;
        public void Disconnect(byte[]? farewell) { }
    }

    public static void Run()
    {
        // Set up: rooms of 8, every player with its car, rates far past what the bench sends.
        var settings = new ServerSettings { StateBurst = 1e12, StatesPerSecond = 1e12 };
        using var services = new ServerServices(settings, NullLogger.Instance, new ServerMetrics(), new InProcessRoomDirectory(), null);
        var players = new List<(Session Session, CountingLink Link, byte[] State)>();
        for (int r = 0; r < Rooms; r++)
            for (int p = 0; p < PerRoom; p++)
            {
                var link = new CountingLink();
                var s = new Session(link, ProtocolInfo.ServiceMultiplayer, $"r{r}p{p}", settings);
                services.Started(s);
                Receive(services, s, p == 0 ? new CreateRoom { Name = $"r{r}", MaxPlayers = PerRoom } : new JoinRoom { Name = $"r{r}" });
                int view = s.Number * ViewIds.Block + 1;
                Receive(services, s, new SpawnObject { ViewId = view, Template = "polis" });
                var state = MessageCodec.Encode(new ObjectState
                {
                    ViewId = view, Time = 1.5, Position = new(p, 0, r), Velocity = new(0, 0, 20), Extra = [200, 0, 128, 1, 0, 0],
                });
                players.Add((s, link, state));
            }
        if (players.Any(x => x.Session.Room == null)) throw new InvalidOperationException("a bench player has no room");

        // Measure: every player sends one state a round, as at 20 Hz; the first rounds warm the code up.
        Round(services, players, Rounds);
        long copiesBefore = players.Sum(x => x.Link.States);
        var clock = new Stopwatch();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        Round(services, players, Rounds);
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        long states = (long)Rounds * players.Count, copies = players.Sum(x => x.Link.States) - copiesBefore;

        Console.WriteLine($"relay: {states} states from {players.Count} players in rooms of {PerRoom}, {copies} copies sent ({copies / (double)states:0.0} a state)");
        Console.WriteLine($"  bytes allocated per relayed state: {bytes / (double)states:0.00} ({bytes} in all)");
        Console.WriteLine($"  states relayed a second on one thread: {states / clock.Elapsed.TotalSeconds:0} ({clock.Elapsed.TotalMilliseconds * 1e6 / states:0} ns a state), load average {LoadAverage()}");
    }

    static void Round(ServerServices services, List<(Session Session, CountingLink Link, byte[] State)> players, int rounds)
    {
        for (int i = 0; i < rounds; i++)
            foreach (var (s, _, state) in players) services.Router.Receive(s, state);
    }

    static void Receive(ServerServices services, Session s, IMessage m)
    {
        services.Router.Receive(s, MessageCodec.Encode(m));
        services.Inbox.Drain();
    }

    static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
}
