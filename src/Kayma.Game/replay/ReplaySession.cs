using System.Runtime.CompilerServices;
using Kayma.Platform.Engine;

namespace Kayma.Game.Replay;

/// <summary>
/// What an engine does with replays: where drives are kept, and the replay it is playing, if any. A driving map
/// records its drive unless a replay is set here; then it plays that one.
/// </summary>
public sealed class ReplaySession
{
    static readonly ConditionalWeakTable<Engine, ReplaySession> sessions = new();

    public static ReplaySession Of(Engine engine) => sessions.GetValue(engine, static _ => new ReplaySession());

    /// <summary>The folder drives are written to; null takes "replays" in the data folder (none for a store in memory).</summary>
    public string? Folder { get; set; }

    /// <summary>The replay being played; null while the player drives.</summary>
    public Replay? Playing { get; set; }

    /// <summary>The player's own save while a replay is watched from inside the game over a copy of it.</summary>
    public Kayma.Platform.Store.Store? Watching { get; set; }

    /// <summary>Re-simulate as fast as the machine runs, checking every hash, and show nothing.</summary>
    public bool Verify { get; set; }

    /// <summary>Set by the player: the step whose hash first differed from the recording's.</summary>
    public int? DivergedAt { get; internal set; }

    /// <summary>The car's state hash after the replay's last step.</summary>
    public ulong EndHash { get; internal set; }

    /// <summary>Set by the player once every step has been played.</summary>
    public bool Finished { get; internal set; }

    // What watching a replay keeps across the map's reload that a seek back needs.
    public float Speed { get; set; } = 1f;
    public bool Paused { get; set; }
    public int Camera { get; set; }
    /// <summary>A seek back reloads the map and runs ahead to this step.</summary>
    public int? SeekTo { get; set; }

    public string? FolderFor(Engine engine)
    {
        if (Folder is not null) return Folder;
        return GameFolders.Data(engine) is { } data ? Path.Combine(data, "replays") : null;
    }
}
