using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Kayma.TestSupport;

/// <summary>
/// The standalone kayma-server on a UDP port the system picks (--port 0), ready once it has printed the port it
/// listens on: no port is guessed and no fixed time is waited. Killed on dispose, when an error line it printed
/// fails the test unless it was expected.
/// </summary>
public sealed partial class ServerHostProcess : IDisposable
{
    /// <summary>Generous: a loaded machine can take long to start a .NET process.</summary>
    public static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(2);

    readonly Process process;
    readonly StringBuilder output = new();
    readonly TaskCompletionSource<int> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly List<string> errors = [];
    /// <summary>The boards' file of this run, unless the test names its own: never one left beside the build.</summary>
    readonly string? boardsFolder;
    readonly ExpectedErrors expected = new();
    bool errorNext;

    public int Port { get; private set; }
    public Process Process => process;
    public string Output { get { lock (output) return output.ToString(); } }

    [GeneratedRegex(@"listening on [^\s:]+:(\d+)")]
    private static partial Regex ListeningLine();

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SendSignal(int pid, int signal);

    ServerHostProcess(IEnumerable<string> args, (string Key, string? Value)[] environment, string[]? packaged = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "../../../../../src/Kayma.Server.Host/bin",
            new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name, "net10.0/kayma-server.dll");
        if (packaged is null && !File.Exists(dll)) throw new FileNotFoundException("kayma-server is not built", dll);
        var psi = new ProcessStartInfo(packaged?[0] ?? Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in packaged?[1..] ?? [dll]) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--port");
        psi.ArgumentList.Add("0");
        var given = args.ToArray();
        foreach (var a in given) psi.ArgumentList.Add(a);
        if (!given.Contains("--leaderboards"))
        {
            boardsFolder = Directory.CreateTempSubdirectory("kayma-server-boards-").FullName;
            psi.ArgumentList.Add("--leaderboards");
            psi.ArgumentList.Add(Path.Combine(boardsFolder, "leaderboards.db"));
        }
        foreach (var (k, v) in environment)
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        process = new Process { StartInfo = psi, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) => Seen(e.Data);
        process.ErrorDataReceived += (_, e) => Seen(e.Data);
        process.Exited += (_, _) => listening.TrySetException(
            new InvalidOperationException($"kayma-server exited ({process.ExitCode}) before it listened:\n{Output}"));
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    void Seen(string? line)
    {
        if (line is null) return;
        lock (output)
        {
            output.AppendLine(line);
            // The console log writes "fail: Category[id]" and then the text, indented, on the next line.
            if (errorNext) errors.Add(line.Trim());
            errorNext = line.StartsWith("fail: ", StringComparison.Ordinal) || line.StartsWith("crit: ", StringComparison.Ordinal);
        }
        if (ListeningLine().Match(line) is { Success: true } m) listening.TrySetResult(int.Parse(m.Groups[1].Value));
    }

    /// <summary>Starts one and waits until it listens; arguments and environment come after its --port 0.</summary>
    public static Task<ServerHostProcess> StartAsync(IEnumerable<string> args, params (string Key, string? Value)[] environment) =>
        ListeningAsync(new ServerHostProcess(args, environment));

    /// <summary>A packaged kayma-server's own executable (after the command it runs through, if any); a null value removes that variable from its environment.</summary>
    public static Task<ServerHostProcess> StartPackagedAsync(string[] executable, IEnumerable<string> args, params (string Key, string? Value)[] environment) =>
        ListeningAsync(new ServerHostProcess(args, environment, executable));

    static async Task<ServerHostProcess> ListeningAsync(ServerHostProcess host)
    {
        try
        {
            host.Port = await host.listening.Task.WaitAsync(StartLimit);
            return host;
        }
        catch (TimeoutException)
        {
            host.Close();
            throw new TimeoutException($"kayma-server did not listen within {StartLimit.TotalSeconds} s:\n{host.Output}");
        }
        catch
        {
            host.Close();
            throw;
        }
    }

    /// <summary>SIGTERM, as a service manager stops it; the exit code once it has gone.</summary>
    public async Task<int> TerminateAsync(TimeSpan limit)
    {
        if (SendSignal(process.Id, 15) != 0) throw new InvalidOperationException($"kill -TERM {process.Id} failed ({Marshal.GetLastPInvokeError()})");
        await process.WaitForExitAsync().WaitAsync(limit);
        return process.ExitCode;
    }

    /// <summary>SIGKILL: no farewell to anyone, as a crash.</summary>
    public void Kill()
    {
        if (process.HasExited) return;
        process.Kill();
        process.WaitForExit(TimeSpan.FromSeconds(30));
    }

    /// <summary>The test provokes an error line of the server containing this text.</summary>
    public void ExpectError(string fragment) => expected.Add(fragment);

    void Close()
    {
        try { Kill(); }
        catch (InvalidOperationException) { }
        process.Dispose();
        try { if (boardsFolder != null) Directory.Delete(boardsFolder, recursive: true); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        Close();
        string[] seen;
        lock (output) seen = [.. errors];
        expected.Check(seen, "kayma-server's log");
    }
}
