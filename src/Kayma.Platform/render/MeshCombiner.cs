using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Render;

/// <summary>
/// Bakes many transformed meshes into one, so static scenery costs a few draw calls. Vertex colours are
/// multiplied by each part's tint.
/// </summary>
public sealed class MeshCombiner
{
    readonly MeshData data = new();

    public int VertexCount => data.Count;

    /// <summary>Adds a mesh placed by a local-to-target matrix (row vectors, as System.Numerics).</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Vector4? tint = null)
    {
        var t = tint ?? Vector4.One;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        // A mirroring matrix turns faces inside out; swap the winding back.
        bool mirrored = transform.GetDeterminant() < 0;
        int first = data.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
            data.Add(Vector3.Transform(mesh.Vertices[i], transform),
                n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY,
                i < mesh.UVs.Length ? mesh.UVs[i] : Vector2.Zero,
                (i < mesh.Colors.Length ? mesh.Colors[i] : Vector4.One) * t);
        }
        var tri = mesh.Triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            data.Triangles.Add(first + tri[i]);
            data.Triangles.Add(first + (mirrored ? tri[i + 2] : tri[i + 1]));
            data.Triangles.Add(first + (mirrored ? tri[i + 1] : tri[i + 2]));
        }
    }

    public Mesh ToMesh(string name = "combined") => data.ToMesh(name);

    /// <summary>
    /// Merges the active mesh renderers under root into one object per material (children of root), and
    /// hides the originals. Colliders and scripts stay where they were. Returns the new renderers.
    /// </summary>
    public static List<MeshRenderer> CombineChildren(SceneObject root)
    {
        var groups = new Dictionary<Material, MeshCombiner>();
        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null || !r.Visible) continue;
            if (!groups.TryGetValue(r.Material, out var c)) groups[r.Material] = c = new MeshCombiner();
            c.Add(r.Mesh, r.Transform.LocalToWorld * toRoot);
            r.Visible = false;
        }
        var made = new List<MeshRenderer>();
        foreach (var (material, combiner) in groups)
        {
            var o = new SceneObject(root.Engine, $"{root.Name} ({material.Name})", root.Transform) { Layer = root.Layer };
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = combiner.ToMesh(o.Name);
            mr.Material = material;
            made.Add(mr);
        }
        return made;
    }
}
