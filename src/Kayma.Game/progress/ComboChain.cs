namespace Kayma.Game.Progress;

/// <summary>Why a running chain lost its unbanked points.</summary>
public enum ComboLoss { None, Hit, SpinOut, Boundary, Reset, Pause }

/// <summary>
/// What one physics step saw of the car: the drift angle (degrees between the heading and the velocity over the
/// ground, 0..180), the speed in the dashboard's km/h, wheels on the ground, which side the car slides to (−1, 0, +1),
/// and the tandem factor from other players' drifting cars near it (1, 1.5 or 2).
/// </summary>
public readonly record struct DriftSample(float Angle, float Speed, int WheelsDown, int Side, float Proximity = 1f);

/// <summary>
/// The player-facing drift combo: points gather unbanked while the car drifts, a multiplier grows with held drift and
/// changes of direction, and the chain banks into the drive's total once the car has stopped drifting for a while,
/// or is lost on a crash, a spin-out, a respawn, a reset or a pause. One call per physics step; no allocation.
/// </summary>
public sealed class ComboChain
{
    public const float StartAngle = 12f, EndAngle = 6f, StartSpeed = 25f, EndSpeed = 15f;
    public const float BasePoints = 20f, AngleFull = 60f, AngleTop = 2.5f, SpeedFrom = 35f, SpeedFull = 150f, SpeedTop = 3f;
    public const float TandemNear = 2.5f, TandemFar = 5f;
    public const float MultiplierStep = 0.2f, HoldPerStep = 1.5f, FlipGap = 2f, MaxMultiplier = 5f;
    public const float BankAfter = 1.5f, BankAfterHigh = 2.5f, HighMultiplier = 3f;
    public const float SpinAngle = 110f, SpinSpeed = 10f, HitSpeed = 20f;
    const int MaxSteps = 20, HighSteps = 10; // ×5 and ×3
    // Step timers are sums of 0.02 s; a hair of slack keeps 75 steps from reading as 74.99 s-worth.
    const float Slack = 1e-4f;

    /// <summary>Whether the car is drifting now (with hysteresis).</summary>
    public bool Drifting { get; private set; }
    /// <summary>A chain is running: a drift started and the chain has neither banked nor been lost since.</summary>
    public bool Running { get; private set; }
    public float Unbanked { get; private set; }
    public float Multiplier => 1f + MultiplierStep * multiplierSteps;
    /// <summary>The multiplier in steps of 0.2 above ×1.0 (0..20), for texts that are made once.</summary>
    public int MultiplierSteps => multiplierSteps;
    public float Angle { get; private set; }
    /// <summary>How far a running chain is toward banking while the car is not drifting, 0..1.</summary>
    public float BankProgress => Running && !Drifting ? Math.Clamp(idle / (multiplierSteps >= HighSteps ? BankAfterHigh : BankAfter), 0f, 1f) : 0f;

    // The drive so far: what the summary shows and a later submission reads.
    public float Total { get; private set; }
    public float BestChain { get; private set; }
    /// <summary>From the start of the best chain to its banking, seconds.</summary>
    public float BestChainSeconds { get; private set; }
    public float LongestDrift { get; private set; }
    public float MaxAngle { get; private set; }
    /// <summary>Physics-step time since the drive began, seconds.</summary>
    public float DriveSeconds { get; private set; }

    /// <summary>Counts and last values of bankings and losses, for a HUD that notices a change.</summary>
    public int Banks { get; private set; }
    public float LastBank { get; private set; }
    public int Losses { get; private set; }
    public ComboLoss LastLoss { get; private set; }

    int multiplierSteps;
    float held, idle, drift, chainStart, lastFlip;
    int side;

    public static float AngleFactor(float angle) => 1f + (AngleTop - 1f) * Math.Clamp((angle - StartAngle) / (AngleFull - StartAngle), 0f, 1f);
    public static float SpeedFactor(float speed) => 1f + (SpeedTop - 1f) * Math.Clamp((speed - SpeedFrom) / (SpeedFull - SpeedFrom), 0f, 1f);
    /// <summary>The tandem factor for a drifting car at this distance (metres) from another player's drifting car.</summary>
    public static float TandemFactor(float distance) => distance <= TandemNear ? 2f : distance <= TandemFar ? 1.5f : 1f;
    public static float PointsPerSecond(float angle, float speed, float proximity) => BasePoints * AngleFactor(angle) * SpeedFactor(speed) * proximity;

    /// <summary>Whether a car at this angle and speed would start a drift (the threshold other players' cars are judged by too).</summary>
    public static bool Starts(float angle, float speed, int wheelsDown) =>
        angle >= StartAngle && angle <= SpinAngle && speed >= StartSpeed && wheelsDown >= 2;

    public void Step(in DriftSample s, float dt)
    {
        DriveSeconds += dt;
        Angle = s.Angle;
        if (Running && s.Angle > SpinAngle && s.Speed < SpinSpeed)
        {
            Lose(ComboLoss.SpinOut);
            return;
        }
        if (!Drifting) Drifting = Starts(s.Angle, s.Speed, s.WheelsDown);
        else if (s.Angle < EndAngle || s.Speed < EndSpeed) Drifting = false;

        if (!Drifting)
        {
            drift = 0f;
            if (!Running) return;
            idle += dt;
            if (idle >= (multiplierSteps >= HighSteps ? BankAfterHigh : BankAfter) - Slack) Bank();
            return;
        }

        if (!Running) Begin();
        idle = 0f;
        drift += dt;
        LongestDrift = MathF.Max(LongestDrift, drift);
        if (s.Side != 0 && s.Side != side)
        {
            // A change of direction: the first side of a chain is not one.
            if (side != 0 && DriveSeconds - lastFlip >= FlipGap - Slack)
            {
                Raise();
                lastFlip = DriveSeconds;
            }
            side = s.Side;
        }
        held += dt;
        if (held >= HoldPerStep - Slack)
        {
            held -= HoldPerStep;
            Raise();
        }
        // Past a spin's angle the car is going backwards, not drifting: the chain holds but earns nothing.
        if (s.WheelsDown >= 2 && s.Angle <= SpinAngle)
        {
            Unbanked += PointsPerSecond(s.Angle, s.Speed, s.Proximity) * dt;
            MaxAngle = MathF.Max(MaxAngle, s.Angle);
        }
    }

    /// <summary>Drops the unbanked points of a running chain; false when no chain was running.</summary>
    public bool Lose(ComboLoss why)
    {
        Drifting = false;
        drift = 0f;
        if (!Running) return false;
        Losses++;
        LastLoss = why;
        End();
        return true;
    }

    void Begin()
    {
        Running = true;
        chainStart = DriveSeconds;
        lastFlip = float.NegativeInfinity;
    }

    void Bank()
    {
        float amount = MathF.Floor(Unbanked * Multiplier);
        Total += amount;
        if (amount > BestChain)
        {
            BestChain = amount;
            BestChainSeconds = DriveSeconds - chainStart;
        }
        Banks++;
        LastBank = amount;
        End();
    }

    void Raise() => multiplierSteps = Math.Min(multiplierSteps + 1, MaxSteps);

    void End()
    {
        Running = false;
        Unbanked = 0f;
        multiplierSteps = 0;
        held = idle = 0f;
        side = 0;
    }
}
