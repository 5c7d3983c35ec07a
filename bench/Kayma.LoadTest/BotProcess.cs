/*
 * Runs one process's share of the load and measures it. Run builds players for a range of indices,
 * hands them to a Swarm that steps them, and waits up to 30 s for them to get in or drop out. The
 * calling thread then only sleeps and takes readings on either side of the hold, all bots sharing
 * one LatencyLog. Standard output carries the controller's lines, so diagnostics go to standard
 * error.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Kayma.Protocol;

namespace Kayma.LoadTest;

/// <summary>
/// One bot process of the fleet (<c>--bot-process</c>): a few hundred bots on a couple of threads, speaking the
/// same lines to the controller as the peer's bots.js: "ready IN FAILED", "measuring", "done", then a JSON histogram
/// and the process's own CPU time over the window.
/// </summary>
static class BotProcess
{
    public static int Run(string[] args)
    {
        var targets = Arg(args, "--targets").Split(',').Select(IPEndPoint.Parse).ToArray();
        int first = int.Parse(Arg(args, "--first")), count = int.Parse(Arg(args, "--count"));
        double hold = double.Parse(Arg(args, "--hold"));
        string prefix = Arg(args, "--room-prefix");
        Bot.SendStates = !args.Contains("--idle");
        var log = new LatencyLog();
        using var swarm = new Swarm(int.Parse(Arg(args, "--threads")));
        var mine = new List<Bot>();
        // Indices run across the whole fleet, so neighbouring processes can share a room: bots 200
        // to 299 fill rooms 25 to 37, and room 37 also takes bots 300 to 303 from the next
        // process.
        for (int i = first; i < first + count; i++)
        {
            string room = $"{prefix}{i / 8}";
            var target = targets[i % targets.Length];
            var bot = new Bot(room, i, ProtocolInfo.ServiceMultiplayer, log);
            mine.Add(bot);
            swarm.Add(bot, i);
            bot.Connect(target, $"bot{i}");
            if (i % 8 == 0)
            {
                // A chat connection for the room's first player, under the same name. The offset
                // gives it another random seed than the player's, and it stays out of "mine", so
                // the ready counts cover players alone.
                var chat = new Bot(room, i + 1_000_000, ProtocolInfo.ServiceChat, log);
                swarm.Add(chat, i);
                chat.Connect(target, $"bot{i}");
            }
#pragma warning disable RS0030 // paced as bots.js paces its joins: 25 every 20 ms
            if ((i - first) % 25 == 24) Thread.Sleep(20);
#pragma warning restore RS0030
        }
        var sw = Stopwatch.StartNew();
#pragma warning disable RS0030 // polling the bots up to bots.js's 30 s bound
        while (mine.Count(b => b.InRoom || b.Lost) < count && sw.Elapsed.TotalSeconds < 30) Thread.Sleep(50);
#pragma warning restore RS0030
        // Counted once, before the window: the final JSON repeats this figure, so a bot lost
        // during the hold does not change it. Bots still joining after 30 s count as failed.
        int inRoom = mine.Count(b => b.InRoom);
        Console.WriteLine($"ready {inRoom} {count - inRoom}");
        foreach (var g in mine.Where(b => !b.InRoom).GroupBy(b => b.LostReason))
            Console.Error.WriteLine($"  {g.Count()} bot(s) out: {(g.Key == "" ? "never got in" : g.Key)}");
#pragma warning disable RS0030 // the same settling second and measured window as bots.js, in wall time
        Thread.Sleep(1000);
        // The result is dropped on purpose, to keep latencies from joining and settling out of the
        // measured histogram.
        log.Take();
        swarm.WorstLagMs();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var queue0 = RunQueue.Of(Environment.ProcessId);
        Console.WriteLine("measuring");
        Thread.Sleep(TimeSpan.FromSeconds(hold));
#pragma warning restore RS0030
        var hist = log.Take();
        if (swarm.Polled is > 0 and var polled) Console.Error.WriteLine($"  {polled} bot(s) polled every millisecond: their sockets could not be watched");
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
        double lag = swarm.WorstLagMs();
        var queue = RunQueue.Of(Environment.ProcessId);
        Console.WriteLine("done");
        // The histogram's text is parsed again so that it nests as JSON instead of becoming a
        // quoted string.
        Console.WriteLine(JsonSerializer.Serialize(new { inRoom, failed = count - inRoom, received = hist.Sum(), cpuMs, lagMs = lag, threads = swarm.Threads, runS = queue.Run - queue0.Run, waitS = queue.Wait - queue0.Wait, hist = JsonDocument.Parse(LatencyLog.ToJson(hist)).RootElement }));
        // Still driving until the tester closes our input (it reads the server's memory meanwhile), as bots.js does.
        Task.Run(() => Console.In.ReadToEnd()).Wait(TimeSpan.FromSeconds(15));
        return 0;
    }

    static string Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{name} is missing");
    }
}
