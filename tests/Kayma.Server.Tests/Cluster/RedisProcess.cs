using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Text;
using Kayma.TestSupport;

namespace Kayma.Server.Tests.Cluster;

/// <summary>A real redis-server of its own on a loopback port, without persistence; killed on dispose.</summary>
public sealed class RedisProcess : IDisposable
{
    /// <summary>Generous: a loaded machine can be slow to start a process.</summary>
    static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    Process? process;
    public int Port { get; private set; }
    public string Address => $"127.0.0.1:{Port}";

    public RedisProcess()
    {
        // Redis cannot report a port the system picked, so it takes one the system has just handed out; should
        // another process take it first, Redis says so and exits, and the next one is tried.
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort.Tcp();
            if (TryStart(out var output)) return;
            if (attempt == 4 || !output.Contains("Address already in use"))
                throw new InvalidOperationException($"redis-server did not start on {Port}:\n{output}");
        }
    }

    static string Executable()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Append("/usr/sbin"))
        {
            var path = Path.Combine(dir, "redis-server");
            if (File.Exists(path)) return path;
        }
        throw new InvalidOperationException("redis-server is not installed: run ./test.sh, which installs it, or apt-get install redis-server.");
    }


    /// <summary>Starts again on the same port with an empty store, and waits until it is ready.</summary>
    public void Start()
    {
        if (!TryStart(out var output)) throw new InvalidOperationException($"redis-server did not start again on {Port}:\n{output}");
    }

    /// <summary>Ready once it says it takes connections; false when it exits or stays silent past the limit.</summary>
    bool TryStart(out string output)
    {
        var psi = new ProcessStartInfo(Executable(), ["--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        var lines = new StringBuilder();
        // Not disposed: the output handlers may still set it after the process has gone.
        var settled = new ManualResetEventSlim();
        bool ready = false;
        var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) { settled.Set(); return; }
            lock (lines) lines.AppendLine(e.Data);
            if (e.Data.Contains("Ready to accept connections")) { ready = true; settled.Set(); }
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        settled.Wait(StartLimit);
        lock (lines) output = lines.ToString();
        if (ready && !p.HasExited)
        {
            process = p;
            return true;
        }
        if (!p.HasExited) p.Kill();
        p.WaitForExit(TimeSpan.FromSeconds(30));
        p.Dispose();
        return false;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SendSignal(int pid, int signal);

    /// <summary>Stops it answering, as a stalled host would (SIGSTOP); its connections stay open.</summary>
    public void Pause() => Assert.Equal(0, SendSignal(process!.Id, 19));

    /// <summary>Lets a paused Redis answer again (SIGCONT), with everything it held.</summary>
    public void Resume() => Assert.Equal(0, SendSignal(process!.Id, 18));

    /// <summary>Kills it dead, as a crash would; what it held is gone.</summary>
    public void Kill()
    {
        if (process is { HasExited: false }) { process.Kill(); process.WaitForExit(TimeSpan.FromSeconds(30)); }
        process?.Dispose();
        process = null;
    }

    public void Dispose() => Kill();
}
