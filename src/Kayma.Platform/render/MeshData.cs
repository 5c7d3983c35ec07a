using System.Numerics;

namespace Kayma.Platform.Render;

/// <summary>Growable vertex and triangle lists the builders fill before making a <see cref="Mesh"/>.</summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = [];
    public readonly List<Vector3> Normals = [];
    public readonly List<Vector2> UVs = [];
    public readonly List<Vector4> Colors = [];
    public readonly List<int> Triangles = [];

    public int Count => Positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv, Vector4 color)
    {
        Positions.Add(position);
        Normals.Add(normal);
        UVs.Add(uv);
        Colors.Add(color);
        return Positions.Count - 1;
    }

    /// <summary>A triangle whose front faces along normal: the winding is fixed to the game's clockwise rule.</summary>
    public void Triangle(int a, int b, int c, Vector3 normal)
    {
        var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(face, normal) < 0) (b, c) = (c, b);
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    /// <summary>A flat quad around a centre, spanned by half-axes u and v, facing along normal.</summary>
    public void Quad(Vector3 center, Vector3 u, Vector3 v, Vector3 normal, Vector4 color, Vector2 uvSize)
    {
        int i0 = Add(center - u - v, normal, new(0, 0), color);
        int i1 = Add(center + u - v, normal, new(uvSize.X, 0), color);
        int i2 = Add(center + u + v, normal, new(uvSize.X, uvSize.Y), color);
        int i3 = Add(center - u + v, normal, new(0, uvSize.Y), color);
        Triangle(i0, i1, i2, normal);
        Triangle(i0, i2, i3, normal);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = [.. Positions],
            Normals = [.. Normals],
            UVs = [.. UVs],
            Colors = [.. Colors],
            Triangles = [.. Triangles],
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
