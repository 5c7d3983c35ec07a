/*
 * Checks how opening a save copes with damage at two scales. A file that is unusable as a whole is
 * moved aside and a fresh store takes its place; a single bad row is skipped and the file stays
 * where it is. The helpers do the damage behind the store's back, with plain SQL or raw bytes,
 * while no store is open on the folder. Tests that read the log add a MemoryLogSink to the shared
 * Log before opening and take it off again in a finally.
 */
using Kayma.Platform.Engine;
using Microsoft.Data.Sqlite;
using KaymaStore = Kayma.Platform.Store.Store;

namespace Kayma.Platform.Tests.Store;

public class StoreDamageTests
{
    static void Sql(string path, params string[] statements)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        foreach (var sql in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    static void Garbage(TempDataFolder folder)
    {
        var bytes = new byte[4096];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(folder.SavePath, bytes);
        File.WriteAllBytes(folder.SavePath + "-wal", bytes[..100]);
    }

    // A real save whose table pages were overwritten: the header is fine, the b-trees are not.
    static void TornPages(TempDataFolder folder)
    {
        // The store has to be disposed before the overwrite: that flushes the 500 rows and lets go
        // of the file.
        using (var store = KaymaStore.Open(folder.Path))
        {
            for (var i = 0; i < 500; i++) store.SetString($"key{i}", new string('x', 40));
        }
        using var file = new FileStream(folder.SavePath, FileMode.Open, FileAccess.Write);
        // The first 4096 bytes, with the SQLite header, stay intact. At SQLite's default page size
        // of 4096 the 8192 bytes written next cover pages 2 and 3.
        file.Position = 4096;
        file.Write(Enumerable.Repeat((byte)0x5A, 8192).ToArray());
    }

    public static TheoryData<string> Damages => ["garbage bytes", "wrong columns", "another program's tables", "torn pages"];

    [Theory, MemberData(nameof(Damages))]
    public void A_damaged_save_is_moved_aside_logged_and_replaced_by_a_fresh_store(string damage)
    {
        using var folder = new TempDataFolder();
        switch (damage)
        {
            case "garbage bytes": Garbage(folder); break;
            case "wrong columns": Sql(folder.SavePath, "CREATE TABLE settings(key TEXT, val INTEGER)", "INSERT INTO settings VALUES ('para', 5)"); break;
            case "another program's tables": Sql(folder.SavePath, "CREATE TABLE scores(name TEXT, points INTEGER)"); break;
            case "torn pages": TornPages(folder); break;
        }
        // Read before the open, which moves the file; compared below to show that the move kept
        // each byte.
        var original = File.ReadAllBytes(folder.SavePath);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            using (var store = KaymaStore.Open(folder.Path))
            {
                Assert.Empty(store.Keys);
                store.SetFloat("para", 1000f);
            }
            // A second open shows that the replacement is a working save on disk and not just an
            // empty store in memory.
            using var reopened = KaymaStore.Open(folder.Path);
            Assert.Equal(1000f, reopened.GetFloat("para"));
        }
        finally
        {
            Log.RemoveSink(log);
        }

        // Companion files may be moved along with the save, so they are filtered out before
        // exactly one is expected.
        var moved = Assert.Single(folder.DamagedFiles(), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Matches(@"save\.db\.damaged-\d{8}-\d{6}$", moved);
        Assert.Equal(original, File.ReadAllBytes(moved));
        // Garbage put a -wal beside the save; it must follow under the same new name, so the
        // damaged pair stays together.
        if (damage == "garbage bytes") Assert.True(File.Exists(moved + "-wal"));
        var line = Assert.Single(log.Lines, l => l.Text.Contains(moved));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("damaged", line.Text);
    }

    /// <summary>
    /// SQL has no NaN literal, hence the text. 9e999 overflows a double to infinity, while 1e300 is
    /// a finite double but far past the largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> NonFinite => new()
    {
        // key, the value a tool (or an old build) left in the file
        { "para", "'NaN'" }, { "para", "9e999" }, { "para", "-9e999" }, { "para", "1e300" },
        { "driftskoru", "'NaN'" }, { "driftskoru", "9e999" }, { "driftskoru", "1e300" },
        { "yakıtkayıt", "'NaN'" }, { "yakıtkayıt", "-9e999" }, { "yakıtkayıt", "-1e300" },
    };

    [Theory, MemberData(nameof(NonFinite))]
    public void A_non_finite_or_out_of_range_float_in_the_file_is_a_damaged_entry(string key, string value)
    {
        using var folder = new TempDataFolder();
        // Creates the table and leaves one good entry, which must still load beside the bad one.
        using (var store = KaymaStore.Open(folder.Path)) store.SetFloat("tamdoluyakıt", 10f);
        Sql(folder.SavePath, "PRAGMA ignore_check_constraints = ON", $"INSERT INTO settings VALUES ('{key}', 'float', {value})");
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            using var reopened = KaymaStore.Open(folder.Path);
            // A skipped entry reads like a key that was never written: HasKey is false and
            // GetFloat gives 0.
            Assert.False(reopened.HasKey(key));
            Assert.Equal(0f, reopened.GetFloat(key));
            Assert.Equal(10f, reopened.GetFloat("tamdoluyakıt"));
            var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
            Assert.StartsWith($"Save entry \"{key}\" skipped: kind 'float'", warning.Text);
        }
        finally
        {
            Log.RemoveSink(log);
        }
        Assert.Empty(folder.DamagedFiles());
    }

    [Fact]
    public void Rows_a_tool_wrote_badly_are_skipped_and_the_rest_loads()
    {
        using var folder = new TempDataFolder();
        using (var store = KaymaStore.Open(folder.Path)) store.SetFloat("para", 250f);
        // Each row breaks its kind in another way, apart from the last. 1099511627776 is 2 to the
        // 40th, past the int limit of 2147483647.
        Sql(folder.SavePath,
            "PRAGMA ignore_check_constraints = ON",
            "INSERT INTO settings VALUES ('blob kind', 'blob', 1)",
            "INSERT INTO settings VALUES ('int as text', 'int', 'abc')",
            "INSERT INTO settings VALUES ('int too wide', 'int', 1099511627776)",
            "INSERT INTO settings VALUES ('float as text', 'float', 'x')",
            "INSERT INTO settings VALUES ('text as int', 'text', 3)",
            "INSERT INTO settings VALUES (NULL, 'int', 1)",
            "INSERT INTO settings VALUES ('driftskoru', 'float', 40)"); // a whole number from a tool is still a float

        using var reopened = KaymaStore.Open(folder.Path);
        // Sorted here, so the test does not depend on the order in which Keys lists them.
        Assert.Equal(["driftskoru", "para"], reopened.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(40f, reopened.GetFloat("driftskoru"));
        Assert.Empty(folder.DamagedFiles());

        reopened.SetInt("int as text", 4); // a good write replaces the bad row
        reopened.Flush();
        // Disposed by hand to release the folder before the next open; the using disposes it once
        // more at the end, which must do no harm.
        reopened.Dispose();
        using var again = KaymaStore.Open(folder.Path);
        Assert.Equal(4, again.GetInt("int as text"));
    }
}
