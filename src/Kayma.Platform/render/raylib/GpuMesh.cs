/*
 * Keeps one mesh's vertex and index data on the GPU in step with its source. Sync is the entry
 * point: it compares versions, recomputes the bounds, then either rewrites the existing buffers or
 * releases them and uploads new ones. Both routes go through Fill, which writes the CPU arrays
 * held in Rl, and those arrays are what gets sent. The capacities describe the allocated arrays,
 * while the counts in Rl end up as what is drawn. Sync and Release make GL calls, so they need the
 * thread that owns the context.
 */
using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Kayma.Platform.Render.Raylib;

/// <summary>
/// A mesh's GPU copy. Vertices stay in the game's local frame (the model matrix does the mirroring); triangles
/// are uploaded in reverse order, since the mirror turns the game's clockwise fronts into GL's counter-clockwise.
/// Dynamic meshes get buffers with room to grow and are rewritten in place.
/// </summary>
internal sealed unsafe class GpuMesh
{
    /// <summary>
    /// Indices are 16-bit, so a mesh with more vertices than this is expanded to three vertices per
    /// triangle and drawn without indices.
    /// </summary>
    const int MaxIndexed = 65535;

    public RlMesh Rl;
    public int Version = -1;
    public bool Uploaded;
    public Vector3 Center;
    public float Radius;
    /// <summary>
    /// Counted in vertices and triangles, not bytes; Fill writes up to these limits.
    /// </summary>
    int vertexCapacity, triangleCapacity;
    bool dynamic, deindexed;

    /// <summary>
    /// Weak, so this copy does not keep the mesh alive.
    /// </summary>
    public WeakReference<Mesh> Owner { get; }

    public GpuMesh(Mesh owner) => Owner = new WeakReference<Mesh>(owner);

