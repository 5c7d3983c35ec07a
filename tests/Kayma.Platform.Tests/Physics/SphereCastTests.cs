/*
 * Checks sphere casts and sphere overlap tests against boxes, triggers and a triangle mesh.
 * Objects are placed and queried at once, with no frame run in between, so nothing has fallen or
 * moved and the expected distances follow from the sizes alone. The casts go along +Z towards a
 * wall, or straight down on to the mesh floor.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;
using P = Kayma.Platform.Physics.Physics;

namespace Kayma.Platform.Tests.Physics;

public class SphereCastTests
{
    [Fact]
    public void A_sphere_stops_short_of_a_wall_by_its_radius_where_a_ray_would_pass_beside_it()
    {
        using var s = new PhysicsScene();
        var wall = new SceneObject(s.Engine, "wall") { Layer = 8 };
        wall.Transform.Position = new Vector3(0, 0, 10);
        wall.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 1) });

        Assert.True(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 20f, 1 << 8, null, out var hit));
        // The wall's near face is at 10 - 0.5 = 9.5. The sphere's centre stops one radius earlier,
        // at 9, while the contact point lies on the face itself.
        Assert.Equal(9f, hit.Distance, 2);
        Assert.Equal(9.5f, hit.Point.Z, 2);
        Assert.True(hit.Normal.Z < -0.9f);
        Assert.Equal("wall", hit.Collider.Name);

        // The ray along the edge misses; the sphere's flank still meets the wall.
        var beside = new Vector3(1.3f, 0, 0);
        // The wall ends at x = 1, so this start is 0.3 beyond its edge: outside for a ray, but
        // within the sphere's radius of 0.5.
        Assert.False(P.Raycast(beside, Vector3.UnitZ, 20f, 1 << 8, out _));
        Assert.True(P.SphereCast(beside, 0.5f, Vector3.UnitZ, 20f, 1 << 8, null, out _));

        // A length of 8.9 ends just short of the contact at 9, and the inverted mask leaves out
        // the wall's layer.
        Assert.False(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 8.9f, 1 << 8, null, out _));
        Assert.False(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 20f, ~(1 << 8), null, out _));
    }

    [Fact]
    public void The_ignored_body_and_triggers_are_passed_through_and_an_overlap_hits_at_zero()
    {
        using var s = new PhysicsScene();
        var own = s.Box(new Vector3(0, 0, 3), size: new Vector3(2, 2, 2)).GetComponent<RigidBody>()!;
        var zone = new SceneObject(s.Engine, "zone");
        zone.Transform.Position = new Vector3(0, 0, 6);
        zone.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 1), IsTrigger = true });
        var wall = new SceneObject(s.Engine, "wall");
        wall.Transform.Position = new Vector3(0, 0, 10);
        wall.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 1) });

        Assert.True(P.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, 20f, -1, null, out var hit));
        Assert.Same(own, hit.RigidBody);
        // With the near box ignored, the trigger at z = 6 is next in line, so reaching the wall
        // shows that triggers are skipped too.
        Assert.True(P.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, 20f, -1, own, out hit));
        Assert.Equal("wall", hit.Collider.Name);

        Assert.True(P.SphereCast(new Vector3(0, 0, 10), 0.2f, Vector3.UnitZ, 5f, -1, null, out hit));
        Assert.Equal(0f, hit.Distance);
        // The face at 9.5 is reached from 9.4 (9.4 + 0.2 = 9.6) but not from 9.2 (9.4). The last
        // check sits inside the trigger.
        Assert.True(P.CheckSphere(new Vector3(0, 0, 9.4f), 0.2f, -1));
        Assert.False(P.CheckSphere(new Vector3(0, 0, 9.2f), 0.2f, -1));
        Assert.False(P.CheckSphere(new Vector3(0, 0, 6f), 0.2f, -1));
    }

    [Fact]
    public void A_sphere_meets_a_triangle_mesh_floor()
    {
        using var s = new PhysicsScene();
        s.MeshFloor();
        // The floor is at y = 1, so the centre travels 5 - 1 - 0.5 = 3.5.
        Assert.True(P.SphereCast(new Vector3(2, 5, 3), 0.5f, -Vector3.UnitY, 10f, -1, null, out var hit));
        Assert.Equal(3.5f, hit.Distance, 2);
        Assert.True(P.CheckSphere(new Vector3(2, 1.3f, 3), 0.5f, -1));
    }
}
