namespace Kayma.Platform.Physics;

/// <summary>How a force given to a rigid body is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the physics step (mass matters).</summary>
    Force,
    /// <summary>Newton-seconds, applied at once (mass matters).</summary>
    Impulse,
    /// <summary>Metres per second squared over the step, whatever the mass.</summary>
    Acceleration,
    /// <summary>Metres per second at once, whatever the mass.</summary>
    VelocityChange,
}
