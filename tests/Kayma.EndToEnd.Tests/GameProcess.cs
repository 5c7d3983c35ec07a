using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Kayma.EndToEnd.Tests;

/// <summary>
/// Runs the real game executable in a fresh data folder and reads its save back. An ERROR line in its log fails the
/// test unless it was expected.
/// </summary>
sealed class GameProcess : IDisposable
{
    readonly ExpectedErrors expected = new();

    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "kayma-e2e-" + Guid.NewGuid().ToString("N"));

    public GameProcess() => Directory.CreateDirectory(DataDir);

    /// <summary>A game on a data folder of the test's own choosing (a small disk, a folder it breaks).</summary>
    public GameProcess(string dataDir)
    {
        DataDir = dataDir;
        Directory.CreateDirectory(DataDir);
    }

    /// <summary>A command the game is started through, e.g. setpriv to drop root's rights.</summary>
    public string[] Wrapper = [];

    readonly List<string> scripts = [];

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "kayma.dll");

    /// <summary>Generous: a loaded machine can be slow to start a game and to run its script.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    /// <summary>Environment changes for the game's process; null removes a variable.</summary>
    public readonly Dictionary<string, string?> Environment = [];

    /// <summary>A packaged game's own executable, started as it is instead of the build's kayma.dll through dotnet.</summary>
    public string? Packaged;

    public Process Start(IEnumerable<string> args, params string[] script)
    {
        var host = Packaged ?? System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(Wrapper.Length > 0 ? Wrapper[0] : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Number texts follow the culture in effect; pin it so "1,000" reads the same on every machine.
        psi.Environment["LC_ALL"] = "C.UTF-8";
        psi.Environment["LANG"] = "C.UTF-8";
        foreach (var (name, value) in Environment)
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        foreach (var w in Wrapper.Skip(1)) psi.ArgumentList.Add(w);
        if (Wrapper.Length > 0) psi.ArgumentList.Add(host);
        if (Packaged is null) psi.ArgumentList.Add(Executable);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        if (script.Length > 0)
        {
            var file = Path.Combine(Path.GetTempPath(), $"kayma-e2e-script-{Guid.NewGuid():N}.txt");
            File.WriteAllLines(file, script);
            scripts.Add(file);
            psi.ArgumentList.Add("--script");
            psi.ArgumentList.Add(file);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    public (int Code, string Out, string Err) Run(IEnumerable<string> args, params string[] script)
    {
        using var p = Start(args, script);
        var (stdout, stderr) = (new StringBuilder(), new StringBuilder());
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {Limit.TotalSeconds} s");
        }
        // The untimed wait returns once both streams are read to their end.
        p.WaitForExit();
        return (p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Polls until the condition holds (a line in the log, say); fails once the game has ended or the limit is up.</summary>
    public static async Task UntilAsync(Func<bool> condition, Process game, string what, Func<string>? detail = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (game.HasExited || watch.Elapsed > Limit)
                Assert.Fail($"{(game.HasExited ? "the game ended" : "timed out")} waiting for: {what}\n{detail?.Invoke()}");
            await Task.Delay(50);
        }
    }

    /// <summary>Waits for a started game to end by itself; killed and failed past the limit.</summary>
    public static async Task ExitAsync(Process game, string what)
    {
        try { await game.WaitForExitAsync().WaitAsync(Limit); }
        catch (TimeoutException)
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail($"{what} did not finish within {Limit.TotalSeconds} s");
        }
    }

    public (int Code, string Out, string Err) RunHeadless(params string[] script) => Run(["--headless", "--seed", "3"], script);

    public string LogText => File.Exists(Path.Combine(DataDir, "kayma.log")) ? File.ReadAllText(Path.Combine(DataDir, "kayma.log")) : "";

    /// <summary>Reads one stored value straight from save.db, as a tool would.</summary>
    public (string Kind, object Value)? Saved(string key)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(DataDir, "save.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT kind, value FROM settings WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return (r.GetString(0), r.GetValue(1));
    }

    public float SavedFloat(string key) => Saved(key) is ("float", var v) ? Convert.ToSingle(v) : float.NaN;
    /// <summary>As the game reads it: a missing key reads 0.</summary>
    public int SavedInt(string key) => Saved(key) is ("int", var v) ? Convert.ToInt32(v) : 0;

    /// <summary>The test provokes an ERROR line containing this text.</summary>
    public void ExpectError(string fragment) => expected.Add(fragment);

    public void Dispose()
    {
        foreach (var s in scripts) File.Delete(s);
        try
        {
            var errors = LogText.Split('\n').Where(l => l.StartsWith("ERROR ", StringComparison.Ordinal)).Select(l => l["ERROR ".Length..]);
            expected.Check(errors, "the game's log");
        }
        finally
        {
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
