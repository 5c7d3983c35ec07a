using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Kayma.EndToEnd.Tests;

/// <summary>Runs the real game executable in a fresh data folder and reads its save back.</summary>
sealed class GameProcess : IDisposable
{
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "kayma-e2e-" + Guid.NewGuid().ToString("N"));

    public GameProcess() => Directory.CreateDirectory(DataDir);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "kayma.dll");

    /// <summary>Environment changes for the game's process; null removes a variable.</summary>
    public readonly Dictionary<string, string?> Environment = [];

    public Process Start(IEnumerable<string> args, params string[] script)
    {
        var psi = new ProcessStartInfo(System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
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
        psi.ArgumentList.Add(Executable);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        if (script.Length > 0)
        {
            var file = Path.Combine(DataDir, $"script-{Guid.NewGuid():N}.txt");
            File.WriteAllLines(file, script);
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
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish within 90 s");
        }
        // The untimed wait returns once both streams are read to their end.
        p.WaitForExit();
        return (p.ExitCode, stdout.ToString(), stderr.ToString());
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

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
