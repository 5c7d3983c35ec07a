using System.Diagnostics;
using Kayma.Protocol;

namespace Kayma.LoadTest;

/// <summary>
/// What a redirect adds to joining a room: with two nodes sharing a Redis, the time from connecting to
/// the room's welcome for a joiner of the room's own node and for one sent over from the other node.
/// </summary>
static class RedirectLatency
{
    public static int Run(string serverDll, IEnumerable<string> environment, int joins)
    {
        Bot.SendStates = false;
        using var nodes = new Nodes(serverDll, 2, environment);
        var log = new LatencyLog();
        var local = new List<double>();
        var redirected = new List<double>();
        for (int i = 0; i < joins; i++)
        {
            string room = $"lat{i}";
            var host = new Bot(room, i, ProtocolInfo.ServiceMultiplayer, log);
            host.Connect(nodes.Ports[0], $"host{i}");
            if (!Drive([host])) { Console.WriteLine($"host {i} never got in"); return 1; }
            // Alternate the order so neither kind always goes first.
            var here = new Bot(room, i, ProtocolInfo.ServiceMultiplayer, log);
            var there = new Bot(room, i, ProtocolInfo.ServiceMultiplayer, log);
            (Bot, int, string)[] order = i % 2 == 0 ? [(here, 0, "here"), (there, 1, "there")] : [(there, 1, "there"), (here, 0, "here")];
            foreach (var (bot, node, tag) in order)
            {
                bot.Connect(nodes.Ports[node], $"{tag}{i}");
                if (!Drive([host, bot])) { Console.WriteLine($"{tag} {i} never got in"); return 1; }
            }
            if (!there.Redirected) { Console.WriteLine("the joiner of the other node was not redirected"); return 1; }
            local.Add(here.JoinSeconds);
            redirected.Add(there.JoinSeconds);
            foreach (var b in new[] { host, here, there }) b.Stop();
        }
        var (l50, l99, _) = LatencyLog.Percentiles(local);
        var (r50, r99, _) = LatencyLog.Percentiles(redirected);
        Console.WriteLine($"join on the room's node      ({joins}): p50 {l50,6:F2} ms  p99 {l99,6:F2} ms");
        Console.WriteLine($"join through the other node  ({joins}): p50 {r50,6:F2} ms  p99 {r99,6:F2} ms");
        Console.WriteLine($"a redirect adds about {r50 - l50:F2} ms at p50");
        return 0;
    }

    /// <summary>Steps the bots in a tight loop until the last one is in its room, for at most five seconds.</summary>
    static bool Drive(Bot[] bots)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 5)
        {
            foreach (var b in bots) b.Step(Bot.Now);
            if (bots[^1].InRoom) return true;
            Thread.Yield();
        }
        return false;
    }
}
