using Kayma.Protocol;

namespace Kayma.Server.Leaderboards;

/// <summary>What a submitted chain must be to stand on a board: numbers the combo's formula can give, under the sender's own name.</summary>
public static class ScoreRules
{
    /// <summary>A chain's and a drive's clocks run on physics steps, the connection's on the wall: a little give between them.</summary>
    public const double ClockSlackSeconds = 5;
    /// <summary>No drive is longer than a day, however it was sent; without a bound a queued chain could claim any length.</summary>
    public const float MaxDriveSeconds = 86_400f;

    /// <summary>Why the submission cannot be true, or <see cref="ScoreRefusal.None"/>.</summary>
    public static (ScoreRefusal Code, string Why) Check(SubmitScore m, string sessionName, double sessionSeconds, IReadOnlyCollection<string> maps)
    {
        if (!maps.Contains(m.Map)) return (ScoreRefusal.UnknownMap, "no board for that map");
        if (!string.Equals(m.Name?.Trim(), sessionName, StringComparison.Ordinal)) return (ScoreRefusal.WrongName, "the name is not the connection's");
        if (!float.IsFinite(m.Score) || !float.IsFinite(m.ChainSeconds) || !float.IsFinite(m.DriveSeconds))
            return (ScoreRefusal.NotANumber, "a number that is not finite");
        if (m.Score <= 0f || m.ChainSeconds <= 0f || m.DriveSeconds < 0f) return (ScoreRefusal.NotANumber, "a score or time at or below zero");
        // A chain banks whole points.
        if (m.Score != MathF.Floor(m.Score)) return (ScoreRefusal.NotANumber, "a score that is not a whole number");
        if (m.Score > ComboLimits.MaxChainPointsPerSecond * m.ChainSeconds)
            return (ScoreRefusal.TooFast, $"{m.Score / m.ChainSeconds:0.#} points per second, above the ceiling of {ComboLimits.MaxChainPointsPerSecond:0}");
        if (m.ChainSeconds > m.DriveSeconds) return (ScoreRefusal.TooLong, "a chain longer than its drive");
        if (m.DriveSeconds > MaxDriveSeconds) return (ScoreRefusal.TooLong, "a drive longer than a day");
        if (!m.Queued && m.DriveSeconds > sessionSeconds + ClockSlackSeconds)
            return (ScoreRefusal.TooLong, $"a drive of {m.DriveSeconds:0} s on a connection of {sessionSeconds:0} s");
        return (ScoreRefusal.None, "");
    }
}
