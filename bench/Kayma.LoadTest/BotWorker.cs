using System.Globalization;
using Kayma.Protocol;

namespace Kayma.LoadTest;

/// <summary>
/// One bot process: a few hundred bots at most, so the load generator is never what saturates. Speaks to the
/// controller in lines on its standard input and output:
///   started: "ready IN-ROOM"          "count" → "count IN-ROOM LOST [REASON=N;...]"
///   "take" → "take LAG-MS RECEIVED BUCKET:N ..." (the latencies since the last take, in 0.1 ms buckets, as the peer's bots count them)
///   "quit"
/// </summary>
static class BotWorker
{
    public static int Run(string[] args)
    {
        // --worker PORTS FIRST COUNT THREADS
        var ports = args[1].Split(',').Select(int.Parse).ToArray();
        int first = int.Parse(args[2], CultureInfo.InvariantCulture), count = int.Parse(args[3], CultureInfo.InvariantCulture);
        using var swarm = new Swarm(int.Parse(args[4], CultureInfo.InvariantCulture));
        for (int made = first; made < first + count; made++)
        {
            string room = $"room{made / 8}";
            // Spread over the nodes one by one, so in a cluster most of a room's players are redirected to it.
            int port = ports[made % ports.Length];
            var bot = new Bot(room, made, ProtocolInfo.ServiceMultiplayer, swarm.LogFor(made));
            swarm.Add(bot, made);
            bot.Connect(port, $"bot{made}");
            if (made % 8 == 0)
            {
                var chat = new Bot(room, made + 1_000_000, ProtocolInfo.ServiceChat, swarm.LogFor(made));
                swarm.Add(chat, made);
                chat.Connect(port, $"bot{made}");
            }
#pragma warning disable RS0030 // pacing the connects
            if (made % 50 == 49) Thread.Sleep(20); // don't flood the handshake queue
#pragma warning restore RS0030
        }
        Console.WriteLine($"ready {count}");
        while (Console.ReadLine() is { } command)
        {
            switch (command)
            {
                case "count":
                    var bots = swarm.Bots.ToArray();
                    var reasons = string.Join(";", bots.Where(b => b.Lost && !b.InRoom).GroupBy(b => b.LostReason).Select(g => $"{g.Key.Replace(';', ',').Replace(' ', '_')}={g.Count()}"));
                    Console.WriteLine($"count {bots.Count(b => b.InRoom)} {bots.Count(b => b.Lost && !b.InRoom)} {reasons}");
                    break;
                case "take":
                    var hist = Histogram.Of(swarm.TakeSamples());
                    var cells = hist.Select((n, i) => (n, i)).Where(c => c.n > 0).Select(c => $"{c.i}:{c.n}");
                    Console.WriteLine($"take {swarm.WorstLagMs().ToString("F1", CultureInfo.InvariantCulture)} {hist.Sum()} {string.Join(' ', cells)}");
                    break;
                case "quit":
                    return 0;
            }
        }
        return 0;
    }
}

/// <summary>Latencies in 0.1 ms buckets up to 2 s, and percentiles read off them: the peer's bots count the same way.</summary>
static class Histogram
{
    public const int Buckets = 20000;

    public static long[] Of(IEnumerable<double> seconds)
    {
        var hist = new long[Buckets];
        foreach (var s in seconds) hist[Math.Clamp((int)(s * 10_000), 0, Buckets - 1)]++;
        return hist;
    }

    public static double Percentile(long[] hist, double q)
    {
        long total = hist.Sum(), target = (long)(total * q), seen = 0;
        for (int i = 0; i < hist.Length; i++)
        {
            seen += hist[i];
            if (seen > target) return i / 10.0;
        }
        return double.NaN;
    }
}
