using System.Numerics;

namespace Kayma.Platform.Physics;

/// <summary>Queries and settings of the running engine's physics world.</summary>
public static class Physics
{
    public const int DefaultLayers = -1;

    static PhysicsWorld? World => Engine.Engine.HasCurrent ? Engine.Engine.Current.Physics as PhysicsWorld : null;

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        return World?.Raycast(origin, direction, maxDistance, layerMask, out hit) ?? false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, DefaultLayers, out hit);

    /// <summary>The nearest collider a sphere meets moving from origin along direction; distance 0 when it starts inside one.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, RigidBody? ignore, out RaycastHit hit)
    {
        hit = default;
        return World?.SphereCast(origin, radius, direction, maxDistance, layerMask, ignore, out hit) ?? false;
    }

    /// <summary>True when a sphere at center touches a collider on the mask.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask, RigidBody? ignore = null) =>
        World?.CheckSphere(center, radius, layerMask, ignore) ?? false;

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World?.IgnoreLayerCollision(a, b, ignore);
    public static bool GetIgnoreLayerCollision(int a, int b) => World?.GetIgnoreLayerCollision(a, b) ?? false;
}
