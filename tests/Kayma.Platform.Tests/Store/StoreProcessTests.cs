/*
 * Checks across two processes that flushed data survives a kill, that the folder lock ends with
 * its holder, and that a lock held here turns another process away. StartProbe launches the probe,
 * and its first output line tells the test how far it has got. KillHard ends it without cleanup,
 * from a finally, so that a failed assertion does not leave it running.
 */
using System.Diagnostics;
using Kayma.Platform.Store;
using KaymaStore = Kayma.Platform.Store.Store;

namespace Kayma.Platform.Tests.Store;

/// <summary>The store against a second OS process: the probe beside the test assembly.</summary>
public class StoreProcessTests
{
    /// <summary>
    /// Limits each wait on the probe: WaitAsync throws TimeoutException, so a stuck probe fails the
    /// test instead of hanging it.
    /// </summary>
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    static Process StartProbe(params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to its own host; otherwise dotnet is
        // looked up on the PATH.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kayma.StoreProbe.dll"));
        // Passed one by one, so a path with spaces needs no quoting.
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("the probe did not start");
    }

    /// <summary>
    /// Gives null if the probe closes its output without writing a line.
    /// </summary>
    static async Task<string?> FirstLine(Process probe) => await probe.StandardOutput.ReadLineAsync().WaitAsync(Bound);

    static async Task KillHard(Process probe)
    {
        probe.Kill(entireProcessTree: true); // SIGKILL: no Dispose, no flush, no unlock
        await probe.WaitForExitAsync().WaitAsync(Bound);
    }

    [Fact]
    public async Task A_flushed_write_survives_the_writer_being_killed_and_its_lock_dies_with_it()
    {
        using var folder = new TempDataFolder();
        // The float travels as its bit pattern, 1036831949 for 0.1f, so no decimal rounding or
        // culture can alter it.
        var bits = BitConverter.SingleToInt32Bits(0.1f).ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var probe = StartProbe(folder.Path, "para", "float", bits, "aracıkullan", "int", "2", "oyuncuismi", "text", "Şükrü");
        try
        {
            // Must come before the Open below: until this line arrives the probe may not hold the
            // lock yet.
            Assert.Equal("flushed", await FirstLine(probe));
            var refused = Assert.Throws<StoreLockedException>(() => KaymaStore.Open(folder.Path));
            Assert.Contains("--data-dir", refused.Message);
        }
        finally
        {
            await KillHard(probe);
        }

        // The lock file outlives the kill, yet the open succeeds, so the file alone does not lock
        // the folder.
        Assert.True(File.Exists(Path.Combine(folder.Path, "kayma.lock")));
        using var store = KaymaStore.Open(folder.Path);
        Assert.Equal(0.1f, store.GetFloat("para"));
        Assert.Equal(2, store.GetInt("aracıkullan"));
        Assert.Equal("Şükrü", store.GetString("oyuncuismi"));
        Assert.Empty(folder.DamagedFiles());
    }

    [Fact]
    public async Task Another_process_is_refused_while_this_one_holds_the_folder()
    {
        using var folder = new TempDataFolder();
        using var store = KaymaStore.Open(folder.Path);
        using var probe = StartProbe(folder.Path);
        try
        {
            var line = await FirstLine(probe);
            Assert.StartsWith("locked: Another Kayma is already running on data folder", line);
            Assert.Contains("--data-dir", line);
            // The probe has to end by itself here; ExitCode can be read only after that.
            await probe.WaitForExitAsync().WaitAsync(Bound);
            Assert.Equal(3, probe.ExitCode);
        }
        finally
        {
            if (!probe.HasExited) await KillHard(probe);
        }
    }
}
