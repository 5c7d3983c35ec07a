using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kayma.Platform.Render;

namespace Kayma.Platform.Physics;

/// <summary>The convex hull of a point set, or of a mesh's vertices; for moving bodies.</summary>
public sealed class ConvexHullCollider : Collider
{
    public Vector3[] Points { get; set; } = [];

    public Mesh? Mesh
    {
        set { if (value is not null) Points = value.Vertices; }
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (Points.Length < 4) return;
        var pts = new JVector[Points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = (Points[i] * scale).ToJ();
        try { into.Add(new PointCloudShape(pts)); }
        catch (ArgumentException e) { Engine.Log.Warning($"Convex hull on '{Name}' is flat and was skipped: {e.Message}"); }
    }
}

/// <summary>A static triangle mesh for terrain and roads, taken from a render mesh.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }

    internal override bool WorldSpaceShapes => true;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var mesh = Mesh;
        if (mesh is null || mesh.Triangles.Length < 3) return;
        var toWorld = Transform.LocalToWorld;
        var verts = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = Vector3.Transform(mesh.Vertices[i], toWorld).ToJ();
        var tris = new List<JTriangle>(mesh.Triangles.Length / 3);
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // (b − a) × (c − a) is the front normal in both our frame and Jitter's, so the order is kept.
            var tri = new JTriangle(verts[t[i]], verts[t[i + 1]], verts[t[i + 2]]);
            if (tri.GetArea() > 1e-10f) tris.Add(tri);
        }
        if (tris.Count == 0) return;
        var tm = new TriangleMesh(tris, true);
        foreach (var s in TriangleShape.CreateAllShapes(tm)) into.Add(s);
    }
}
