/*
 * Builds two awkward meshes, a grid and a fan, and casts vertical rays at their vertices and at
 * points along their edges. The theory places a mesh in the world, computes the sample points with
 * the same transform as the ground object, drops those IsRim places on the outer border, and
 * gathers the misses. A second test guards the opposite error: a collider made tolerant at its
 * edges must still miss from below, from the side and when the ray is too short.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;

namespace Kayma.Platform.Tests.Physics;

/// <summary>
/// Rays straight down onto triangle meshes where they are weakest: through vertices and along the edges two
/// triangles share. A wheel whose ray slips through such a crack drops its load for a step.
/// </summary>
public class GroundRayTests
{
    /// <summary>An uneven grid with untidy spacing, placed off the origin and turned, so nothing rounds neatly.</summary>
    static Mesh Grid()
    {
        const int n = 9;
        var verts = new List<Vector3>();
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                verts.Add(new Vector3(-3.7f + i * 0.7313f, 0.31f * MathF.Sin(i * 1.7f) * MathF.Cos(j * 0.9f), 1.29f + j * 0.917f));
        var tris = new List<int>();
        for (int j = 0; j + 1 < n; j++)
            for (int i = 0; i + 1 < n; i++)
            {
                // Corners of one cell: a at (i, j), b one further in X, c one further in Z, and d
                // opposite a. Nine vertices a side make 8 by 8 cells and 128 triangles.
                int a = j * n + i, b = a + 1, c = a + n, d = c + 1;
                // Both diagonals, so edges run every way; clockwise from above in the game's frame.
                if ((i + j) % 2 == 0) tris.AddRange([a, c, d, a, d, b]);
                else tris.AddRange([a, c, b, b, c, d]);
            }
        return new Mesh { Vertices = [.. verts], Triangles = [.. tris] };
    }

    /// <summary>A fan of triangles around one raised vertex, the spokes at uneven angles.</summary>
    static Mesh Fan(int spokes)
    {
        var verts = new List<Vector3> { new(0.137f, 0.41f, -0.291f) };
        for (int k = 0; k < spokes; k++)
        {
            // The sine shifts neighbouring spokes by at most 0.42 radians relative to each other.
            // Twelve spokes are 0.52 apart, so they stay in order; from about 15 spokes they could
            // cross and fold the fan over itself.
            float angle = k * 2f * MathF.PI / spokes + 0.23f * MathF.Sin(k * 2.3f);
            float r = 1.9f + 0.37f * MathF.Cos(k * 1.3f);
            verts.Add(new Vector3(r * MathF.Sin(angle), -0.07f * k, r * MathF.Cos(angle)));
        }
        var tris = new List<int>();
        // Vertex 0 is the hub, and the modulo closes the ring: with 5 spokes the last triangle is
        // 0, 5, 1. The winding matches the grid's, so the faces point up.
        for (int k = 0; k < spokes; k++) tris.AddRange([0, 1 + k, 1 + (k + 1) % spokes]);
        return new Mesh { Vertices = [.. verts], Triangles = [.. tris] };
    }

    /// <summary>
    /// Large offsets matter because they coarsen float coordinates: near 2048 neighbouring values
    /// are about 0.00024 apart. The digits after "fan" give the number of spokes.
    /// </summary>
    public static TheoryData<string, Vector3, float> Grounds => new()
    {
        // mesh, position, yaw of the ground object
        { "grid", new Vector3(123.4f, -2.1f, -57.8f), 33f },
        { "grid", new Vector3(-0.3f, 0.7f, 1e3f / 3f), 0f },
        { "grid", new Vector3(2048.17f, 11.3f, 977.9f), 271.3f },
        { "fan5", new Vector3(17.3f, 0.2f, -8.9f), 12f },
        { "fan7", new Vector3(-611.1f, 3.3f, 40.4f), 99.9f },
        { "fan12", new Vector3(0f, 0f, 0f), 0f },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void A_ray_straight_down_through_any_vertex_or_shared_edge_hits_the_ground(string kind, Vector3 position, float yaw)
    {
        using var s = new PhysicsScene();
        var mesh = kind == "grid" ? Grid() : Fan(int.Parse(kind[3..]));
        var ground = new SceneObject(s.Engine, "ground") { Tag = "street" };
        ground.Transform.Position = position;
        ground.Transform.EulerAngles = new Vector3(0, yaw, 0);
        ground.AddComponent(new MeshCollider { Mesh = mesh });
        s.Steps(1);

        var world = mesh.Vertices.Select(v => Vector3.Transform(v, ground.Transform.LocalToWorld)).ToArray();
        var points = new List<(string What, Vector3 At)>();
        for (int i = 0; i < world.Length; i++) points.Add(($"vertex {i}", world[i]));
        var t = mesh.Triangles;
        // A shared edge is visited from both triangles in opposite directions, so 1/3 also samples
        // 2/3 and 0.123 also samples 0.877.
        for (int k = 0; k < t.Length; k += 3)
            foreach (var (a, b) in new[] { (t[k], t[k + 1]), (t[k + 1], t[k + 2]), (t[k + 2], t[k]) })
                foreach (float f in new[] { 0.5f, 1f / 3f, 0.123f })
                    points.Add(($"edge {a}-{b} at {f}", Vector3.Lerp(world[a], world[b], f)));

        // Misses are collected and not asserted one by one, so a failure reports how many rays
        // fell through and where the first 12 were.
        var misses = new List<string>();
        foreach (var (what, at) in points)
        {
            // Points on the mesh's rim have no neighbour to catch a ray that grazes outward.
            if (IsRim(mesh, world, at)) continue;
            // The ray starts 10 above the sample point, so a true hit is at distance 10; a hit on
            // some other part of the mesh would show up as a different distance.
            if (!s.World.Raycast(at + new Vector3(0, 10f, 0), -Vector3.UnitY, 50f, Kayma.Platform.Physics.Physics.DefaultLayers, out var hit))
                misses.Add(what);
            else
            {
                Assert.Equal(10f, hit.Distance, 2);
                Assert.True(hit.Normal.Y > 0.5f, $"{what}: normal {hit.Normal}");
            }
        }
        Assert.True(misses.Count == 0, $"{misses.Count} of {points.Count} rays fell through: {string.Join(", ", misses.Take(12))}");
    }

    [Fact]
    public void A_ray_from_under_the_ground_or_beside_it_still_misses()
    {
        using var s = new PhysicsScene();
        var ground = new SceneObject(s.Engine, "ground");
        ground.AddComponent(new MeshCollider { Mesh = Grid() });
        s.Steps(1);
        // This point lies within the grid, which covers x from -3.7 to 2.15 and z from 1.29 to
        // 8.63 with heights inside ±0.31.
        var inside = new Vector3(0.1f, 0f, 4f);
        Assert.False(s.World.Raycast(inside - new Vector3(0, 5f, 0), -Vector3.UnitY, 50f, -1, out _), "below, pointing away");
        Assert.False(s.World.Raycast(inside - new Vector3(0, 5f, 0), Vector3.UnitY, 50f, -1, out _), "the back face");
        Assert.False(s.World.Raycast(new Vector3(-20f, 5f, 4f), -Vector3.UnitY, 50f, -1, out _), "beside the mesh");
        Assert.False(s.World.Raycast(inside + new Vector3(0, 10f, 0), -Vector3.UnitY, 5f, -1, out _), "too short");
        // Falling 10 units shifts this ray to about x = -1.9, z = 5.5, still over the grid. The
        // height range below is the grid's own plus a small margin.
        Assert.True(s.World.Raycast(inside + new Vector3(0, 10f, 0), new Vector3(-0.2f, -1f, 0.15f), 50f, -1, out var slanted), "slanted");
        Assert.InRange(slanted.Point.Y, -0.32f, 0.32f);
    }

    /// <summary>
    /// Tells whether a point lies on the outer border as seen from above. Height is ignored because
    /// the rays are vertical. The ends of a border edge count too, so border vertices are skipped;
    /// in a fan that leaves the hub and points along the spokes.
    /// </summary>
    static bool IsRim(Mesh mesh, Vector3[] world, Vector3 p)
    {
        // An edge used by one triangle only lies on the rim.
        var count = new Dictionary<(int, int), int>();
        var t = mesh.Triangles;
        for (int k = 0; k < t.Length; k += 3)
            foreach (var (a, b) in new[] { (t[k], t[k + 1]), (t[k + 1], t[k + 2]), (t[k + 2], t[k]) })
            {
                // Ordering the pair makes 5-2 and 2-5 the same key, so an edge shared by two
                // triangles counts twice.
                var key = a < b ? (a, b) : (b, a);
                count[key] = count.GetValueOrDefault(key) + 1;
            }
        foreach (var ((a, b), c) in count)
        {
            if (c > 1) continue;
            var ab = world[b] - world[a];
            var ap = p - world[a];
            var flat = new Vector2(ab.X, ab.Z);
            // The cross product equals the edge's length times the point's distance from its line,
            // so comparing with 0.001 times the length tests for a distance of 0.001. The along
            // value runs from 0 at a to 1 at b.
            float cross = flat.X * ap.Z - flat.Y * ap.X;
            float along = Vector2.Dot(flat, new Vector2(ap.X, ap.Z)) / flat.LengthSquared();
            if (MathF.Abs(cross) < 1e-3f * flat.Length() && along > -1e-3f && along < 1 + 1e-3f) return true;
        }
        return false;
    }
}
