using System.Diagnostics;
using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;

namespace Kayma.LoadTest;

/// <summary>
/// Resident memory of a server after a full garbage collection, read the same way for ours and the peer: the
/// garbage a step leaves (its bots' sessions, the previous step's) is not a client's cost, the live heap and the
/// runtime's hold on it are. kayma-server collects through the runtime's diagnostics port (as dotnet-gcdump makes it),
/// node through gc() on SIGWINCH (the peer runs with --expose-gc).
/// </summary>
static class Settled
{
    /// <summary>The runtime's GCHeapCollect keyword: a session asking for it makes the process run a full blocking GC.</summary>
    const long GcHeapCollect = 0x800000;

    public static long RssKb(int pid, bool dotnet)
    {
        try
        {
            if (dotnet)
            {
                var provider = new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Informational, GcHeapCollect);
                using var session = new DiagnosticsClient(pid).StartEventPipeSession(provider, requestRundown: false);
                Pause(500);
                session.Stop();
            }
            else
            {
                using var kill = Process.Start(new ProcessStartInfo("kill", ["-WINCH", pid.ToString()]) { UseShellExecute = false })!;
                kill.WaitForExit(5000);
                Pause(500);
            }
        }
        catch (Exception e) when (e is ServerNotAvailableException or IOException or TimeoutException or UnsupportedCommandException or System.ComponentModel.Win32Exception)
        {
            Console.WriteLine($"  no collection before the memory reading of {pid}: {e.Message}");
        }
        // The collector hands freed pages back to the system over the next moments.
        Pause(500);
        return ProcessStats.RssKb(pid) ?? 0;
    }

#pragma warning disable RS0030 // the collection runs in the other process; it is given its time in wall time
    static void Pause(int ms) => Thread.Sleep(ms);
#pragma warning restore RS0030
}
