/*
 * Exercises rigid bodies, colliders, triggers, layers and ray casts in a small physics scene, then
 * checks how motion is drawn between steps. A typical test builds objects, advances by rendered
 * frames or by fixed physics steps, and reads poses, velocities or a recorder's journal of contact
 * events. Frames last 1/60 s and physics steps 0.02 s, so the two counts are not interchangeable.
 * Tests about forces and interpolation turn gravity off so that velocity comes from what they
 * apply or set.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;

namespace Kayma.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_falling_box_comes_to_rest_on_the_ground_and_reports_begin_stay_end()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0, 3, 0), mass: 2f);
        var rec = box.AddComponent<ContactRecorder>();
        s.Frames(180);
        // The ground's top is at y = 0 and the box is 1 high, so its centre rests at 0.5.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
        // The contact lasts for many steps, yet the journal holds a single stay entry.
        Assert.Equal(["begin ground", "stay ground"], rec.Journal);
        Assert.NotNull(rec.Last);
        Assert.NotEmpty(rec.Last!.Contacts);
        Assert.True(rec.Last.Contacts[0].Normal.Y > 0.9f, "normal points from the ground toward the box");
        Assert.InRange(rec.Last.Contacts[0].Separation, -0.05f, 0.01f);
        // Fell about 2.5 m: hits at roughly 7 m/s.
        Assert.InRange(rec.BeginVelocity.Length(), 5f, 8.5f);

        // Moving the transform by hand must carry the body along and break the contact, so the end
        // event has to arrive within 3 frames.
        box.Transform.Position = new Vector3(0, 10, 0);
        s.Frames(3);
        Assert.Equal("end ground", rec.Journal[^1]);
    }

    [Fact]
    public void Child_colliders_compound_into_the_body_and_an_inactive_body_leaves_the_world()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var root = new SceneObject(s.Engine, "car");
        root.Transform.Position = new Vector3(0, 2, 0);
        var rb = root.AddComponent(new RigidBody { Mass = 100 });
        var child = new SceneObject(s.Engine, "part", root.Transform);
        // The root has no collider of its own. The child box hangs 1 below it and reaches another
        // 0.5 down, which holds the root at 1.5.
        child.Transform.LocalPosition = new Vector3(0, -1, 0);
        child.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
        s.Frames(120);
        // The child's box rests on the ground, so the root sits 1.5 m up.
        Assert.InRange(root.Transform.Position.Y, 1.45f, 1.55f);
        Assert.True(Kayma.Platform.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, -1, out var hit));
        // The hit names the child that owns the shape, while its RigidBody is the one on the root.
        Assert.Equal("part", hit.Collider.Name);
        Assert.Same(rb, hit.RigidBody);

        // No step is run between switching the object and casting the ray, so leaving and
        // re-entering the world must take effect at once. The ray then passes where the box was
        // and finds the ground.
        root.SetActive(false);
        Assert.True(Kayma.Platform.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, -1, out hit));
        Assert.Equal("ground", hit.Collider.Name);
        root.SetActive(true);
        Assert.True(Kayma.Platform.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, -1, out hit));
        Assert.Equal("part", hit.Collider.Name);
    }

    /// <summary>
    /// Expected speeds for a push of 10 on a mass of 5. Impulse divides by mass (2) and
    /// VelocityChange ignores it (10). Force and Acceleration follow the same two rules but act
    /// over one 0.02 s step, giving 0.04 and 0.2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    [InlineData(ForceMode.Force, 2f * 0.02f)]
    [InlineData(ForceMode.Acceleration, 10f * 0.02f)]
    public void Force_modes_change_velocity_by_their_own_rule(ForceMode mode, float expected)
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var rb = s.Box(Vector3.Zero, mass: 5f).GetComponent<RigidBody>()!;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        s.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.AngularVelocity.Length(), 4);
    }

    [Fact]
    public void A_push_off_the_centre_of_mass_spins_the_body_and_one_through_it_does_not()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var rb = s.Box(Vector3.Zero, mass: 5f).GetComponent<RigidBody>()!;
        rb.CenterOfMass = new Vector3(0, -0.4f, 0);
        rb.AddForceAtPosition(new Vector3(100, 0, 0), rb.WorldCenterOfMass);
        s.Steps(1);
        Assert.Equal(0f, rb.AngularVelocity.Length(), 4);
        // The centre of mass sits 0.4 below the origin, so this push acts about 1.4 above it. The
        // lever (0, 1.4, 0) crossed with (100, 0, 0) gives a torque of -140 about Z.
        rb.AddForceAtPosition(new Vector3(100, 0, 0), new Vector3(0, 1, 0));
        s.Steps(1);
        // Pushed +X above the centre: turns about -Z.
        Assert.True(rb.AngularVelocity.Z < -0.1f);
        Assert.Equal(new Vector3(0, -0.4f, 0).Y, rb.WorldCenterOfMass.Y - rb.Transform.Position.Y, 2);
    }

    [Fact]
    public void Layers_filter_ray_casts_and_the_matrix_lets_boxes_pass_through()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        ground.Layer = 8;
        // The mask holds one bit per layer: ~(1 << 8) leaves out the ground's layer, 1 << 8
        // selects it alone, and -1 selects all layers. The ground lies 5 below the ray's start, so
        // a length of 4.9 falls just short.
        Assert.False(Kayma.Platform.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, ~(1 << 8), out _));
        Assert.True(Kayma.Platform.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, 1 << 8, out var hit));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.False(Kayma.Platform.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 4.9f, -1, out _));

        // The pair 8 and 9 is ignored, so the ghost on 9 sinks through the ground on 8. The second
        // box keeps its default layer and still lands, which shows that the ground itself remains
        // solid.
        s.World.IgnoreLayerCollision(8, 9);
        var ghost = s.Box(new Vector3(0, 2, 0));
        ghost.Layer = 9;
        var solid = s.Box(new Vector3(5, 2, 0));
        s.Frames(90);
        Assert.True(ghost.Transform.Position.Y < -1f);
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_mesh_collider_faces_up_where_the_render_mesh_does()
    {
        using var s = new PhysicsScene();
        var mesh = s.MeshFloor();
        Assert.True(mesh.Normals[0].Y > 0.9f);
        var box = s.Box(new Vector3(0, 3, 0));
        s.Frames(120);
        // The mesh surface is at y = 1, as the ray below confirms, so a unit box rests with its
        // centre at 1.5. Wrongly wound triangles would let it fall through.
        Assert.InRange(box.Transform.Position.Y, 1.45f, 1.55f);
        Assert.True(Kayma.Platform.Physics.Physics.Raycast(new Vector3(3, 5, -2), -Vector3.UnitY, 10f, -1, out var hit));
        Assert.Equal(1f, hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.9f);
    }

    [Fact]
    public void A_trigger_reports_overlap_to_both_sides_and_pushes_nothing()
    {
        using var s = new PhysicsScene();
        var zone = new SceneObject(s.Engine, "zone");
        zone.Transform.Position = new Vector3(0, 0, 0);
        zone.AddComponent(new BoxCollider { Size = new Vector3(4, 1, 4), IsTrigger = true });
        var zoneRec = zone.AddComponent<ContactRecorder>();
        var box = s.Box(new Vector3(0, 3, 0), name: "faller");
        var rec = box.AddComponent<ContactRecorder>();
        s.Frames(120);
        // The zone ends at y = -0.5, so a box below -5 was not held up and has fully left it. Both
        // objects carry a recorder, and each journal names the other side.
        Assert.True(box.Transform.Position.Y < -5f, "fell through the trigger");
        Assert.Equal(["trigger begin zone", "trigger stay zone", "trigger end zone"], rec.Journal);
        Assert.Equal(["trigger begin faller", "trigger stay faller", "trigger end faller"], zoneRec.Journal);
    }

    [Fact]
    public void A_body_of_several_colliders_enters_and_leaves_a_trigger_once()
    {
        using var s = new PhysicsScene();
        var zone = new SceneObject(s.Engine, "zone");
        zone.AddComponent(new BoxCollider { Size = new Vector3(6, 4, 6), IsTrigger = true });
        // Two boxes on the body's own object, one a metre and a half above the other, and a sphere on a child:
        // they reach the trigger in different steps and leave it in different steps.
        var car = new SceneObject(s.Engine, "car");
        // The zone spans y from -2 to 2. Falling from 5, the wheel enters first because its lowest
        // point is 4.1, and the upper box leaves last because its top is 1.75 above the root.
        // Counting per collider would repeat the begin and end entries; the journals expect one of
        // each for the whole body.
        car.Transform.Position = new Vector3(0, 5, 0);
        car.AddComponent(new BoxCollider { Size = new Vector3(2, 0.5f, 4) });
        car.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 0.5f, 2), Center = new Vector3(0, 1.5f, 0) });
        var wheel = new SceneObject(s.Engine, "wheel", car.Transform);
        wheel.Transform.LocalPosition = new Vector3(1f, -0.6f, 1.5f);
        wheel.AddComponent(new SphereCollider { Radius = 0.3f });
        // The body is added after the colliders and the child, so it must take in shapes that
        // already exist.
        car.AddComponent(new RigidBody { Mass = 1000f });
        var carRec = car.AddComponent<ContactRecorder>();
        var wheelRec = wheel.AddComponent<ContactRecorder>();
        s.Frames(150);
        Assert.True(car.Transform.Position.Y < -8f, "fell through the trigger");
        Assert.Equal(["trigger begin zone", "trigger stay zone", "trigger end zone"], carRec.Journal);
        Assert.Equal(["trigger begin zone", "trigger stay zone", "trigger end zone"], wheelRec.Journal);
    }
}

/// <summary>
/// Compares drawn positions from frame to frame, because a 0.02 s step does not divide evenly into
/// 1/60 s frames.
/// </summary>
public class InterpolationTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Drawn_motion_is_even_at_sixty_frames_a_second_only_with_interpolation(bool interpolate)
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var box = s.Box(Vector3.Zero);
        var rb = box.GetComponent<RigidBody>()!;
        rb.Interpolation = interpolate;
        rb.Velocity = new Vector3(1, 0, 0);
        s.Frames(3);
        var deltas = new List<float>();
        float last = box.Transform.Position.X;
        for (int i = 0; i < 30; i++)
        {
            s.Frames(1);
            deltas.Add(box.Transform.Position.X - last);
            last = box.Transform.Position.X;
        }
        // At 1 m/s an even frame moves 0.0167. Without interpolation the box moves 0.02 in frames
        // that contain a step and 0 in those that do not, both outside the 0.001 tolerance. The
        // false case must therefore fail this check, and the assertion below demands that it does.
        bool even = deltas.All(d => MathF.Abs(d - 1f / 60f) < 1e-3f);
        Assert.Equal(interpolate, even);
        // Either way the body itself moved on at 1 m/s.
        Assert.Equal(1f, rb.Velocity.X, 3);
    }
}
