namespace Kayma.Platform.Engine;

/// <summary>The engine's clocks. Game time is scaled (0 while paused); real time is not.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;
    /// <summary>A frame never counts for more than this, and no more fixed steps than fit in it are run.</summary>
    public const float MaxFrameTime = 0.333f;

    float timeScale = 1f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime => FixedStep;
    /// <summary>Game seconds since start-up.</summary>
    public double Elapsed { get; internal set; }
    /// <summary>Real seconds since start-up, as the frames counted them.</summary>
    public double RealElapsed { get; internal set; }
    public long FrameCount { get; internal set; }
    /// <summary>True while the fixed steps of the frame run; DeltaTime then reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }
}

/// <summary>The running engine's clocks, for scripts.</summary>
public static class Time
{
    static GameTime T => Engine.Current.Time;
    public static float DeltaTime => T.InFixedStep ? GameTime.FixedStep : T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime => GameTime.FixedStep;
    public static float Elapsed => (float)T.Elapsed;
    public static float RealElapsed => (float)T.RealElapsed;
    public static long FrameCount => T.FrameCount;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
}
