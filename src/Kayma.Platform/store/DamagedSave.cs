using System.Globalization;

namespace Kayma.Platform.Store;

/// <summary>Moves a damaged save and its WAL files aside as "save.db.damaged-YYYYMMDD-HHMMSS", so nothing is lost.</summary>
static class DamagedSave
{
    static readonly string[] Companions = ["-wal", "-shm"];

    /// <summary>Returns where the save went. The stamp is UTC; a second damage in the same second gets a counter.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";

        if (File.Exists(path)) File.Move(path, target);
        foreach (var suffix in Companions)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    static bool Exists(string target) => File.Exists(target) || Array.Exists(Companions, s => File.Exists(target + s));
}
