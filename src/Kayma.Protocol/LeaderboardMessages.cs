using MemoryPack;

namespace Kayma.Protocol;

/// <summary>
/// A banked chain that beat the player's best on a map. The server keeps the best per name and map, and refuses
/// what the combo's formula cannot produce (see <see cref="ComboLimits"/>).
/// </summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class SubmitScore : IMessage
{
    [MemoryPackOrder(0)] public string Map { get; set; } = "";
    /// <summary>Must be the name the connection was made with.</summary>
    [MemoryPackOrder(1)] public string Name { get; set; } = "";
    [MemoryPackOrder(2)] public float Score { get; set; }
    [MemoryPackOrder(3)] public byte Car { get; set; }
    /// <summary>From the chain's first drifting step to its banking.</summary>
    [MemoryPackOrder(4)] public float ChainSeconds { get; set; }
    /// <summary>Time on the map when the chain banked.</summary>
    [MemoryPackOrder(5)] public float DriveSeconds { get; set; }
    /// <summary>
    /// Set while the drive ran without this connection (offline, or sent from the save later): the drive's time then
    /// says nothing about how long the connection has been up.
    /// </summary>
    [MemoryPackOrder(6)] public bool Queued { get; set; }
    /// <summary>Length of the drive's replay sent just before in <see cref="ReplayUpload"/> pieces; 0 when none goes with it.</summary>
    [MemoryPackOrder(7)] public int ReplayBytes { get; set; }
}

/// <summary>Asks for a map's top entries and the asker's own place.</summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class GetLeaderboard : IMessage
{
    [MemoryPackOrder(0)] public string Map { get; set; } = "";
    [MemoryPackOrder(1)] public byte Count { get; set; } = 10;
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ScoreAccepted : IMessage
{
    [MemoryPackOrder(0)] public string Map { get; set; } = "";
    [MemoryPackOrder(1)] public float Score { get; set; }
    /// <summary>False when the board already held a better chain of this name.</summary>
    [MemoryPackOrder(2)] public bool Improved { get; set; }
}

public enum ScoreRefusal : byte
{
    None = 0,
    /// <summary>A number that is not finite, negative or zero, or a score that is not whole.</summary>
    NotANumber = 1,
    /// <summary>More points per second of chain than the formula's ceiling.</summary>
    TooFast = 2,
    /// <summary>A chain longer than the drive, a drive longer than a day, or longer than the connection that says it is live.</summary>
    TooLong = 3,
    /// <summary>A name other than the connection's.</summary>
    WrongName = 4,
    UnknownMap = 5,
    /// <summary>The board's store did not answer; the same submission may be sent again later.</summary>
    Unavailable = 6,
    /// <summary>The server checks replays and this one was missing, refused, did not play the same, or banked another score.</summary>
    Unverified = 7,
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class ScoreRefused : IMessage
{
    [MemoryPackOrder(0)] public string Map { get; set; } = "";
    [MemoryPackOrder(1)] public float Score { get; set; }
    [MemoryPackOrder(2)] public ScoreRefusal Code { get; set; }
    [MemoryPackOrder(3)] public string Message { get; set; } = "";
}

[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class LeaderboardEntry
{
    [MemoryPackOrder(0)] public int Rank { get; set; }
    [MemoryPackOrder(1)] public string Name { get; set; } = "";
    [MemoryPackOrder(2)] public float Score { get; set; }
    [MemoryPackOrder(3)] public byte Car { get; set; }
    /// <summary>When the server took the chain, Unix milliseconds.</summary>
    [MemoryPackOrder(4)] public long AtUnixMs { get; set; }
    /// <summary>The server keeps this entry's replay (<see cref="GetReplay"/> fetches it).</summary>
    [MemoryPackOrder(5)] public bool HasReplay { get; set; }
}

/// <summary>A map's top entries, best first, and the asker's own place (0 when not on the board).</summary>
[MemoryPackable(GenerateType.VersionTolerant)]
public sealed partial class LeaderboardPage : IMessage
{
    [MemoryPackOrder(0)] public string Map { get; set; } = "";
    [MemoryPackOrder(1)] public LeaderboardEntry[] Entries { get; set; } = [];
    [MemoryPackOrder(2)] public int OwnRank { get; set; }
    [MemoryPackOrder(3)] public float OwnScore { get; set; }
    /// <summary>False when the board's store did not answer; the entries are then empty.</summary>
    [MemoryPackOrder(4)] public bool Available { get; set; } = true;
}

/// <summary>
/// The most the combo's formula gives: 20 points per second × 2.5 for the angle × 3 for the speed × 2 in tandem,
/// times the ×5 multiplier cap. A chain worth more per second of its length was not driven.
/// </summary>
public static class ComboLimits
{
    public const float MaxPointsPerSecond = 20f * 2.5f * 3f * 2f;
    public const float MaxMultiplier = 5f;
    public const float MaxChainPointsPerSecond = MaxPointsPerSecond * MaxMultiplier;
}