    /// <summary>Brings the GPU copy up to date; false when the mesh has nothing to draw.</summary>
    public bool Sync(Mesh m)
    {
        if (Version == m.Version && Uploaded) return Rl.TriangleCount > 0;
        Version = m.Version;
        int n = m.Vertices.Length, tris = m.Triangles.Length / 3;
        ComputeBounds(m);
        if (n == 0 || tris == 0)
        {
            // The buffers stay allocated, so a dynamic mesh that fills again can be rewritten in
            // place.
            Rl.TriangleCount = 0;
            return false;
        }
        bool deindex = n > MaxIndexed;
        int vNeed = deindex ? tris * 3 : n;
        // Rewriting needs buffers that were created dynamic and indexed, and room for both counts;
        // otherwise everything is rebuilt.
        if (Uploaded && m.Dynamic && dynamic && !deindex && !deindexed && vNeed <= vertexCapacity && tris <= triangleCapacity)
        {
            Fill(m, deindex: false);
            // Sizes are bytes per element: 12 for three floats, 8 for two, 4 for a colour, 6 for
            // three indices. Only the used part is sent: 100 vertices send 1200 bytes of
            // positions.
            Raylib_cs.Raylib.UpdateMeshBuffer(Rl, RlMesh.VboIdIndexVertices, Rl.Vertices, vNeed * 12, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(Rl, RlMesh.VboIdIndexTexCoords, Rl.TexCoords, vNeed * 8, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(Rl, RlMesh.VboIdIndexNormals, Rl.Normals, vNeed * 12, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(Rl, RlMesh.VboIdIndexColors, Rl.Colors, vNeed * 4, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(Rl, RlMesh.VboIdIndexIndices, Rl.Indices, tris * 6, 0);
            Rl.TriangleCount = tris;
            return true;
        }
        Release();
        dynamic = m.Dynamic;
        deindexed = deindex;
        // Room to grow, so a mesh rebuilt every frame (skid marks) is not reallocated as it fills up.
        vertexCapacity = dynamic && !deindex ? Math.Min(MaxIndexed, (int)BitOperations.RoundUpToPowerOf2((uint)vNeed)) : vNeed;
        // 100 triangles get room for 128.
        triangleCapacity = dynamic && !deindex ? (int)BitOperations.RoundUpToPowerOf2((uint)tris) : tris;
        Rl = default;
        Rl.VertexCount = vertexCapacity;
        // UploadMesh sizes the index buffer from this count, so it holds the capacity until the
        // upload is done.
        Rl.TriangleCount = deindex ? 0 : triangleCapacity;
        Rl.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCapacity * 12));
        Rl.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCapacity * 8));
        Rl.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCapacity * 12));
        Rl.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCapacity * 4));
        // Left null when expanded, which makes DrawPath.Draw take its unindexed branch.
        if (!deindex) Rl.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(triangleCapacity * 6));
        Fill(m, deindex);
        Raylib_cs.Raylib.UploadMesh(ref Rl, dynamic);
        Uploaded = true;
        Rl.TriangleCount = tris;
        if (deindex) Rl.VertexCount = tris * 3;
        return true;
    }

    void Fill(Mesh m, bool deindex)
    {
        var v = m.Vertices; var nrm = m.Normals; var uv = m.UVs; var col = m.Colors; var tri = m.Triangles;
        int tris = tri.Length / 3;
        if (deindex)
        {
            for (int t = 0; t < tris; t++)
            {
                // Reverse winding: a, c, b.
                Put(t * 3, tri[t * 3]);
                Put(t * 3 + 1, tri[t * 3 + 2]);
                Put(t * 3 + 2, tri[t * 3 + 1]);
            }
            return;
        }
        for (int i = 0; i < v.Length; i++) Put(i, i);
        for (int i = v.Length; i < vertexCapacity; i++) PutZero(i);
        for (int t = 0; t < tris; t++)
        {
            Rl.Indices[t * 3] = (ushort)tri[t * 3];
            Rl.Indices[t * 3 + 1] = (ushort)tri[t * 3 + 2];
            Rl.Indices[t * 3 + 2] = (ushort)tri[t * 3 + 1];
        }
        // Three equal indices form a triangle without area, so the spare room draws nothing.
        for (int t = tris * 3; t < triangleCapacity * 3; t++) Rl.Indices[t] = 0;

        void Put(int dst, int src)
        {
            var p = v[src];
            Rl.Vertices[dst * 3] = p.X; Rl.Vertices[dst * 3 + 1] = p.Y; Rl.Vertices[dst * 3 + 2] = p.Z;
            var n = src < nrm.Length ? nrm[src] : Vector3.UnitY;
            Rl.Normals[dst * 3] = n.X; Rl.Normals[dst * 3 + 1] = n.Y; Rl.Normals[dst * 3 + 2] = n.Z;
            var t = src < uv.Length ? uv[src] : Vector2.Zero;
            Rl.TexCoords[dst * 2] = t.X; Rl.TexCoords[dst * 2 + 1] = t.Y;
            // Clamped first, since a byte cannot hold more than 255: 1.5 becomes 255, and 0.5
            // becomes 127.
            var c = src < col.Length ? Vector4.Clamp(col[src], Vector4.Zero, Vector4.One) * 255f : new Vector4(255f);
            Rl.Colors[dst * 4] = (byte)c.X; Rl.Colors[dst * 4 + 1] = (byte)c.Y; Rl.Colors[dst * 4 + 2] = (byte)c.Z; Rl.Colors[dst * 4 + 3] = (byte)c.W;
        }
    }

    void PutZero(int i)
    {
        for (int k = 0; k < 3; k++) { Rl.Vertices[i * 3 + k] = 0; Rl.Normals[i * 3 + k] = 0; }
        Rl.TexCoords[i * 2] = 0; Rl.TexCoords[i * 2 + 1] = 0;
        for (int k = 0; k < 4; k++) Rl.Colors[i * 4 + k] = 0;
    }

    /// <summary>
    /// The sphere around the bounding box, in the mesh's local frame: a 2×2×2 box gives a radius of
    /// about 1.73.
    /// </summary>
    void ComputeBounds(Mesh m)
    {
        if (m.Vertices.Length == 0) { Center = default; Radius = 0; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in m.Vertices) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Center = (min + max) * 0.5f;
        Radius = (max - min).Length() * 0.5f;
    }

    /// <summary>
    /// UnloadMesh frees the CPU arrays along with the GPU buffers. Repeated calls do nothing, and
    /// clearing Uploaded makes the next Sync upload again even at an unchanged version.
    /// </summary>
    public void Release()
    {
        if (!Uploaded) return;
        Uploaded = false;
        Raylib_cs.Raylib.UnloadMesh(Rl);
        Rl = default;
    }
}
