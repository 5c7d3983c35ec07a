using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;

namespace Kayma.Game.Progress;

#pragma warning disable CS8981 // the game names its components in lower case

/// <summary>
/// On the local player's car: tells the combo of a hit on a wall or a car above the impact speed, and of a boundary
/// respawn. Contacts with the ground (a landing) do not count.
/// </summary>
public sealed class komboçarpışma : Script
{
    const float SpeedUnit = 2.7f;
    /// <summary>A contact whose normal is steeper than this is the ground or a ramp, not a wall.</summary>
    const float GroundNormal = 0.7f;

    public kombo? sayaç;

    protected override void OnCollisionBegin(Collision collision)
    {
        if (sayaç is null) return;
        if (Impact(collision) * SpeedUnit > ComboChain.HitSpeed) sayaç.kaybet(ComboLoss.Hit);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Name == sınır.BoundaryName) sayaç?.kaybet(ComboLoss.Boundary);
    }

    /// <summary>The closing speed along the contact normal (metres per second); 0 for a ground contact.</summary>
    public static float Impact(Collision c)
    {
        var rel = c.RelativeVelocity;
        if (c.Contacts.Count == 0) return rel.Length();
        var n = c.Contacts[0].Normal;
        if (MathF.Abs(n.Y) > GroundNormal) return 0f;
        return MathF.Abs(Vector3.Dot(rel, Vector3.Normalize(n)));
    }
}
