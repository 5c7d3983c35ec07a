using Kayma.Platform.Engine;
using Microsoft.Data.Sqlite;

namespace Kayma.Platform.Store;

sealed partial class StoreFile
{
    /// <summary>Checks the file as it stands; true when it holds no table yet.</summary>
    static bool Inspect(SqliteConnection connection)
    {
        // A row with a bad kind is the loader's to skip, so CHECK constraints are left out of the check.
        Scalar(connection, "PRAGMA ignore_check_constraints=ON");
        var check = Scalar(connection, "PRAGMA integrity_check");
        if (check != "ok") throw new SaveDamagedException($"integrity check failed: {check}");

        if (HasSettingsTable(connection))
        {
            CheckColumns(connection);
            return false;
        }
        if (Scalar(connection, "SELECT count(*) FROM sqlite_schema") != "0")
            throw new SaveDamagedException("it holds other tables and no settings table");
        return true;
    }

    // WAL with synchronous=NORMAL: a committed flush is in the WAL before COMMIT returns, so killing the
    // process loses nothing committed; only a power cut can drop the last commits, never corrupt the file.
    static void Prepare(SqliteConnection connection, bool fresh)
    {
        var mode = Scalar(connection, "PRAGMA journal_mode=WAL");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException($"The save file could not be switched to WAL mode (it is in {mode} mode).");
        Scalar(connection, "PRAGMA synchronous=NORMAL");
        Scalar(connection, "PRAGMA wal_autocheckpoint=0"); // see WalCheckpointer
        // The store writes only the three kinds; evaluating the IN list of the CHECK builds a temporary
        // table per row and made a flush several times slower. The CHECK still guards the file against tools.
        Scalar(connection, "PRAGMA ignore_check_constraints=ON");
        Scalar(connection, "PRAGMA temp_store=MEMORY");
        if (fresh) Scalar(connection, Schema);
    }

    static bool HasSettingsTable(SqliteConnection connection) =>
        Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'settings'") != "0";

    static void CheckColumns(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, pk FROM pragma_table_info('settings') ORDER BY cid";
        using var reader = command.ExecuteReader();
        var columns = new List<string>();
        var keyIsPrimary = false;
        while (reader.Read())
        {
            columns.Add(reader.GetString(0));
            if (reader.GetString(0) == "key" && reader.GetInt64(1) == 1) keyIsPrimary = true;
        }
        var shape = string.Join(", ", columns);
        if (shape != "key, kind, value" || !keyIsPrimary)
            throw new SaveDamagedException($"the settings table has the wrong schema ({shape})");
    }

    static void Load(SqliteConnection connection, Dictionary<string, StoreValue> into)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, typeof(value), value FROM settings";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
            var key = reader.GetString(0);
            var kind = reader.IsDBNull(1) ? "" : reader.GetString(1);
            if (Decode(kind, reader.GetString(2), reader, out var value)) into[key] = value;
            else Log.Warning($"Save entry \"{key}\" skipped: kind '{kind}' with the {reader.GetString(2)} value {Shown(reader)}; its default is used.");
        }
    }

    // A row that a tool wrote badly is skipped; the rest of the save still loads.
    static bool Decode(string kind, string type, SqliteDataReader reader, out StoreValue value)
    {
        value = default;
        switch (kind, type)
        {
            case ("int", "integer"):
                var l = reader.GetInt64(3);
                if (l < int.MinValue || l > int.MaxValue) return false;
                value = StoreValue.Of((int)l);
                return true;
            // A balance of NaN or infinity would pass or dodge every price check; such a row is damage, and so is
            // a number beyond a float's range.
            case ("float", "real"):
                var f = (float)reader.GetDouble(3);
                if (!float.IsFinite(f)) return false;
                value = StoreValue.Of(f);
                return true;
            case ("float", "integer"):
                value = StoreValue.Of((float)reader.GetInt64(3));
                return true;
            case ("text", "text"):
                value = StoreValue.Of(reader.GetString(3));
                return true;
            default:
                return false;
        }
    }

    static string Shown(SqliteDataReader reader)
    {
        var text = Convert.ToString(reader.GetValue(3), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        return text.Length <= 40 ? text : text[..40] + "…";
    }

    static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
