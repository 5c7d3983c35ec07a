namespace Kayma.Platform.Store;

/// <summary>Thrown when another running game already holds the data folder.</summary>
public sealed class StoreLockedException : Exception
{
    public StoreLockedException(string dataDirectory, Exception? inner = null)
        : base($"Another Kayma is already running on data folder {dataDirectory}. Start this one with --data-dir pointing at another folder.", inner)
    {
        DataDirectory = dataDirectory;
    }

    public string DataDirectory { get; }
}
