using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kayma.Platform.Physics;

/// <summary>A box of the given full size, centred on <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(Size * scale);
        into.Add(new BoxShape(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f)));
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        into.Add(new SphereShape(MathF.Max(Radius * s, 1e-3f)));
    }
}

/// <summary>A capsule along the object's Y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var r = MathF.Max(Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), 1e-3f);
        var h = MathF.Abs(Height * scale.Y);
        // Jitter's capsule length is the straight part between the caps.
        into.Add(new CapsuleShape(r, MathF.Max(h - 2f * r, 0f)));
    }
}
