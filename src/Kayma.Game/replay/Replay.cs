namespace Kayma.Game.Replay;

/// <summary>Who drove what, where and when; the car's tuning as the drive began.</summary>
public sealed record ReplayHeader(string GameVersion, string Map, int Car, CarTune Tune, int Seed, DateTime StartedUtc, string PlayerName);

/// <summary>A drive: its header, every fixed step's inputs, and the car's state hash after every <see cref="HashEvery"/> steps.</summary>
public sealed class Replay
{
    public const int HashEvery = 60;

    public required ReplayHeader Header { get; init; }
    public required StepInput[] Steps { get; init; }
    /// <summary>Hash i is taken after step (i + 1) × <see cref="HashEvery"/>.</summary>
    public required ulong[] Hashes { get; init; }

    public int StepCount => Steps.Length;
    public float Seconds => Steps.Length * Kayma.Platform.Engine.GameTime.FixedStep;
}

/// <summary>A replay file that cannot be read: damaged, cut short, or of a format this game does not know.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
