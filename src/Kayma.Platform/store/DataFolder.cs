namespace Kayma.Platform.Store;

/// <summary>Where the game keeps its save and log: --data-dir, else KAYMA_DATA_DIR, else the XDG data home.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "KAYMA_DATA_DIR";

    /// <summary>Resolves the data folder and creates it.</summary>
    public static string Resolve(string? dataDirOption)
    {
        var dir = Choose(dataDirOption);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The folder the game would use, without creating it.</summary>
    public static string Choose(string? dataDirOption) => Choose(dataDirOption, Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Choose(string? dataDirOption, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrEmpty(dataDirOption)) return Path.GetFullPath(dataDirOption);
        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv)) return Path.GetFullPath(fromEnv);
        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "kayma");
        return Path.Combine(home, ".local", "share", "kayma");
    }
}
