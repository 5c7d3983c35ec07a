/*
 * Sorts shape pairs for the Jitter world in two stages, both finding colliders through
 * ShapeOwners. The broad phase filter drops trigger-trigger pairs and pairs whose layers ignore
 * each other; the narrow phase filter turns an overlap with a trigger into a RecordTrigger call,
 * which DispatchContacts evaluates after the world step.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kayma.Platform.Physics;

// Layers decide which pairs are tested; triggers record their overlaps and push nothing.
public sealed partial class PhysicsWorld
{
    sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            // Proxies that are no body shapes, or have no registered collider, pass: no layer is
            // known for them.
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            if (!world.ShapeOwners.TryGetValue(sa.ShapeId, out var ca) || !world.ShapeOwners.TryGetValue(sb.ShapeId, out var cb)) return true;
            if (ca.IsTrigger && cb.IsTrigger) return false;
            return world.LayersCollide(ca.Layer, cb.Layer);
        }
    }

    sealed class TriggerFilter(PhysicsWorld world, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (world.ShapeOwners.TryGetValue(a.ShapeId, out var ca) && world.ShapeOwners.TryGetValue(b.ShapeId, out var cb) && (ca.IsTrigger || cb.IsTrigger))
            {
                // Negative penetration means the shapes are still apart, so nothing is recorded;
                // returning false keeps Jitter from making a contact.
                if (penetration >= 0f) world.RecordTrigger(ca, cb);
                return false;
            }
            return inner?.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }
}
