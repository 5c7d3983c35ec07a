using System.Numerics;
using Kayma.Platform.Render;

namespace Kayma.Game.Scenes.Maps;

/// <summary>
/// Collects flat-shaded map geometry with vertex colours and texture coordinates into one mesh, so a map's
/// scenery is a few draw calls: quads, yawed boxes, road ribbons along a centre line, height-field patches.
/// </summary>
sealed class MapMesh
{
    readonly List<Vector3> vertices = [];
    readonly List<Vector3> normals = [];
    readonly List<Vector2> uvs = [];
    readonly List<Vector4> colors = [];
    readonly List<int> triangles = [];

    public int VertexCount => vertices.Count;

    /// <summary>One quad a-b-c-d; faces the side of <paramref name="outward"/>.</summary>
    public MapMesh Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector4 color,
        Vector2 ua = default, Vector2 ub = default, Vector2 uc = default, Vector2 ud = default) =>
        Quad(a, b, c, d, outward, (color, color, color, color), ua, ub, uc, ud);

    /// <summary>A quad with a colour per corner (baked shade: a wall darker where it meets the ground).</summary>
    public MapMesh Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, (Vector4 A, Vector4 B, Vector4 C, Vector4 D) colors,
        Vector2 ua = default, Vector2 ub = default, Vector2 uc = default, Vector2 ud = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-12f) return this;
        bool flip = Vector3.Dot(n, outward) < 0f;
        var normal = Vector3.Normalize(flip ? -n : n);
        int i = vertices.Count;
        Add(a, normal, ua, colors.A); Add(b, normal, ub, colors.B); Add(c, normal, uc, colors.C); Add(d, normal, ud, colors.D);
        if (flip) triangles.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        else triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        return this;
    }

    void Add(Vector3 p, Vector3 n, Vector2 uv, Vector4 c)
    {
        vertices.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        colors.Add(c);
    }

    /// <summary>How dark a wall's foot is baked: the light the ground and the wall hide from each other there.</summary>
    public const float FootShade = 0.62f;

    /// <summary>
    /// A box standing on <paramref name="baseCenter"/>, turned by yaw degrees; the bottom face is left out. A
    /// <paramref name="topScale"/> below 1 narrows the top face (a spire, a far tree). Its sides darken toward
    /// their foot by <paramref name="foot"/> (1 keeps them even).
    /// </summary>
    public MapMesh Box(Vector3 baseCenter, Vector3 size, Vector4 color, float yaw = 0f, Vector4? top = null, float uvScale = 0f, float topScale = 1f, float foot = FootShade)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => baseCenter + Vector3.Transform(new Vector3(x * h.X * (y > 0 ? topScale : 1f), y * size.Y, z * h.Z * (y > 0 ? topScale : 1f)), rot);
        Vector3 D(Vector3 v) => Vector3.Transform(v, rot);
        Vector2 U(float a, float b) => new(a * uvScale, b * uvScale);
        var tc = top ?? color;
        // A low box (a kerb, a pallet) is shaded less: its foot is hidden by less of it.
        float k = 1f - (1f - foot) * Math.Clamp(size.Y / 1.5f, 0.35f, 1f);
        (Vector4, Vector4, Vector4, Vector4) Side(Vector4 c) => (MapParts.Shade(c, k), MapParts.Shade(c, k), c, c);
        Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitY, tc, U(0, 0), U(size.X, 0), U(size.X, size.Z), U(0, size.Z));
        // Sides shade a little by facing, which reads well under flat fog.
        Quad(P(-1, 0, 1), P(1, 0, 1), P(1, 1, 1), P(-1, 1, 1), D(Vector3.UnitZ), Side(color), U(0, 0), U(size.X, 0), U(size.X, size.Y), U(0, size.Y));
        Quad(P(-1, 0, -1), P(1, 0, -1), P(1, 1, -1), P(-1, 1, -1), D(-Vector3.UnitZ), Side(MapParts.Shade(color, 0.92f)), U(0, 0), U(size.X, 0), U(size.X, size.Y), U(0, size.Y));
        Quad(P(1, 0, -1), P(1, 0, 1), P(1, 1, 1), P(1, 1, -1), D(Vector3.UnitX), Side(MapParts.Shade(color, 0.86f)), U(0, 0), U(size.Z, 0), U(size.Z, size.Y), U(0, size.Y));
        Quad(P(-1, 0, -1), P(-1, 0, 1), P(-1, 1, 1), P(-1, 1, -1), D(-Vector3.UnitX), Side(MapParts.Shade(color, 0.95f)), U(0, 0), U(size.Z, 0), U(size.Z, size.Y), U(0, size.Y));
        return this;
    }

    /// <summary>
    /// The ground's own shade around a footprint: a band <paramref name="width"/> metres wide that runs from
    /// <paramref name="ground"/> darkened by <paramref name="darkness"/> at the wall to <paramref name="ground"/>
    /// at its outer edge, a hair above the ground, with the ground's texture coordinates (metres × uvScale) so
    /// it blends into the surface under it.
    /// </summary>
    public MapMesh Apron(Vector3 baseCenter, Vector2 footprint, float yaw, float width, Vector4 ground, float darkness = 0.55f, float uvScale = 0f, float lift = 0.012f) =>
        Apron(baseCenter, footprint, yaw, width, _ => ground, darkness, uvScale, lift);

    /// <summary>The same over ground whose colour varies: <paramref name="ground"/> gives it at a point.</summary>
    public MapMesh Apron(Vector3 baseCenter, Vector2 footprint, float yaw, float width, Func<Vector3, Vector4> ground, float darkness = 0.55f, float uvScale = 0f, float lift = 0.012f)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var h = footprint / 2f;
        Vector3 P(float x, float z, float grow) =>
            baseCenter + new Vector3(0, lift, 0) + Vector3.Transform(new Vector3(x * (h.X + grow), 0, z * (h.Y + grow)), rot);
        Vector2 U(Vector3 p) => new(p.X * uvScale, p.Z * uvScale);
        // Corners in turn; each side runs from its inner edge out, mitred at the corners.
        Span<(float X, float Z)> c = [(-1, -1), (1, -1), (1, 1), (-1, 1)];
        for (int i = 0; i < 4; i++)
        {
            var (x0, z0) = c[i];
            var (x1, z1) = c[(i + 1) % 4];
            Vector3 a = P(x0, z0, 0), b = P(x1, z1, 0), bo = P(x1, z1, width), ao = P(x0, z0, width);
            Quad(a, b, bo, ao, Vector3.UnitY, (MapParts.Shade(ground(a), darkness), MapParts.Shade(ground(b), darkness), ground(bo), ground(ao)), U(a), U(b), U(bo), U(ao));
        }
        return this;
    }

    /// <summary>A flat rectangle on the ground (or just above it), u across X and v along Z per metre × uvScale.</summary>
    public MapMesh Pad(Vector3 center, float width, float depth, Vector4 color, float uvScale = 0.05f, float yaw = 0f)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Vector3 P(float x, float z) => center + Vector3.Transform(new Vector3(x * width / 2f, 0, z * depth / 2f), rot);
        float u = width * uvScale, v = depth * uvScale;
        return Quad(P(-1, -1), P(1, -1), P(1, 1), P(-1, 1), Vector3.UnitY, color, new(0, 0), new(u, 0), new(u, v), new(0, v));
    }

    /// <summary>
    /// A road along a centre line: u runs 0..1 across the width (so the road texture's edge lines sit at the
    /// edges) and v along it, one repeat per <paramref name="repeatMetres"/>. A <paramref name="wear"/> below 1
    /// darkens the middle of each of its <paramref name="lanes"/>, where the tyres run, fading to the edges.
    /// </summary>
    public MapMesh Ribbon(IReadOnlyList<Vector3> centre, float width, Vector4 color, float repeatMetres = 12f, float lift = 0f, float wear = 1f, int lanes = 1,
        Func<Vector3, float>? patches = null)
    {
        // Stops across the width: the edges, and for a worn road each lane's middle and the lines between lanes.
        int columns = wear < 1f ? 2 * Math.Max(1, lanes) : 1;
        float v = 0f;
        for (int i = 0; i + 1 < centre.Count; i++)
        {
            var a = centre[i];
            var b = centre[i + 1];
            var sa = Side(centre, i) * width;
            var sb = Side(centre, i + 1) * width;
            float len = Vector3.Distance(a, b) / repeatMetres;
            var up = new Vector3(0, lift, 0);
            for (int k = 0; k < columns; k++)
            {
                float u0 = k / (float)columns, u1 = (k + 1) / (float)columns;
                // Even stops are edges or lane lines (the road's own colour); odd ones a lane's middle.
                Vector3 pa0 = a + sa * (u0 - 0.5f) + up, pa1 = a + sa * (u1 - 0.5f) + up, pb1 = b + sb * (u1 - 0.5f) + up, pb0 = b + sb * (u0 - 0.5f) + up;
                // Patches of newer and older surface, when given: a shade by position over the lane's own.
                Vector4 C(int stop, Vector3 p) => MapParts.Shade(StopColor(stop, color, wear), patches?.Invoke(p) ?? 1f);
                Quad(pa0, pa1, pb1, pb0, Vector3.UnitY, (C(k, pa0), C(k + 1, pa1), C(k + 1, pb1), C(k, pb0)),
                    new(u0, v), new(u1, v), new(u1, v + len), new(u0, v + len));
            }
            v += len;
        }
        return this;
    }

    static Vector4 StopColor(int stop, Vector4 color, float wear) => stop % 2 == 1 ? MapParts.Shade(color, wear) : color;

    /// <summary>
    /// A darker band where the tyres keep running: a strip along a centre line, darkest in its middle and the
    /// ground's own colour (and texture coordinates, metres × uvScale) at its edges, a hair above the surface.
    /// </summary>
    public MapMesh Wear(IReadOnlyList<Vector3> centre, float width, Func<Vector3, Vector4> ground, float darkness = 0.8f, float uvScale = 0f, float lift = 0.01f)
    {
        var up = new Vector3(0, lift, 0);
        Vector2 U(Vector3 p) => new(p.X * uvScale, p.Z * uvScale);
        for (int i = 0; i + 1 < centre.Count; i++)
        {
            Vector3 a = centre[i] + up, b = centre[i + 1] + up;
            var sa = Side(centre, i) * (width / 2f);
            var sb = Side(centre, i + 1) * (width / 2f);
            var (ma, mb) = (MapParts.Shade(ground(a), darkness), MapParts.Shade(ground(b), darkness));
            foreach (var s in new[] { 1f, -1f })
                Quad(a, a + sa * s, b + sb * s, b, Vector3.UnitY, (ma, ground(a + sa * s), ground(b + sb * s), mb), U(a), U(a + sa * s), U(b + sb * s), U(b));
        }
        return this;
    }

    static Vector3 Side(IReadOnlyList<Vector3> c, int i)
    {
        var d = c[Math.Min(i + 1, c.Count - 1)] - c[Math.Max(i - 1, 0)];
        d.Y = 0;
        if (d.LengthSquared() < 1e-8f) return Vector3.UnitX;
        d = Vector3.Normalize(d);
        return new Vector3(d.Z, 0, -d.X);
    }

    /// <summary>A height-field grid over [x0, x1] × [z0, z1]; colour by height and slope through the callback.</summary>
    public MapMesh Terrain(float x0, float z0, float x1, float z1, int cells, Func<float, float, float> height, Func<Vector3, Vector3, Vector4> color, float uvScale = 0.05f, int cellsZ = 0, bool perCorner = false)
    {
        if (cellsZ <= 0) cellsZ = cells;
        float dx = (x1 - x0) / cells, dz = (z1 - z0) / cellsZ;
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cells; i++)
            {
                float xa = x0 + i * dx, za = z0 + j * dz, xb = xa + dx, zb = za + dz;
                var a = new Vector3(xa, height(xa, za), za);
                var b = new Vector3(xb, height(xb, za), za);
                var c = new Vector3(xb, height(xb, zb), zb);
                var d = new Vector3(xa, height(xa, zb), zb);
                var n = Vector3.Normalize(Vector3.Cross(c - a, b - d));
                if (n.Y < 0) n = -n;
                // Colour by corner blends across the cells (patches of wear, damp and dust); by centre, each cell is one.
                var col = color((a + c) / 2f, n);
                var cols = perCorner ? (color(a, n), color(b, n), color(c, n), color(d, n)) : (col, col, col, col);
                Quad(a, b, c, d, Vector3.UnitY, cols, new(xa * uvScale, za * uvScale), new(xb * uvScale, za * uvScale), new(xb * uvScale, zb * uvScale), new(xa * uvScale, zb * uvScale));
            }
        return this;
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh
        {
            Name = name,
            Vertices = [.. vertices],
            Normals = [.. normals],
            UVs = [.. uvs],
            Colors = [.. colors],
            Triangles = [.. triangles],
        };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// The same geometry cut into square cells on the ground (by triangle centre), so the renderer can leave out
    /// what is behind the camera or past the draw distance: every vertex of a drawn mesh is transformed, seen or
    /// not. A mesh of at most <paramref name="maxVertices"/> vertices stays whole.
    /// </summary>
    public List<Mesh> ToChunks(string name, int maxVertices = 20000, int grid = 8, float minCell = 80f)
    {
        if (vertices.Count <= maxVertices) return [ToMesh(name)];
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        foreach (var v in vertices) { x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X); z0 = MathF.Min(z0, v.Z); z1 = MathF.Max(z1, v.Z); }
        float cell = MathF.Max(minCell, MathF.Max(x1 - x0, z1 - z0) / grid);
        int cols = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / cell));
        var cells = Cells(x0, z0, cell, cols);
        var meshes = new List<Mesh>(cells.Count);
        foreach (var key in cells.Keys.Order()) meshes.Add(cells[key].ToMesh($"{name} {meshes.Count}"));
        return meshes;
    }

    /// <summary>
    /// Cut into squares of <paramref name="coarse"/> metres, and those that a lamp's light reaches into squares of
    /// <paramref name="fine"/> metres (a whole share of the coarse ones): a draw runs every lamp that reaches its
    /// piece over all its pixels, and the pieces no lamp reaches stay few.
    /// </summary>
    public List<Mesh> ToLampChunks(string name, float coarse, float fine, IReadOnlyList<(Vector3 At, float Range)> lamps)
    {
        if (vertices.Count == 0) return [ToMesh(name)];
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue;
        foreach (var v in vertices) { x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X); z0 = MathF.Min(z0, v.Z); }
        var meshes = new List<Mesh>();
        var cells = Cells(x0, z0, coarse, (int)MathF.Ceiling((x1 - x0) / coarse) + 1);
        foreach (var key in cells.Keys.Order())
        {
            var cell = cells[key];
            var (centre, radius) = cell.Sphere();
            if (!lamps.Any(l => Vector3.Distance(l.At, centre) < l.Range + radius))
            {
                meshes.Add(cell.ToMesh($"{name} {meshes.Count}"));
                continue;
            }
            var parts = cell.Cells(x0, z0, fine, (int)MathF.Ceiling((x1 - x0) / fine) + 1);
            foreach (var k in parts.Keys.Order()) meshes.Add(parts[k].ToMesh($"{name} {meshes.Count}"));
        }
        return meshes;
    }

    // The bounding sphere the renderer gives a mesh: round its box.
    (Vector3 Centre, float Radius) Sphere()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return ((min + max) * 0.5f, (max - min).Length() * 0.5f);
    }

    /// <summary>
    /// A near form and its far stand-in cut by one grid of <paramref name="cell"/>-metre squares, so that each cell's
    /// far part replaces that cell's near part. A cell with only far geometry gets an empty near mesh; one with only
    /// near geometry gets no far mesh (nothing is drawn there from afar).
    /// </summary>
    public static List<(Mesh Near, Mesh? Far)> ToLodChunks(string name, MapMesh near, MapMesh far, float cell)
    {
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue;
        foreach (var m in new[] { near, far })
            foreach (var v in m.vertices) { x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X); z0 = MathF.Min(z0, v.Z); }
        int cols = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / cell) + 1);
        var nearCells = near.Cells(x0, z0, cell, cols);
        var farCells = far.Cells(x0, z0, cell, cols);
        var chunks = new List<(Mesh, Mesh?)>();
        foreach (var key in nearCells.Keys.Union(farCells.Keys).Order())
        {
            string part = $"{name} {chunks.Count}";
            var n = nearCells.TryGetValue(key, out var a) ? a.ToMesh(part) : new MapMesh().ToMesh(part);
            chunks.Add((n, farCells.TryGetValue(key, out var b) ? b.ToMesh(part + " uzak") : null));
        }
        return chunks;
    }

    // Triangles by the grid square their centre falls in.
    Dictionary<int, MapMesh> Cells(float x0, float z0, float cell, int cols)
    {
        var cells = new Dictionary<int, MapMesh>();
        for (int t = 0; t < triangles.Count; t += 3)
        {
            var c = (vertices[triangles[t]] + vertices[triangles[t + 1]] + vertices[triangles[t + 2]]) / 3f;
            int key = (int)((c.Z - z0) / cell) * cols + (int)((c.X - x0) / cell);
            if (!cells.TryGetValue(key, out var part)) cells[key] = part = new MapMesh();
            for (int k = 0; k < 3; k++) part.triangles.Add(part.CopyVertex(this, triangles[t + k]));
        }
        return cells;
    }

    // Vertices shared inside one cell stay shared; the lookup is per source vertex and per cell.
    readonly Dictionary<int, int> copied = [];

    int CopyVertex(MapMesh from, int i)
    {
        if (copied.TryGetValue(i, out int j)) return j;
        j = vertices.Count;
        Add(from.vertices[i], from.normals[i], from.uvs[i], from.colors[i]);
        copied[i] = j;
        return j;
    }
}
