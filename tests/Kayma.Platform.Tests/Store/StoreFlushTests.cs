/*
 * Checks what Flush puts in the save file and what counts as a pending change. The tests write
 * through the store, flush, and then read the settings table with Rows, over a separate read-only
 * connection while the store is still open. That compares the file itself, not the store's memory.
 * The last two cover Dispose as a flush and a store that has no file.
 */
using Microsoft.Data.Sqlite;
using KaymaStore = Kayma.Platform.Store.Store;

namespace Kayma.Platform.Tests.Store;

public class StoreFlushTests
{
    /// <summary>
    /// Values come back as SQLite's own types: long for an int, double for a float, string for
    /// text. Sorting by key makes the result independent of the order of writing.
    /// </summary>
    static List<(string Key, string Kind, object Value)> Rows(string savePath)
    {
        using var connection = new SqliteConnection($"Data Source={savePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM settings ORDER BY key";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string, object)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetString(1), reader.GetValue(2)));
        return rows;
    }

    [Fact]
    public void The_file_holds_one_typed_row_per_key_as_a_tool_would_read_it()
    {
        using var folder = new TempDataFolder();
        using var store = KaymaStore.Open(folder.Path);
        store.SetFloat("para", 1000f);
        store.SetInt("kaliteayarıkaydet", 1);
        store.SetString("oyuncuismi", "Deniz");
        Assert.Equal(3, store.PendingChanges);
        store.Flush();

        // Listed in key order, not in the order set above; 1L and 1000.0 are the types the reader
        // returns.
        Assert.Equal(
            [("kaliteayarıkaydet", "int", (object)1L), ("oyuncuismi", "text", "Deniz"), ("para", "float", 1000.0)],
            Rows(folder.SavePath));
    }

    [Fact]
    public void Delete_key_and_delete_all_reach_the_file_at_the_next_flush()
    {
        using var folder = new TempDataFolder();
        using var store = KaymaStore.Open(folder.Path);
        store.SetFloat("yakıtkayıt", 10f);
        store.SetInt("ilkoyunyakıtıver", 1);
        store.SetFloat("para", 1000f);
        store.SetInt("platform.fullscreen", 1);
        store.Flush();

        store.DeleteKey("yakıtkayıt");
        store.DeleteKey("ilkyakıt"); // never written: nothing to do
        store.DeleteKey("ilkoyunyakıtıver");
        // Three deletes but two changes, since ilkyakıt had no entry to remove.
        Assert.Equal(2, store.PendingChanges);
        store.Flush();
        Assert.Equal(["para", "platform.fullscreen"], Rows(folder.SavePath).Select(r => r.Key));

        // The deletion and the new value share one flush, so their order must hold: were the
        // deletion applied last, rotasyonx would be lost too.
        store.DeleteAll();
        store.SetFloat("rotasyonx", -18f);
        store.Flush();
        Assert.Equal([("rotasyonx", "float", (object)-18.0)], Rows(folder.SavePath));
        Assert.Equal(["rotasyonx"], store.Keys);
    }

    [Fact]
    public void Rewriting_the_held_value_is_no_change_and_an_empty_flush_writes_nothing()
    {
        using var folder = new TempDataFolder();
        using var store = KaymaStore.Open(folder.Path);
        store.SetFloat("yakıtkayıt", 0f);
        store.Flush();
        var wal = new FileInfo(folder.SavePath + "-wal");
        // FileInfo keeps the length it read first, so the Refresh below is needed to see any
        // growth. A commit would append to the -wal.
        var walLength = wal.Length;

        store.SetFloat("yakıtkayıt", 0f); // the fuel component rewrites 0 every frame while empty
        Assert.Equal(0, store.PendingChanges);
        store.Flush();
        wal.Refresh();
        Assert.Equal(walLength, wal.Length);

        // 0f == -0f is true in C#, so a plain comparison in the store would miss this change.
        store.SetFloat("yakıtkayıt", -0f); // a different float, so a change
        Assert.Equal(1, store.PendingChanges);
    }

    [Fact]
    public void Dispose_flushes_what_is_pending()
    {
        using var folder = new TempDataFolder();
        // Flush is not called; the using disposes the store at the end of this statement, before
        // the reopen.
        using (var store = KaymaStore.Open(folder.Path)) store.SetInt("seçilenaraç", 2);
        using var reopened = KaymaStore.Open(folder.Path);
        Assert.Equal(2, reopened.GetInt("seçilenaraç"));
    }

    [Fact]
    public void An_in_memory_store_keeps_the_same_bookkeeping_without_a_file()
    {
        using var store = KaymaStore.InMemory();
        Assert.Null(store.FilePath);
        store.SetInt("a", 1);
        store.DeleteAll();
        // The int set before DeleteAll no longer counts: one change is pending, not two.
        Assert.Equal(1, store.PendingChanges);
        store.Flush();
        Assert.Equal(0, store.PendingChanges);
        Assert.Empty(store.Keys);
    }
}
