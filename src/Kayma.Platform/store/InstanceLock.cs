namespace Kayma.Platform.Store;

/// <summary>
/// An exclusive OS lock on "kayma.lock" in the data folder, held for as long as the store is open.
/// The kernel drops it when the holder dies, so a file left behind by a killed game does not block.
/// </summary>
sealed class InstanceLock : IDisposable
{
    public const string FileName = "kayma.lock";

    readonly FileStream stream;

    InstanceLock(FileStream stream) { this.stream = stream; }

    public static InstanceLock Acquire(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            // FileShare.None takes flock(LOCK_EX) on Unix and a sharing lock on Windows; the same
            // process opening it twice is refused as well.
            return new InstanceLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new StoreLockedException(dataDirectory, e);
        }
    }

    // Only a lock conflict means another game; a full disk or a missing folder must surface as itself.
    static bool IsHeldElsewhere(IOException e) => e.HResult switch
    {
        11 or 35 => true,                                   // EWOULDBLOCK on Linux, macOS
        unchecked((int)0x80070020) or unchecked((int)0x80070021) => true, // sharing or lock violation on Windows
        _ => false,
    };

    public void Dispose() => stream.Dispose();
}
