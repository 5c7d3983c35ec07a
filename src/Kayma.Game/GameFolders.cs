using System.Runtime.CompilerServices;
using Kayma.Platform.Engine;

namespace Kayma.Game;

/// <summary>The data folder of an engine, for what the game writes beside its save (replays, photos).</summary>
public static class GameFolders
{
    sealed class Box { public string? Data; }
    static readonly ConditionalWeakTable<Engine, Box> folders = new();

    /// <summary>Names the data folder where the store does not live in it (a replay plays over a store in memory).</summary>
    public static void SetData(Engine engine, string folder) => folders.GetOrCreateValue(engine).Data = folder;

    /// <summary>The data folder: the one set, else the store file's folder; null for a store in memory.</summary>
    public static string? Data(Engine engine)
    {
        if (folders.TryGetValue(engine, out var box) && box.Data is not null) return box.Data;
        return engine.Store?.FilePath is { } file ? Path.GetDirectoryName(file) : null;
    }
}
