using Kayma.Platform.Engine;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kayma.Platform.Store;

/// <summary>Why the save could not be written or opened: a kind the game can name on screen, and the detail.</summary>
public sealed record StoreFault(FaultKind Kind, string Detail)
{
    /// <summary>The reason in words, for log lines and messages.</summary>
    public string Reason => FileFault.Describe(Kind, Detail);

    internal static StoreFault Of(Exception e, string? path)
    {
        if (e is not SqliteException sqlite) return new StoreFault(FileFault.Kind(e, path), e.Message);
        var kind = sqlite.SqliteErrorCode switch
        {
            raw.SQLITE_FULL => FaultKind.DiskFull,
            raw.SQLITE_READONLY => FaultKind.ReadOnly,
            raw.SQLITE_PERM or raw.SQLITE_AUTH => FaultKind.NotPermitted,
            raw.SQLITE_BUSY or raw.SQLITE_LOCKED => FaultKind.HeldElsewhere,
            raw.SQLITE_CANTOPEN when path is not null && Directory.Exists(path) => FaultKind.IsFolder,
            _ => FaultKind.Other,
        };
        return new StoreFault(kind, sqlite.Message);
    }
}

/// <summary>The data folder or one of its files cannot be used; the message names it, the reason and --data-dir.</summary>
public sealed class DataFolderException(string message, StoreFault fault, Exception inner) : Exception(message, inner)
{
    public StoreFault Fault { get; } = fault;

    /// <summary>For the folder itself (file null) or one of its files.</summary>
    internal static DataFolderException For(string folder, string? file, Exception e)
    {
        var path = file is null ? null : Path.Combine(folder, file);
        var fault = StoreFault.Of(e, path);
        var what = path is null ? fault.Reason : $"{path} cannot be opened ({fault.Reason})";
        return new DataFolderException(
            $"cannot use the data folder {folder}: {what}. Start with --data-dir pointing at another folder.", fault, e);
    }
}
