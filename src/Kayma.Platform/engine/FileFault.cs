namespace Kayma.Platform.Engine;

/// <summary>Why a file could not be used, by kind, so a message (and the game's notice) can say it plainly.</summary>
public enum FaultKind { DiskFull, ReadOnly, NotPermitted, IsFolder, HeldElsewhere, Other }

/// <summary>Turns the exceptions of a failed file operation into a short reason.</summary>
public static class FileFault
{
    // errno values, which .NET on Unix leaves in IOException.HResult
    const int EPERM = 1, EACCES = 13, EISDIR = 21, ENOSPC = 28, EROFS = 30, EDQUOT = 122;

    public static FaultKind Kind(Exception e, string? path = null)
    {
        if (path is not null && Directory.Exists(path)) return FaultKind.IsFolder;
        return e switch
        {
            UnauthorizedAccessException => FaultKind.NotPermitted,
            IOException io => io.HResult switch
            {
                ENOSPC or EDQUOT => FaultKind.DiskFull,
                EROFS => FaultKind.ReadOnly,
                EPERM or EACCES => FaultKind.NotPermitted,
                EISDIR => FaultKind.IsFolder,
                _ => FaultKind.Other,
            },
            _ => FaultKind.Other,
        };
    }

    public static string Describe(FaultKind kind, string detail) => kind switch
    {
        FaultKind.DiskFull => "the disk is full",
        FaultKind.ReadOnly => "the file system is read-only",
        FaultKind.NotPermitted => "permission denied",
        FaultKind.IsFolder => "it is a folder, not a file",
        FaultKind.HeldElsewhere => "another program holds it locked",
        _ => detail,
    };

    /// <summary>The reason in words, e.g. "the disk is full"; the exception's own message when no kind fits.</summary>
    public static string Reason(Exception e, string? path = null) => Describe(Kind(e, path), e.Message);
}
