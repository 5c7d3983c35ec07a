using System.Collections.Concurrent;
using Kayma.Platform.Tests.Store;
using Microsoft.Data.Sqlite;

namespace Kayma.EndToEnd.Tests;

/// <summary>
/// The running game against faults of its save: it plays on, says so on screen and in the log, and the purchase
/// made during the fault is in save.db once the fault is gone.
/// </summary>
public class SaveFaultTests
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    // The purchase is made while the fault lasts; the script then waits for the notice to come and to go.
    static readonly string[] Script =
    [
        "frames 2",
        "click Canvas/oyuncuismigirişekranı/panel/isimgirişi", "type Deniz", "key Enter press",
        "click Canvas/marketbutonu/marketaçbutonu",
        "await Canvas/marketekranı/panel/sarıyakıtbutonu 120",
        "wait 2",
        "click Canvas/marketekranı/panel/sarıyakıtbutonu",
        "await kayıtuyarısı/kutu 120",
        "await !kayıtuyarısı/kutu 120",
        "quit",
    ];

    /// <summary>Runs the game in real time, calls <paramref name="fault"/> once the shop is open and <paramref name="mend"/>
    /// once the game has said (in its log or on standard error) that saving failed; returns its exit code and all it said.</summary>
    static (int Code, string Said) PlayThrough(GameProcess game, Action fault, Action mend, params string[] args)
    {
        using var p = game.Start(["--headless", "--realtime", "--seed", "3", .. args], Script);
        var err = new ConcurrentQueue<string>();
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) err.Enqueue(e.Data); };
        p.BeginErrorReadLine();
        p.StandardOutput.ReadToEndAsync();
        string Said() => game.LogText + "\n" + string.Join('\n', err);
        try
        {
            Assert.True(SpinWait.SpinUntil(() => Said().Contains("script line 7: wait"), Bound), "the shop did not open");
            fault();
            Assert.True(SpinWait.SpinUntil(() => Said().Contains("ERROR Saving the game to"), Bound), "the game did not say that saving failed");
            mend();
            Assert.True(p.WaitForExit(Bound), "the game did not finish");
            p.WaitForExit(); // the rest of standard error
            return (p.ExitCode, Said());
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    [SmallDiskFact]
    public void A_disk_that_fills_up_under_the_save_with_the_log_on_a_full_disk_too()
    {
        using var disk = new SmallDisk(1024);
        using var logDisk = new SmallDisk(64);
        logDisk.Fill();
        using var game = new GameProcess(disk.Path);
        var (code, said) = PlayThrough(game, disk.Fill, disk.Free, "--log", Path.Combine(logDisk.Path, "kayma.log"));
        Assert.True(code == 0, said);
        // The log could not write a line and went to standard error, saying so once; no stack trace anywhere.
        Assert.Single(said.Split('\n'), l => l.Contains("log lines go to standard error"));
        Assert.Single(said.Split('\n'), l => l.Contains("ERROR Saving the game to") && l.Contains("the disk is full") && l.Contains("para"));
        Assert.Contains("Saving works again", said);
        Assert.DoesNotContain("   at ", said);
        Assert.Equal(500f, game.SavedFloat("para"));
        Assert.Equal(15f, game.SavedFloat("yakıtkayıt"));
    }

    [Fact]
    public void Another_process_holding_the_write_lock()
    {
        using var game = new GameProcess();
        game.ExpectError("Saving the game to");
        SqliteConnection? holder = null;
        try
        {
            var (code, said) = PlayThrough(game,
                () =>
                {
                    holder = new SqliteConnection($"Data Source={Path.Combine(game.DataDir, "save.db")};Pooling=False");
                    holder.Open();
                    using var begin = holder.CreateCommand();
                    begin.CommandText = "BEGIN IMMEDIATE";
                    begin.ExecuteNonQuery();
                },
                () => holder!.Dispose());
            Assert.True(code == 0, said);
            var log = game.LogText;
            Assert.Single(log.Split('\n'), l => l.StartsWith("ERROR Saving the game to") && l.Contains("another program holds it locked") && l.Contains("para"));
            Assert.Contains("INFO Saving works again", log);
            Assert.Equal(500f, game.SavedFloat("para"));
        }
        finally
        {
            holder?.Dispose();
        }
    }
}
