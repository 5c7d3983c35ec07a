/*
 * Puts the store and the log file through real faults: a tmpfs with no space left, and a second
 * SQLite connection holding the write lock. ThePurchaseOutlivesTheFault is the common script, and
 * its callers supply how the fault starts, how it stops and which FaultKind to expect. Saved reads
 * over a connection of its own, so it sees what reached the file and not what the store remembers.
 * The other two tests cover quitting with changes pending and a log that can't be written.
 */
using Kayma.Platform.Engine;
using Microsoft.Data.Sqlite;
using KaymaStore = Kayma.Platform.Store.Store;

namespace Kayma.Platform.Tests.Store;

/// <summary>Faults of the disk and of other programs while the game plays: a purchase is never lost.</summary>
public class StoreFaultTests
{
    /// <summary>
    /// Without pooling, Dispose closes the connection for real, which is what ends the lock in the
    /// write lock test.
    /// </summary>
    static SqliteConnection Connect(string savePath)
    {
        var c = new SqliteConnection($"Data Source={savePath};Pooling=False");
        c.Open();
        return c;
    }

    /// <summary>
    /// Gives null when the key has no row. A REAL comes back as a double, so callers compare with
    /// 500.0 and not 500f.
    /// </summary>
    static object? Saved(string savePath, string key)
    {
        using var c = Connect(savePath);
        using var command = c.CreateCommand();
        command.CommandText = "SELECT value FROM settings WHERE key = $k";
        command.Parameters.AddWithValue("$k", key);
        return command.ExecuteScalar();
    }

    /// <summary>
    /// A purchase made while the fault lasts stays pending through any number of frames, the log says so once, and
    /// the first flush after the fault is gone writes it.
    /// </summary>
    static void ThePurchaseOutlivesTheFault(string folder, Action start, Action stop, FaultKind kind)
    {
        var save = Path.Combine(folder, KaymaStore.FileName);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            using var store = KaymaStore.Open(folder);
            // Saved before the fault begins, so the fault hits a working save that already holds a
            // value.
            store.SetFloat("para", 1000f);
            Assert.True(store.Flush());

            start();
            // One key is overwritten and one is new, which makes the 2 pending changes expected
            // below.
            store.SetFloat("para", 500f);
            store.SetFloat("yakıtkayıt", 15f);
            // Three flushes stand for three frames: each fails, none drops a change, and only one
            // error line may come of them.
            Assert.False(store.Flush());
            Assert.False(store.Flush());
            Assert.False(store.Flush());
            Assert.Equal(kind, store.Failure?.Kind);
            Assert.Equal(2, store.PendingChanges);
            var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
            Assert.Contains("para", error.Text);
            Assert.Contains(save, error.Text);

            stop();
            // Nothing is set again after the fault, so what this flush writes can only be the
            // changes kept from before.
            Assert.True(store.Flush());
            Assert.Null(store.Failure);
            Assert.Equal(0, store.PendingChanges);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Text.StartsWith("Saving works again: 2 pending change(s)"));
            Assert.Equal(500.0, Saved(save, "para"));
            Assert.Equal(15.0, Saved(save, "yakıtkayıt"));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [SmallDiskFact]
    public void A_full_disk()
    {
        using var disk = new SmallDisk();
        ThePurchaseOutlivesTheFault(disk.Path, disk.Fill, disk.Free, FaultKind.DiskFull);
    }

    [Fact]
    public void Another_program_holding_the_write_lock()
    {
        using var folder = new TempDataFolder();
        // Declared outside the lambdas because one opens the connection and the other closes it.
        SqliteConnection? holder = null;
        ThePurchaseOutlivesTheFault(folder.Path,
            () =>
            {
                holder = Connect(folder.SavePath);
                using var begin = holder.CreateCommand();
                // IMMEDIATE takes the write lock at once; a plain BEGIN would take none until its
                // first statement needed it.
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            },
            () => holder!.Dispose(), // closing ends its transaction
            FaultKind.HeldElsewhere);
    }

    [SmallDiskFact]
    public void Quitting_on_a_full_disk_closes_cleanly_and_logs_what_was_not_saved()
    {
        using var disk = new SmallDisk();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // Not in a using, because Dispose itself is the step under test.
            var store = KaymaStore.Open(disk.Path);
            store.SetFloat("para", 1000f);
            Assert.True(store.Flush());
            disk.Fill();
            store.SetFloat("para", 500f);
            store.Dispose(); // must not throw
            var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
            Assert.StartsWith("The game closes without saving 1 change(s) (para): saving to", error.Text);
            Assert.Contains("the disk is full", error.Text);

            disk.Free();
            using var reopened = KaymaStore.Open(disk.Path); // the folder is free again and the save sound
            // 1000 is the last flushed value; the 500 was only pending and went with the close, as
            // the log line said.
            Assert.Equal(1000f, reopened.GetFloat("para"));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [SmallDiskFact]
    public void A_log_on_a_full_disk_goes_to_standard_error_and_says_so_once()
    {
        using var disk = new SmallDisk();
        var stderr = new StringWriter();
        var path = Path.Combine(disk.Path, "kayma.log");
        // Declared after the disk, so it is disposed first and the log file is closed before the
        // unmount.
        using var sink = new FileLogSink(path, stderr);
        // The log is shared by the tests running beside this one: only this thread's lines reach the sink.
        var own = new ThisThread(sink);
        Log.AddSink(own);
        try
        {
            disk.Fill();
            var line = new string('x', 8192); // past what the writer may still buffer
            // This line runs into the full disk and makes the sink switch over; the Info line
            // after it shows where later lines go.
            Log.Error(line);
            Log.Info("ödül verildi");
        }
        finally
        {
            Log.RemoveSink(own);
        }
        Assert.True(sink.Failed);
        // The notice must come first and once, and the line logged after the switch must come
        // last.
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"kayma: the log file {path} cannot be written (the disk is full); log lines go to standard error from here on", lines[0]);
        Assert.Single(lines, l => l.Contains("cannot be written"));
        Assert.Equal("kayma: INFO ödül verildi", lines[^1]);
    }

    /// <summary>
    /// Passes on only lines written by the thread that constructed it, so it has to be created on
    /// the thread that will log.
    /// </summary>
    sealed class ThisThread(ILogSink inner) : ILogSink
    {
        readonly int thread = Environment.CurrentManagedThreadId;

        public void Write(LogLevel level, string text)
        {
            if (Environment.CurrentManagedThreadId == thread) inner.Write(level, text);
        }
    }
}
