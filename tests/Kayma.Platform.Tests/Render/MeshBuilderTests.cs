/*
 * Checks generated meshes and textures: winding and normals, vertex counts, bounds, the merging of
 * meshes and the pixels of the procedural textures. The mesh tests share one idea: the cross
 * product of two triangle edges, taken in index order, must point out of the shape. Expected
 * counts and sizes are worked out from the arguments given to the builders. Only the test that
 * combines children needs an engine.
 */
using System.Numerics;
using Kayma.Platform.Render;

namespace Kayma.Platform.Tests.Render;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => ["box", "cylinder", "sphere", "extrusion", "concave"];

    /// <summary>
    /// A 2 × 2 square with a 1 × 1 corner cut out, so its area is 3. The inward corner at (1, 1)
    /// catches a cap filled as if the outline were convex.
    /// </summary>
    static readonly Vector2[] LShape = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];

    /// <summary>
    /// The concave shape takes the default arm, so a misspelt name would quietly test the L as
    /// well.
    /// </summary>
    static Mesh Make(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12),
        "sphere" => MeshBuilder.Sphere(1f, 12, 8),
        "extrusion" => MeshBuilder.Extrude([new(-1, 0), new(1, 0), new(0, 1.5f)], 0.5f),
        _ => MeshBuilder.Extrude(LShape, 1f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedShapesFaceOutwardWithTheGamesWinding(string shape)
    {
        var m = Make(shape);
        Assert.NotEmpty(m.Triangles);
        Assert.True(m.Triangles.All(i => i >= 0 && i < m.VertexCount));
        // Divergence theorem: outward-wound faces enclose a positive volume.
        double volume = 0;
        // Each triangle and the origin form a tetrahedron with a signed volume. Over a closed
        // surface the parts outside the shape cancel, so the sum does not depend on where the
        // origin lies.
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var a = m.Vertices[m.Triangles[i]];
            var b = m.Vertices[m.Triangles[i + 1]];
            var c = m.Vertices[m.Triangles[i + 2]];
            // The length of this vector is twice the triangle's area, hence the division by 6
            // instead of 3. A triangle with no area gives zero, which the small tolerance below
            // lets through.
            var face = Vector3.Cross(b - a, c - a);
            volume += Vector3.Dot(a, face) / 6.0;
            // Each face agrees with its vertices' normals.
            Assert.True(Vector3.Dot(face, m.Normals[m.Triangles[i]]) >= -1e-5f, $"{shape}: triangle {i / 3} faces inward");
        }
        Assert.True(volume > 0, $"{shape}: volume {volume}");
        // The box holds 2·1·3 = 6, and the L holds its area of 3 times a depth of 1. The other
        // shapes are checked for sign only.
        if (shape == "box") Assert.Equal(6.0, volume, 3);
        if (shape == "concave") Assert.Equal(3.0, volume, 3);
    }

    [Fact]
    public void PlaneIsSubdividedAndFacesUp()
    {
        var p = MeshBuilder.Plane(10, 20, 4, 5, uvRepeat: 2f);
        // Neighbouring cells share vertices, so 4 × 5 cells need 5 × 6 points. Each cell has two
        // triangles of three indices.
        Assert.Equal(5 * 6, p.VertexCount);
        Assert.Equal(4 * 5 * 2 * 3, p.Triangles.Length);
        for (int i = 0; i < p.Triangles.Length; i += 3)
        {
            var face = Vector3.Cross(p.Vertices[p.Triangles[i + 1]] - p.Vertices[p.Triangles[i]], p.Vertices[p.Triangles[i + 2]] - p.Vertices[p.Triangles[i]]);
            Assert.True(face.Y > 0);
        }
        // Extents are half sizes, so the 10 × 20 plane gives 5 and 10.
        Assert.Equal(new Vector3(5, 0, 10), p.Bounds.Extents);
        Assert.Equal(2f, p.UVs.Max(u => u.X));
    }

    [Fact]
    public void CombinerPlacesTintsAndKeepsMirroredPartsOutward()
    {
        var box = MeshBuilder.Box(Vector3.One, new Vector4(1, 1, 1, 1));
        var combiner = new MeshCombiner();
        combiner.Add(box, Matrix4x4.CreateTranslation(10, 0, 0), new Vector4(1, 0, 0, 1));
        // The scale applies before the move, so the box is mirrored about its own centre. A
        // negative scale also reverses the winding, and the combiner has to turn the triangles
        // back for the checks below to hold.
        combiner.Add(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0));
        var m = combiner.ToMesh();
        Assert.Equal(box.VertexCount * 2, m.VertexCount);
        // Parts keep the order in which they were added: the first vertex is from the tinted box
        // and the last from the one left white.
        Assert.Equal(new Vector4(1, 0, 0, 1), m.Colors[0]);
        Assert.Equal(new Vector4(1, 1, 1, 1), m.Colors[^1]);
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), m.Bounds.Max);
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var a = m.Vertices[m.Triangles[i]];
            var face = Vector3.Cross(m.Vertices[m.Triangles[i + 1]] - a, m.Vertices[m.Triangles[i + 2]] - a);
            // The boxes lie wholly on either side of x = 0, so the sign of one corner tells which
            // centre to measure from.
            var centre = a.X > 0 ? new Vector3(10, 0, 0) : new Vector3(-10, 0, 0);
            Assert.True(Vector3.Dot(face, a - centre) > 0, $"triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(face, m.Normals[m.Triangles[i]]) > 0);
        }
    }

    [Fact]
    public void CombineChildrenMakesOneRendererPerMaterial()
    {
        using var engine = new Engine.Engine();
        var root = new Engine.SceneObject(engine, "scenery");
        var red = new Material { Name = "red" };
        var grey = new Material { Name = "grey" };
        for (int i = 0; i < 5; i++)
        {
            var o = new Engine.SceneObject(engine, $"part{i}", root.Transform);
            o.Transform.LocalPosition = new Vector3(i * 3, 0, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(Vector3.One);
            // Even parts are red and odd ones grey, making three red and two grey.
            r.Material = i % 2 == 0 ? red : grey;
        }
        var made = MeshCombiner.CombineChildren(root);
        Assert.Equal(2, made.Count);
        var redMesh = made.Single(r => r.Material == red).Mesh!;
        // A box has 24 vertices, four for each face, so that every face can have its own normals.
        Assert.Equal(3 * 24, redMesh.VertexCount);
        // The last red part is at x = 4 · 3 = 12, and half a unit box is added. The merged mesh
        // therefore keeps the children's offsets.
        Assert.Equal(12.5f, redMesh.Bounds.Max.X, 4);
        // Only the two merged renderers may remain visible; with the five sources still showing,
        // everything would be drawn twice.
        Assert.Equal(2, root.GetComponentsInChildren<MeshRenderer>().Count(r => r.Visible));
    }

    [Fact]
    public void ProceduralTexturesAreDeterministicAndTile()
    {
        var a = ProceduralTextures.Asphalt(64, seed: 3);
        var b = ProceduralTextures.Asphalt(64, seed: 3);
        Assert.Equal(a.Pixels, b.Pixels);
        var checker = ProceduralTextures.Checker(8, 2, Vector4.One, new Vector4(0, 0, 0, 1));
        Assert.Equal(255, checker.Pixels[0]);
        // Two cells across 8 pixels are 4 pixels each, so row 4 begins the next cell. The index is
        // row times width, times four bytes per pixel.
        Assert.Equal(0, checker.Pixels[(4 * 8 + 0) * 4]);
        var g = ProceduralTextures.Gradient(1, 3, new Vector4(0, 0, 0, 1), Vector4.One);
        // Indices 0, 4 and 8 are the first channel of three stacked pixels. The middle one is
        // 127.5, rounded up to 128.
        Assert.Equal(new byte[] { 0, 128, 255 }, new[] { g.Pixels[0], g.Pixels[4], g.Pixels[8] });
    }
}
