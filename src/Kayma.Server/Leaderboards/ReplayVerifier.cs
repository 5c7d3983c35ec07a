using System.Diagnostics;
using System.Globalization;

namespace Kayma.Server.Leaderboards;

/// <summary>What the game said of a replay: whether it played the same, and the best chain it banked on which map, by whom.</summary>
public readonly record struct Verdict(bool Verified, string Why, string Map = "", float BestChain = 0f, string Player = "");

/// <summary>
/// Runs the game's executable on a replay, headless, as a process of its own ("--replay FILE --headless --verify"):
/// a few at once, each stopped after its time. The game prints its verdict on stdout; the server knows nothing of
/// the game's code, only that line ("best chain", tab, map, tab, score, tab, player). At most
/// <paramref name="waiting"/> wait for a turn, each holding its replay in memory; past that a replay is not taken.
/// </summary>
public sealed class ReplayVerifier(string executable, int atOnce, int waiting, TimeSpan timeout) : IDisposable
{
    public const string BestChainLine = "best chain\t";
    readonly SemaphoreSlim slots = new(Math.Max(1, atOnce));
    readonly int most = Math.Max(1, atOnce) + Math.Max(0, waiting);
    /// <summary>Verifications running or waiting their turn.</summary>
    int taken;

    /// <summary>A place in the queue for one verification, or false when the queue is full; <see cref="VerifyAsync"/> gives it back.</summary>
    public bool TryTakePlace()
    {
        while (true)
        {
            int now = Volatile.Read(ref taken);
            if (now >= most) return false;
            if (Interlocked.CompareExchange(ref taken, now + 1, now) == now) return true;
        }
    }

    /// <summary>Verifies a replay that holds a place from <see cref="TryTakePlace"/>, and frees that place.</summary>
    public async Task<Verdict> VerifyAsync(byte[] replay)
    {
        try { return await RunInTurn(replay).ConfigureAwait(false); }
        finally { Interlocked.Decrement(ref taken); }
    }

    async Task<Verdict> RunInTurn(byte[] replay)
    {
        await slots.WaitAsync().ConfigureAwait(false);
        var file = Path.Combine(Path.GetTempPath(), $"kayma-verify-{Guid.NewGuid():N}.kreplay");
        try
        {
            await File.WriteAllBytesAsync(file, replay).ConfigureAwait(false);
            return await Run(file).ConfigureAwait(false);
        }
        finally
        {
            try { File.Delete(file); } catch (IOException) { }
            slots.Release();
        }
    }

    async Task<Verdict> Run(string file)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A build's dll runs through dotnet; a packaged game's executable as it is.
        if (executable.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) { start.FileName = "dotnet"; start.ArgumentList.Add(executable); }
        else start.FileName = executable;
        foreach (var a in new[] { "--replay", file, "--headless", "--verify" }) start.ArgumentList.Add(a);
        using var process = new Process { StartInfo = start };
        try { process.Start(); }
        catch (System.ComponentModel.Win32Exception e) { return new Verdict(false, $"the verifier {executable} did not start: {e.Message}"); }
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(timeout);
        try { await process.WaitForExitAsync(limit.Token).ConfigureAwait(false); }
        catch (OperationCanceledException)
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            return new Verdict(false, $"verification still running after {timeout.TotalSeconds:0} s");
        }
        string stdout = await output.ConfigureAwait(false), stderr = (await errors.ConfigureAwait(false)).Trim();
        if (process.ExitCode != 0)
            return new Verdict(false, $"verify exited {process.ExitCode}: {(stderr.Length > 200 ? stderr[..200] : stderr)}");
        var line = stdout.Split('\n').Select(l => l.TrimEnd('\r')).FirstOrDefault(l => l.StartsWith(BestChainLine, StringComparison.Ordinal));
        var parts = line?.Split('\t');
        if (parts is not { Length: 4 } || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var best))
            return new Verdict(false, "the verifier did not say which chain the replay banked");
        return new Verdict(true, "", parts[1], best, parts[3]);
    }

    public void Dispose() => slots.Dispose();
}
