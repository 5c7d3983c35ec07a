/*
 * Checks that a data folder admits one open store at a time. A second Open throws
 * StoreLockedException until the first store is disposed, while another folder stays free to open.
 */
using Kayma.Platform.Store;
using KaymaStore = Kayma.Platform.Store.Store;

namespace Kayma.Platform.Tests.Store;

public class StoreLockTests
{
    [Fact]
    public void A_second_open_in_the_same_process_is_refused_until_the_first_is_disposed()
    {
        using var folder = new TempDataFolder();
        // Not in a using, because it must be disposed midway to free the folder.
        var first = KaymaStore.Open(folder.Path);
        var refused = Assert.Throws<StoreLockedException>(() => KaymaStore.Open(folder.Path));
        Assert.Contains("--data-dir", refused.Message);
        Assert.Contains(folder.Path, refused.Message);

        // another folder is fine meanwhile
        using (var other = new TempDataFolder())
        using (KaymaStore.Open(other.Path)) { }

        first.Dispose();
        using var second = KaymaStore.Open(folder.Path);
        Assert.Equal(Path.Combine(folder.Path, "save.db"), second.FilePath);
    }

    [Fact]
    public void A_lock_file_left_by_a_dead_game_does_not_block()
    {
        using var folder = new TempDataFolder();
        // Neither the file's presence nor its text may count as a lock, or a crash would shut the
        // player out.
        File.WriteAllText(Path.Combine(folder.Path, "kayma.lock"), "12345");
        using var store = KaymaStore.Open(folder.Path);
        Assert.NotNull(store.FilePath);
    }
}
