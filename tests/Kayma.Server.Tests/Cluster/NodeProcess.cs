using System.Diagnostics;

namespace Kayma.Server.Tests.Cluster;

/// <summary>A real kayma-server process joined to the cluster, to be killed as a crash would.</summary>
public sealed class NodeProcess : IDisposable
{
    readonly Process process;
    public int Port { get; } = RedisProcess.FreePort();

    public NodeProcess(RedisProcess redis)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "../../../../../src/Kayma.Server.Host/bin",
            new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name, "net10.0/kayma-server.dll");
        Assert.True(File.Exists(dll), dll);
        var psi = new ProcessStartInfo("dotnet",
            [dll, "--port", Port.ToString(), "--metrics-port", "0", "--redis", redis.Address, "--public-address", $"127.0.0.1:{Port}"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        var settings = ClusterNodes.Settings(redis);
        psi.Environment["KAYMA_Server__ClusterKey"] = settings.ClusterKey;
        psi.Environment["KAYMA_Server__HeartbeatMs"] = settings.HeartbeatMs.ToString();
        psi.Environment["KAYMA_Server__NodeExpiryMs"] = settings.NodeExpiryMs.ToString();
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>SIGKILL: no farewell to anyone, the heartbeat just stops.</summary>
    public void Kill()
    {
        if (process.HasExited) return;
        process.Kill();
        process.WaitForExit(5000);
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
