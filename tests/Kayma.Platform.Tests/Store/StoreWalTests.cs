/*
 * Checks that the write-ahead log stays bounded while one value is changed and flushed over and
 * over. Both tests measure the log file while the store is still open, and use WaitForCheckpoint
 * to let background work finish.
 */
using KaymaStore = Kayma.Platform.Store.Store;
using Checkpointer = Kayma.Platform.Store.WalCheckpointer;

namespace Kayma.Platform.Tests.Store;

/// <summary>A flush every frame must not grow the WAL without end.</summary>
public class StoreWalTests
{
    const long WalFrameBytes = 4096 + 24;
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The integer division drops the short file header. The log file must exist, since reading
    /// Length throws otherwise.
    /// </summary>
    static long WalPages(TempDataFolder folder) => new FileInfo(folder.SavePath + "-wal").Length / WalFrameBytes;

    [Fact]
    public void A_background_checkpoint_lets_the_WAL_start_over()
    {
        using var folder = new TempDataFolder();
        using var store = KaymaStore.Open(folder.Path);
        var frame = 0;
        long firstRound = 0;
        for (var round = 0; round < 4; round++)
        {
            for (var i = 0; i < Checkpointer.FlushesPerCheckpoint; i++)
            {
                store.SetFloat("driftskoru", ++frame);
                store.Flush();
            }
            Assert.True(store.WaitForCheckpoint(Bound));
            // The first round is the baseline. If later rounds appended instead, four rounds would
            // take about four times as many pages.
            if (round == 0) firstRound = WalPages(folder);
        }
        // every round reuses the WAL from its start instead of appending to it
        Assert.InRange(WalPages(folder), 1, firstRound + 8);
    }

    [Fact]
    public void Back_to_back_flushes_restart_the_WAL_once_it_is_too_long()
    {
        using var folder = new TempDataFolder();
        var flushes = (int)Checkpointer.MaxWalPages + 3000;
        using (var store = KaymaStore.Open(folder.Path))
        {
            for (var i = 1; i <= flushes; i++)
            {
                store.SetInt("frame", i);
                store.Flush();
            }
            // With 3000 flushes beyond the limit, a log that was not restarted would exceed this
            // allowance of 2048.
            Assert.InRange(WalPages(folder), 0, Checkpointer.MaxWalPages + 2048);
            Assert.True(store.WaitForCheckpoint(Bound));
        }
        using var reopened = KaymaStore.Open(folder.Path);
        Assert.Equal(flushes, reopened.GetInt("frame"));
    }
}
