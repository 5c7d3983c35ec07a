using System.Numerics;
using Kayma.Platform.Render;

namespace Kayma.Game.Effects;

// The mesh: one quad per ring entry, arrays sized for a full ring once. A frame rewrites only the quads whose entry
// changed, not the whole ring: a quad whose segment is not drawn has its triangles collapsed to nothing.
public sealed partial class Skidmarks
{
    // Ring entries whose quad must be rewritten at the next late update; a flag per entry keeps them unique.
    int[] dirty = [];
    bool[] isDirty = [];
    bool[] drawn = [];
    int dirtyCount;
    bool fullRebuild = true;
    // For each entry, the absolute index of the point chained to it: the one whose segment ends when it goes.
    int[] follower = [];
    // Entries chained to more than once: their leaving the ring rewrites every quad.
    bool[] branched = [];
    Mesh? builtFor;
    Vector3 boundsMin, boundsMax;
    bool hasBounds;

    /// <summary>Segments drawn in the mesh as of the last rebuild.</summary>
    public int SegmentCount { get; private set; }

    static readonly Vector2 Uv00 = new(0, 0), Uv10 = new(1, 0), Uv01 = new(0, 1), Uv11 = new(1, 1);

    void AllocateRing()
    {
        int n = skidmarks.Length;
        dirty = new int[n];
        isDirty = new bool[n];
        drawn = new bool[n];
        follower = new int[n];
        branched = new bool[n];
        Array.Fill(follower, -1);
        dirtyCount = 0;
        fullRebuild = true;
    }

    void AllocateMesh(Mesh mesh)
    {
        int v = skidmarks.Length * 4;
        mesh.Vertices = new Vector3[v];
        mesh.Normals = new Vector3[v];
        mesh.Tangents = new Vector4[v];
        mesh.Colors = new Vector4[v];
        mesh.UVs = new Vector2[v];
        mesh.Triangles = new int[skidmarks.Length * 6];
        Array.Clear(drawn);
        SegmentCount = 0;
        builtFor = mesh;
        fullRebuild = true;
        mesh.MarkChanged();
    }

    /// <summary>True when ring entry i holds the end of a segment that is still drawn.</summary>
    bool IsSegment(markSection s) => s.lastIndex != -1 && s.lastIndex > numMarks - skidmarks.Length;

    void MarkDirty(int slot)
    {
        if (fullRebuild || isDirty[slot]) return;
        isDirty[slot] = true;
        dirty[dirtyCount++] = slot;
    }

    // Called for each point added with the absolute index it got: which quads that may have changed.
    void TrackAdded(int index, int lastIndex, bool prevMoved)
    {
        int n = skidmarks.Length;
        int slot = index % n;
        follower[slot] = -1;
        branched[slot] = false;
        MarkDirty(slot);
        if (lastIndex >= 0)
        {
            int from = lastIndex % n;
            var occupant = skidmarks[from];
            // A second point chained to one point, or a point whose corners moved while another segment already
            // used them, is past what the follower map tracks: such a frame rewrites every quad.
            if (HasFollower(from, occupant.index) && (prevMoved || occupant.index == lastIndex))
            {
                fullRebuild = true;
                branched[from] = true;
            }
            if (occupant.index == lastIndex && from != slot) follower[from] = index;
        }
        // The segment that starts at the oldest point still held stops being drawn (see IsSegment).
        int oldest = index + 1 - n;
        if (oldest >= 0 && branched[oldest % n]) fullRebuild = true;
        else if (oldest >= 0 && HasFollower(oldest % n, oldest)) MarkDirty(follower[oldest % n] % n);
    }

    bool HasFollower(int slot, int pointIndex)
    {
        int f = follower[slot];
        if (f < 0 || pointIndex < 0) return false;
        var e = skidmarks[f % skidmarks.Length];
        return e.index == f && e.lastIndex == pointIndex;
    }

    void Rebuild(Mesh mesh)
    {
        if (mesh != builtFor || mesh.Triangles.Length != skidmarks.Length * 6 || mesh.Vertices.Length != skidmarks.Length * 4) AllocateMesh(mesh);
        if (fullRebuild)
        {
            for (int i = 0; i < skidmarks.Length; i++) WriteQuad(mesh, i);
            fullRebuild = false;
            for (int i = 0; i < dirtyCount; i++) isDirty[dirty[i]] = false;
            RecalculateBounds(mesh);
        }
        else
        {
            for (int i = 0; i < dirtyCount; i++)
            {
                int slot = dirty[i];
                isDirty[slot] = false;
                WriteQuad(mesh, slot);
            }
            // The box only grows between laps of the ring; once per lap it is fitted again to what is drawn.
            if (numMarks - lastFit >= skidmarks.Length) RecalculateBounds(mesh);
        }
        dirtyCount = 0;
        mesh.SetBounds(hasBounds ? Bounds.FromMinMax(boundsMin, boundsMax) : default);
        mesh.MarkChanged();
    }

    int lastFit;

    void WriteQuad(Mesh mesh, int slot)
    {
        var c = skidmarks[slot];
        int v = slot * 4, t = slot * 6;
        var tris = mesh.Triangles;
        // Entries never written yet (the ring's first lap) hold nothing.
        if (slot >= numMarks || !IsSegment(c))
        {
            if (drawn[slot]) { Array.Clear(tris, t, 6); drawn[slot] = false; SegmentCount--; }
            return;
        }
        var p = skidmarks[c.lastIndex % skidmarks.Length];
        var verts = mesh.Vertices; var normals = mesh.Normals; var tangents = mesh.Tangents;
        var colors = mesh.Colors; var uvs = mesh.UVs;
        verts[v] = p.posl; verts[v + 1] = p.posr; verts[v + 2] = c.posl; verts[v + 3] = c.posr;
        normals[v] = normals[v + 1] = p.normal; normals[v + 2] = normals[v + 3] = c.normal;
        tangents[v] = tangents[v + 1] = p.tangent; tangents[v + 2] = tangents[v + 3] = c.tangent;
        colors[v] = colors[v + 1] = new Vector4(0, 0, 0, p.intensity);
        colors[v + 2] = colors[v + 3] = new Vector4(0, 0, 0, c.intensity);
        uvs[v] = Uv00; uvs[v + 1] = Uv10; uvs[v + 2] = Uv01; uvs[v + 3] = Uv11;
        tris[t] = v; tris[t + 1] = v + 2; tris[t + 2] = v + 1;
        tris[t + 3] = v + 2; tris[t + 4] = v + 3; tris[t + 5] = v + 1;
        if (!drawn[slot]) { drawn[slot] = true; SegmentCount++; }
        Grow(verts[v]); Grow(verts[v + 1]); Grow(verts[v + 2]); Grow(verts[v + 3]);
    }

    void Grow(Vector3 p)
    {
        if (!hasBounds) { boundsMin = boundsMax = p; hasBounds = true; return; }
        boundsMin = Vector3.Min(boundsMin, p);
        boundsMax = Vector3.Max(boundsMax, p);
    }

    void RecalculateBounds(Mesh mesh)
    {
        hasBounds = false;
        var verts = mesh.Vertices;
        for (int i = 0; i < drawn.Length; i++)
            if (drawn[i]) { Grow(verts[i * 4]); Grow(verts[i * 4 + 1]); Grow(verts[i * 4 + 2]); Grow(verts[i * 4 + 3]); }
        lastFit = numMarks;
    }
}
