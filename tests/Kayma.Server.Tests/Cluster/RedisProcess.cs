using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;

namespace Kayma.Server.Tests.Cluster;

/// <summary>A real redis-server of its own on a free loopback port, without persistence; killed on dispose.</summary>
public sealed class RedisProcess : IDisposable
{
    Process? process;
    public int Port { get; }
    public string Address => $"127.0.0.1:{Port}";

    public RedisProcess()
    {
        Port = FreePort();
        Start();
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

    internal static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Starts (again) on the same port with an empty store, and waits until it answers.</summary>
    [SuppressMessage("Usage", "RS0030", Justification = "polls the port until redis-server listens, up to a bound")]
    public void Start()
    {
        var psi = new ProcessStartInfo(Executable(), ["--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException) { Thread.Sleep(20); }
        }
        throw new InvalidOperationException($"redis-server did not listen on {Port}");
    }

    /// <summary>Kills it dead, as a crash would; what it held is gone.</summary>
    public void Kill()
    {
        if (process is { HasExited: false }) { process.Kill(); process.WaitForExit(5000); }
        process?.Dispose();
        process = null;
    }

    public void Dispose() => Kill();
}
