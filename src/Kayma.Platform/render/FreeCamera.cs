using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Controls = Kayma.Platform.Input.Input;

namespace Kayma.Platform.Render;

/// <summary>
/// Flies its object on real time, so it moves while the game is paused: W/A/S/D or the left stick move, Q/E or the
/// shoulders go down and up, Shift is faster; a drag of the mouse (or a finger) on the open view and the right
/// stick look round. What it may not do (leave an area, enter a wall) is its owner's to correct after it moves.
/// </summary>
public sealed class FreeCamera : Script
{
    /// <summary>Metres per second; three times that with Shift.</summary>
    public float Speed = 8f;
    /// <summary>Degrees per pixel of drag.</summary>
    public float DragLook = 0.2f;
    /// <summary>Degrees per second at full stick.</summary>
    public float StickLook = 90f;
    const float DeadZone = 0.15f;

    public float Yaw, Pitch;

    /// <summary>True when the drag that just moved the view began on a control of the UI (the owner's to say).</summary>
    public Func<Vector2, bool>? OverUi;
    bool dragging;

    /// <summary>Takes the yaw and pitch of the object's current view, so the flight starts where the view is.</summary>
    public void TakeView()
    {
        var e = Transform.EulerAngles;
        Yaw = e.Y;
        Pitch = e.X > 180f ? e.X - 360f : e.X;
    }

    protected internal override void OnEnable() => TakeView();

    protected internal override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        Look(dt);
        var rot = Euler.ToQuaternion(new Vector3(Pitch, Yaw, 0f));
        var move = Vector3.Zero;
        if (Controls.IsHeld(Key.W)) move.Z += 1f;
        if (Controls.IsHeld(Key.S)) move.Z -= 1f;
        if (Controls.IsHeld(Key.D)) move.X += 1f;
        if (Controls.IsHeld(Key.A)) move.X -= 1f;
        if (Controls.IsHeld(Key.E) || Controls.IsHeld(Key.GamepadRightShoulder)) move.Y += 1f;
        if (Controls.IsHeld(Key.Q) || Controls.IsHeld(Key.GamepadLeftShoulder)) move.Y -= 1f;
        move.X += Stick(PadAxis.LeftX);
        move.Z -= Stick(PadAxis.LeftY);
        if (move == Vector3.Zero) return;
        float speed = Speed * (Controls.IsHeld(Key.LeftShift) || Controls.IsHeld(Key.RightShift) ? 3f : 1f);
        var world = Vector3.Transform(move with { Y = 0f }, rot) + Vector3.UnitY * move.Y;
        Transform.Position += world * speed * dt;
        Transform.Rotation = rot;
    }

    void Look(float dt)
    {
        if (Controls.TouchCount > 0)
        {
            var t = Controls.GetTouch(0);
            if (t.Phase == FingerPhase.Began) dragging = OverUi?.Invoke(t.Position) != true;
            if (dragging && t.Phase == FingerPhase.Moved)
            {
                // Screen y is up: dragging up tips the view up.
                Yaw += t.DeltaPosition.X * DragLook;
                Pitch -= t.DeltaPosition.Y * DragLook;
            }
        }
        else dragging = false;
        Yaw += Stick(PadAxis.RightX) * StickLook * dt;
        Pitch += Stick(PadAxis.RightY) * StickLook * dt;
        Pitch = Math.Clamp(Pitch, -85f, 85f);
        Transform.Rotation = Euler.ToQuaternion(new Vector3(Pitch, Yaw, 0f));
    }

    static float Stick(PadAxis axis)
    {
        float v = Controls.PadAxisValue(axis);
        return MathF.Abs(v) > DeadZone ? v : 0f;
    }
}
