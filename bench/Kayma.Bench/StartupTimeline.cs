using System.Diagnostics;

namespace Kayma.Bench;

/// <summary>
/// Where start-up goes: the bare raylib program, the game's first menu frame as built and as compiled ahead (and
/// another build's, if given), run in turns with KAYMA_STARTLOG set, each mark's median time from the moment the
/// process was started and its step from the mark before. The marks: the window's InitWindow, the worker beside
/// it, the first scene's build, the first frame's render and swap, the quit. Needs a display.
/// </summary>
public static class StartupTimeline
{
    public static void Run(int runs, string? other = null)
    {
        var bare = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../Kayma.RenderBench/bin/Release/net10.0/Kayma.RenderBench.dll"));
        if (!File.Exists(bare)) { Console.WriteLine($"build bench/Kayma.RenderBench first: no {bare}"); return; }
        var dir = Path.Combine(Path.GetTempPath(), "kayma-timeline-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var firstFrame = Path.Combine(dir, "first-frame.txt");
        File.WriteAllLines(firstFrame, ["frames 1", "quit"]);
        var kinds = new List<(string Name, string[] Args)> { ("bare raylib program", [bare, "first-frame"]) };
        void Game(string name, string dll) => kinds.Add((name, [dll, "--data-dir", Path.Combine(dir, name), "--script", firstFrame]));
        Game("game as built", Path.Combine(AppContext.BaseDirectory, "kayma.dll"));
        if (StartupBench.PublishAhead(Path.Combine(dir, "ahead")) is { } ahead) Game("compiled ahead", ahead);
        if (other is not null) Game("other build", other);

        var marks = kinds.Select(_ => new List<List<(string Name, int Thread, double Ms)>>()).ToArray();
        // One of each first, unmeasured: the files they read are in the page cache after it.
        for (int run = -1; run < runs; run++)
            for (int k = 0; k < kinds.Count; k++)
            {
                var log = Path.Combine(dir, $"marks-{k}.txt");
                File.Delete(log);
                var timeline = Once(kinds[k].Args, log);
                if (run >= 0) marks[k].Add(timeline);
            }
        for (int k = 0; k < kinds.Count; k++)
        {
            Console.WriteLine($"{kinds[k].Name} (median of {runs} runs: ms from the process's start, the step from the mark before, the thread)");
            double before = 0;
            foreach (var (name, thread, _) in marks[k][0])
            {
                var at = marks[k].Select(t => t.FirstOrDefault(m => m.Name == name).Ms).Where(ms => ms > 0).Order().ToList();
                if (at.Count == 0) continue;
                double median = at[at.Count / 2];
                Console.WriteLine($"  {median,8:0.0}  +{median - before,6:0.0}  {(thread == 0 ? "" : "t" + thread),4}  {name}");
                before = median;
            }
        }
        Console.WriteLine($"load {FrameTimer.Load()}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>One run's marks in the order they were made, each named once (a repeated name gets its count), and the process's end.</summary>
    static List<(string Name, int Thread, double Ms)> Once(string[] args, string log)
    {
        var info = StartupBench.Start(args);
        info.Environment["KAYMA_STARTLOG"] = log;
        long started = DateTime.UtcNow.Ticks / 10 - DateTime.UnixEpoch.Ticks / 10;
        using (var p = Process.Start(info)!)
        {
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit(TimeSpan.FromMinutes(2));
        }
        double gone = (DateTime.UtcNow.Ticks / 10 - DateTime.UnixEpoch.Ticks / 10 - started) / 1000.0;
        var result = new List<(string, int, double)>();
        var seen = new Dictionary<string, int>();
        foreach (var line in File.Exists(log) ? File.ReadAllLines(log) : [])
        {
            var parts = line.Split(' ', 3);
            if (parts.Length < 3 || !long.TryParse(parts[0], out var micros) || !int.TryParse(parts[1], out var thread)) continue;
            int n = seen[parts[2]] = seen.GetValueOrDefault(parts[2]) + 1;
            result.Add((n == 1 ? parts[2] : $"{parts[2]} #{n}", thread, (micros - started) / 1000.0));
        }
        result.Add(("process gone", 0, gone));
        return result;
    }
}
