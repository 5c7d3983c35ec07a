namespace Kayma.Platform.Tests.Store;

/// <summary>A fresh data folder per test, removed afterwards.</summary>
sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kayma-store-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string SavePath => System.IO.Path.Combine(Path, "save.db");

    public string[] DamagedFiles() => Directory.GetFiles(Path, "save.db.damaged-*");

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { } // a child process may still be letting go; the temp folder is scratch anyway
    }
}
