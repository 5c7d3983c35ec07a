using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kayma.Bench;

/// <summary>
/// Start-up, process by process, runs of each kind in turn: a bare raylib program opening a window and drawing one
/// frame, the game drawing its first menu frame (windowed, then quitting), and the game headless from start to a
/// quit at the menu; each twice, as built (every method waits for the JIT) and as the play command publishes it
/// ahead (ReadyToRun, self-contained, one composite image; published here into a temporary folder first). Wall-clock time
/// from starting the process to its exit; medians. Needs a display, and Kayma.RenderBench built beside this bench
/// (its "first-frame" mode is the bare program).
/// </summary>
public static class StartupBench
{
    public static void Run(int runs, string? other = null)
    {
        var bare = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../Kayma.RenderBench/bin/Release/net10.0/Kayma.RenderBench.dll"));
        var game = Path.Combine(AppContext.BaseDirectory, "kayma.dll");
        if (!File.Exists(bare)) { Console.WriteLine($"build bench/Kayma.RenderBench first: no {bare}"); return; }
        var dir = Path.Combine(Path.GetTempPath(), "kayma-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var firstFrame = Path.Combine(dir, "first-frame.txt");
        File.WriteAllLines(firstFrame, ["frames 1", "quit"]);
        var quit = Path.Combine(dir, "quit.txt");
        File.WriteAllLines(quit, ["quit"]);
        var ahead = PublishAhead(Path.Combine(dir, "ahead"));
        var kinds = new List<(string Name, string[] Args)>
        {
            ("bare raylib program, one frame", [bare, "first-frame"]),
            ("game, first menu frame (window)", [game, "--data-dir", Path.Combine(dir, "w"), "--script", firstFrame]),
            ("game, headless start to quit", [game, "--headless", "--data-dir", Path.Combine(dir, "h"), "--script", quit]),
        };
        if (ahead is not null)
        {
            kinds.Add(("compiled ahead, first menu frame", [ahead, "--data-dir", Path.Combine(dir, "aw"), "--script", firstFrame]));
            kinds.Add(("compiled ahead, headless to quit", [ahead, "--headless", "--data-dir", Path.Combine(dir, "ah"), "--script", quit]));
        }
        // Another build of the game (an earlier one, say) measured in the same turns.
        int otherAt = kinds.Count;
        if (other is not null)
        {
            kinds.Add(("other build, first menu frame", [other, "--data-dir", Path.Combine(dir, "ow"), "--script", firstFrame]));
            kinds.Add(("other build, headless to quit", [other, "--headless", "--data-dir", Path.Combine(dir, "oh"), "--script", quit]));
        }
        var times = kinds.Select(_ => new List<double>()).ToArray();
        // One of each first, unmeasured: the files they read are in the page cache after it.
        for (int run = -1; run < runs; run++)
            for (int k = 0; k < kinds.Count; k++)
            {
                double s = Seconds(kinds[k].Args);
                if (run >= 0) times[k].Add(s);
            }
        var medians = times.Select(t => t.Order().ElementAt(t.Count / 2)).ToArray();
        for (int k = 0; k < kinds.Count; k++)
            Console.WriteLine($"{kinds[k].Name,-34} median {medians[k]:0.000} s  (min {times[k].Min():0.000}, max {times[k].Max():0.000}, {runs} runs)");
        Console.WriteLine($"game's first menu frame / bare program's first frame: {medians[1] / medians[0]:0.00}x" +
            (ahead is null ? "" : $"; compiled ahead: {medians[3] / medians[0]:0.00}x") +
            (other is null ? "" : $"; the other build's: {medians[otherAt] / medians[0]:0.00}x") + $"; load {FrameTimer.Load()}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The game published for this machine into the folder as the play command publishes it (the project's
    /// PublishAhead: self-contained, one composite image compiled ahead); its executable, or null when the publish fails.
    /// </summary>
    internal static string? PublishAhead(string folder)
    {
        var project = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Kayma/Kayma.csproj"));
        if (!File.Exists(project)) { Console.WriteLine($"no {project}: the compiled-ahead game is left out"); return null; }
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "msbuild", project, "-restore", "-t:PublishAhead", "-p:Configuration=Release", "-p:AheadDir=" + folder, "-nologo" })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(TimeSpan.FromMinutes(10));
        var exe = Path.Combine(folder, OperatingSystem.IsWindows() ? "kayma.exe" : "kayma");
        if (p.ExitCode == 0 && File.Exists(exe)) return exe;
        Console.WriteLine($"the compiled-ahead publish failed; it is left out:{Environment.NewLine}{output}");
        return null;
    }

    /// <summary>A program to start: a .dll through dotnet, anything else (a self-contained publish's executable) as it is.</summary>
    internal static ProcessStartInfo Start(string[] args)
    {
        bool dll = args[0].EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(dll ? "dotnet" : args[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in dll ? args : args[1..]) info.ArgumentList.Add(a);
        return info;
    }

    static double Seconds(string[] args)
    {
        var info = Start(args);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(TimeSpan.FromMinutes(2));
        return clock.Elapsed.TotalSeconds;
    }
}
