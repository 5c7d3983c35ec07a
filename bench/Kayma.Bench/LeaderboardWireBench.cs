using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Kayma.Protocol;
using Kayma.Server;

namespace Kayma.Bench;

/// <summary>
/// "leaderboards wire": submissions through a real node, as players send them. Bare connections of the leaderboard
/// service, each on a transport of its own in manual mode (hundreds without a thread each), send a chain at the
/// rate given (a player's is capped at 20 a second; the bench lifts the cap for fewer, busier clients) to a node that runs alone on a SQLite file, or on Redis; the
/// time from sending to the answer is each submission's latency. Goal: 10,000 a second with p99 at most 5 ms.
/// </summary>
public static class LeaderboardWireBench
{
    sealed class Client
    {
        public readonly int Index;
        public readonly EventBasedNetListener Events = new();
        public NetManager Net = null!;
        public NetPeer Peer = null!;
        public readonly Queue<long> Sent = new();
        public bool Up;
        public double NextSend;
        public static List<double> Took = [];
        public static int Refused;

        public Client(int index)
        {
            Index = index;
            Events.PeerConnectedEvent += _ => Up = true;
            Events.PeerDisconnectedEvent += (_, _) => Up = false;
            Events.NetworkReceiveEvent += Receive;
            Events.ConnectionRequestEvent += request => request.Reject();
        }

        void Receive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
        {
            if (!MessageCodec.TryDecode(reader.GetRemainingBytesSpan(), out var m) || Sent.Count == 0) return;
            if (m is ScoreRefused) Refused++;
            if (m is ScoreAccepted or ScoreRefused or LeaderboardPage) Took.Add(Stopwatch.GetElapsedTime(Sent.Dequeue()).TotalMilliseconds);
        }
    }

    /// <param name="control">Asks for the page of a map without a board instead, which the node answers without its store: the transport's and the bench's own share of the latency.</param>
    public static void Run(int clients, double seconds, string? redis, double perClient, bool control = false)
    {
        var dir = Directory.CreateTempSubdirectory("kayma-wirebench-");
        try
        {
            var settings = new ServerSettings
            {
                LeaderboardFile = Path.Combine(dir.FullName, "leaderboards.db"), MaxConnectionsPerAddress = clients + 10,
                Redis = redis ?? "", AllowDefaultClusterKey = true,
                // Fewer, busier clients than players keep the bench's own loop from being what is measured.
                RequestsPerSecond = Math.Max(20, perClient * 1.25), RequestBurst = Math.Max(60, perClient * 2),
            };
            using var node = EmbeddedServer.Start(IPAddress.Loopback, 0, settings);
            var all = Enumerable.Range(0, clients).Select(i => new Client(i)).ToArray();
            foreach (var c in all)
            {
                c.Net = new NetManager(c.Events) { ChannelsCount = 2, AutoRecycle = true, IPv6Enabled = false };
                c.Net.StartInManualMode(0);
                var hello = MessageCodec.EncodeValue(new ConnectRequest { Service = ProtocolInfo.ServiceLeaderboards, GameVersion = ProtocolInfo.GameVersion, Name = "b" + c.Index });
                c.Peer = c.Net.Connect(new IPEndPoint(IPAddress.Loopback, node.Port), hello)!;
            }
            var clock = Stopwatch.StartNew();
            double last = 0;
            void Step()
            {
                double now = clock.Elapsed.TotalSeconds;
                int elapsedMs = (int)((now - last) * 1000);
                if (elapsedMs > 0) last = now;
                foreach (var c in all) { c.Net.ManualUpdate(Math.Max(elapsedMs, 0)); c.Net.PollEvents(); }
            }
            while (all.Any(c => !c.Up) && clock.Elapsed < TimeSpan.FromSeconds(60)) Step();
            Console.WriteLine($"{all.Count(c => c.Up)} of {clients} connected in {clock.Elapsed.TotalSeconds:0.0} s");

            // Spread over the second.
            double start = clock.Elapsed.TotalSeconds;
            foreach (var c in all) c.NextSend = start + c.Index / (double)clients / perClient;
            int sent = 0, warm = 0;
            double warmUntil = start + 2, end = start + 2 + seconds;
            while (clock.Elapsed.TotalSeconds < end)
            {
                double now = clock.Elapsed.TotalSeconds;
                if (warm == 0 && now >= warmUntil) { Client.Took.Clear(); warm = sent; }
                foreach (var c in all)
                {
                    if (now < c.NextSend || !c.Up) continue;
                    c.NextSend += 1 / perClient;
                    float score = 100 + sent % 100_000;
                    c.Sent.Enqueue(Stopwatch.GetTimestamp());
                    IMessage m = control ? new GetLeaderboard { Map = "none" } : new SubmitScore { Map = "oyunsahnesi" + (1 + sent % 3), Name = "b" + c.Index, Score = score, ChainSeconds = score / 100f, DriveSeconds = score / 50f, Queued = true };
                    c.Peer.Send(MessageCodec.Encode(m), 0, DeliveryMethod.ReliableOrdered);
                    sent++;
                }
                Step();
            }
            double answered = Client.Took.Count;
            var sorted = Client.Took.ToArray();
            Array.Sort(sorted);
            double At(double q) => sorted.Length == 0 ? double.NaN : sorted[(int)Math.Min(sorted.Length - 1, q * sorted.Length)];
            Console.WriteLine($"{(control ? "control (no store)" : redis is null ? "sqlite" : "redis " + redis)}, {clients} clients at {perClient:0}/s: {answered / seconds:N0} answered a second " +
                $"({(sent - warm) / seconds:N0} sent), {Client.Refused} refused; latency p50 {At(0.5):0.00} ms, p99 {At(0.99):0.00} ms, max {(sorted.Length > 0 ? sorted[^1] : double.NaN):0.00} ms");
            Console.WriteLine($"  server: {node.Server.Metrics.DroppedClients} clients dropped, tick {node.Server.Metrics.LastTickSeconds * 1000:0.00} ms");
            foreach (var c in all) c.Net.Stop();
        }
        finally { dir.Delete(recursive: true); }
    }
}
