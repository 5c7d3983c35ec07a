using System.Numerics;

namespace Kayma.Platform.Input;

public enum FingerPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse) this frame, in screen pixels with the origin at the bottom left, y up.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position, Vector2 DeltaPosition, FingerPhase Phase);
