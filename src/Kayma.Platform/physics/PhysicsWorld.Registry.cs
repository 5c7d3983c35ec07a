/*
 * Keeps the Jitter world, ShapeOwners and the lists of bodies and statics in step with the scene's
 * rigid bodies and colliders. A collider under a body that is in the world lends its shapes to
 * that body; otherwise it gets a static Jitter body of its own. Filters, queries and contacts find
 * colliders by shape id, so a change of shapes must also update ShapeOwners. AddBody takes
 * colliders over from scenery, RemoveBody hands the remaining ones back, and RebuildShapes lays a
 * body out afresh after a collider joins or leaves.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Kayma.Platform.Physics;

// Bodies and colliders joining and leaving the Jitter world.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Shared by AddCollider and RebuildShapes, which empty it after use so that one collider's
    /// shapes don't reach the next.
    /// </summary>
    readonly List<RigidBodyShape> scratch = [];

    internal void AddBody(RigidBody rb)
    {
        if (rb.Body is not null) return;
        var body = World.CreateRigidBody();
        JitterCapacity.Reserve(body);
        body.Tag = rb;
        body.Friction = rb.Friction;
        body.Restitution = rb.Restitution;
        body.AffectedByGravity = rb.UseGravity;
        body.Damping = (0f, 0f);
        body.DeactivationThreshold = (rb.SleepThreshold, rb.SleepThreshold);
        rb.Body = body;
        bodies.Add(rb);
        // Colliders that registered before their body (build order) move over to it.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
        {
            // A collider whose own parent lookup finds another body, such as one nested below this
            // one, is left to that body.
            if (c.IsDestroying || c.SceneObject.GetComponentInParent<RigidBody>() != rb) continue;
            if (c.Registered) RemoveCollider(c);
            c.AttachedBody = rb;
            c.Registered = true;
            rb.Colliders.Add(c);
        }
        RebuildShapes(rb);
        if (rb.IsKinematic) body.MotionType = MotionType.Kinematic;
        // Comes last because it needs rb.Body; RebuildShapes sets no position while HasPose is
        // false, so the starting pose is set here.
        Teleport(rb);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Body is null) return;
        // The object keeps the pose its last step left, not the one drawn between steps: a body added again starts
        // where the physics stopped, whatever the frame rate was.
        if (rb.HasPose && !rb.IsKinematic && rb.Transform.Version == rb.SyncedVersion)
            rb.Transform.SetPositionAndRotation(rb.CurPosition, rb.CurRotation);
        foreach (var s in rb.Body.Shapes) ShapeOwners.Remove(s.ShapeId);
        World.Remove(rb.Body);
        rb.Body = null;
        rb.HasPose = false;
        bodies.Remove(rb);
        // Copied because the list is emptied before the loop. With rb.Body null and Registered
        // false, AddCollider neither returns early nor attaches to this body again.
        var orphans = rb.Colliders.ToArray();
        rb.Colliders.Clear();
        foreach (var c in orphans)
        {
            c.AttachedBody = null;
            c.Registered = false;
            c.Shapes.Clear();
            // A collider that stays in the scene without its body becomes scenery.
            if (c.IsAlive && !c.IsDestroying && c.SceneObject.ActiveInHierarchy) AddCollider(c);
        }
    }

    internal void AddCollider(Collider c)
    {
        if (c.Registered) return;
        var rb = c.SceneObject.GetComponentInParent<RigidBody>();
        c.Registered = true;
        // A parent body not yet in the world doesn't count: the collider becomes static until
        // AddBody takes it over.
        if (rb?.Body is not null)
        {
            c.AttachedBody = rb;
            rb.Colliders.Add(c);
            RebuildShapes(rb);
            return;
        }
        c.Shapes.Clear();
        var t = c.Transform;
        c.BuildShapes(t.LossyScale, scratch);
        var body = World.CreateRigidBody();
        JitterCapacity.Reserve(body);
        body.Tag = c;
        body.Friction = 0.6f;
        foreach (var s in scratch)
        {
            // The static body carries position and rotation, so only the scaled centre is baked
            // in: centre (0, 1, 0) at scale 2 gives offset (0, 2, 0). World-space shapes stay
            // unshifted and their body isn't posed.
            var shape = c.WorldSpaceShapes || c.Center == Vector3.Zero ? s : new TransformedShape(s, (c.Center * t.LossyScale).ToJ());
            c.Shapes.Add(shape);
        }
        scratch.Clear();
        if (c.Shapes.Count > 0) body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        foreach (var s in c.Shapes) ShapeOwners[s.ShapeId] = c;
        if (!c.WorldSpaceShapes)
        {
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
        }
        body.MotionType = MotionType.Static;
        c.StaticBody = body;
        // SyncMovedTransforms compares this version to notice that the transform has moved since.
        c.StaticVersion = t.Version;
        statics.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        // The ids are read from c.Shapes, so this must run before either branch clears that list.
        foreach (var s in c.Shapes) ShapeOwners.Remove(s.ShapeId);
        if (c.AttachedBody is { } rb)
        {
            c.AttachedBody = null;
            rb.Colliders.Remove(c);
            c.Shapes.Clear();
            if (rb.Body is not null) RebuildShapes(rb);
            return;
        }
        if (c.StaticBody is not null) World.Remove(c.StaticBody);
        c.StaticBody = null;
        c.Shapes.Clear();
        statics.Remove(c);
    }

    /// <summary>Lays every collider of a body out around its centre of mass, then sets mass and inertia.</summary>
    internal void RebuildShapes(RigidBody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        foreach (var s in body.Shapes) ShapeOwners.Remove(s.ShapeId);
        if (body.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var rt = rb.Transform;
        var invRot = Quaternion.Inverse(rt.Rotation);
        var all = new List<RigidBodyShape>();
        foreach (var c in rb.Colliders)
        {
            c.Shapes.Clear();
            var ct = c.Transform;
            c.BuildShapes(ct.LossyScale, scratch);
            var relRot = invRot * ct.Rotation;
            // The collider's centre in the body's frame, measured from the centre of mass. With no
            // rotation, a centre 2 units along X from the body and a centre of mass at 0.5 give
            // 1.5.
            var relPos = Vector3.Transform(ct.TransformPoint(c.Center) - rt.Position, invRot) - rb.CenterOfMass;
            foreach (var s in scratch)
            {
                RigidBodyShape shape = relPos == Vector3.Zero && relRot == Quaternion.Identity ? s : new TransformedShape(s, relPos.ToJ(), relRot.ToMatrix());
                c.Shapes.Add(shape);
                all.Add(shape);
            }
            scratch.Clear();
        }
        if (all.Count > 0) body.AddShapes(all, MassInertiaUpdateMode.Preserve);
        foreach (var c in rb.Colliders)
            foreach (var s in c.Shapes) ShapeOwners[s.ShapeId] = c;
        RefreshMass(rb);
        // Jitter's position is the centre of mass, so a changed CenterOfMass must shift it to keep
        // the object in place. CurPosition is the last stepped pose, not the interpolated one on
        // the transform.
        if (rb.HasPose) body.Position = (rb.CurPosition + Vector3.Transform(rb.CenterOfMass, rb.CurRotation)).ToJ();
    }

    internal void RefreshMass(RigidBody rb)
    {
        if (rb.Body is null) return;
        try { rb.Body.SetMassInertia(rb.Mass); }
        catch (ArgumentException)
        {
            // Fallback when Jitter refuses to derive inertia from the shapes: a diagonal inertia
            // equal to the mass, so mass 10 gives 10 about each axis.
            var unit = Jitter2.LinearMath.JSymmetricMatrix.Identity;
            rb.Body.SetMassInertia(unit * rb.Mass, rb.Mass, false);
        }
    }
}
