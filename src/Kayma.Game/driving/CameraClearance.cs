using System.Numerics;
using Kayma.Platform.Physics;

namespace Kayma.Game.Driving;

/// <summary>What counts as a camera inside scenery: its near plane touching a collider, or its lens under a ground mesh.</summary>
public static class CameraClearance
{
    public static bool Inside(Vector3 lens, float nearClip, RigidBody? ownCar)
    {
        if (Physics.CheckSphere(lens, nearClip, Physics.DefaultLayers, ownCar)) return true;
        // A ground mesh is only a skin, so a lens beneath it touches nothing: look down from high above instead.
        const float above = 300f;
        return Physics.SphereCast(lens + new Vector3(0f, above, 0f), 0.01f, -Vector3.UnitY, above, Physics.DefaultLayers, ownCar, out var hit)
            && hit.Collider is MeshCollider && hit.Point.Y > lens.Y;
    }
}
