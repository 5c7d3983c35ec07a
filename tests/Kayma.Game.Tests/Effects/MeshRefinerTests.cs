/*
 * Refines a closed frustum at two edge limits and checks that the result keeps its area and the
 * way its faces turn, has no edge over the limit and has no cracks. Edges are keyed by their end
 * positions, not by vertex indices, because faces of a flat-shaded mesh have vertices of their own
 * at a shared point.
 */
using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Game.Effects;
using Kayma.Platform.Render;

namespace Kayma.Game.Tests.Effects;

public class MeshRefinerTests
{
    static float Area(Mesh m)
    {
        float a = 0f;
        for (int t = 0; t < m.Triangles.Length; t += 3)
            a += Vector3.Cross(m.Vertices[m.Triangles[t + 1]] - m.Vertices[m.Triangles[t]], m.Vertices[m.Triangles[t + 2]] - m.Vertices[m.Triangles[t]]).Length() / 2f;
        return a;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.14f)]
    public void AClosedFlatShadedShapeStaysClosedKeepsItsAreaAndWindingAndHasShortEdges(float maxEdge)
    {
        var source = new LowPolyMesh().Frustum(Vector3.Zero, new Vector3(1.8f, 0.6f, 4.2f), 1.7f, 3.9f, Vector4.One).ToMesh("body");
        var fine = MeshRefiner.Refine(source, maxEdge);

        Assert.True(fine.Triangles.Length > source.Triangles.Length * 8);
        Assert.Equal(Area(source), Area(fine), 2);
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < fine.Triangles.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var a = fine.Vertices[fine.Triangles[t + k]];
                var b = fine.Vertices[fine.Triangles[t + (k + 1) % 3]];
                Assert.True(Vector3.Distance(a, b) <= maxEdge + 1e-5f);
                // A directed edge and its reverse: in a closed surface each appears once, and its reverse once.
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
            var n = Vector3.Cross(fine.Vertices[fine.Triangles[t + 1]] - fine.Vertices[fine.Triangles[t]], fine.Vertices[fine.Triangles[t + 2]] - fine.Vertices[fine.Triangles[t]]);
            // The cross product points to the side the winding faces, so a flipped triangle would
            // give a negative value against its stored normal.
            Assert.True(Vector3.Dot(n, fine.Normals[fine.Triangles[t]]) > 0f, "winding kept");
        }
        // A count of 2 would mean a doubled triangle, or a neighbour wound the other way.
        Assert.All(edges, e => Assert.Equal(1, e.Value));
        // Positions are compared exactly: if one face split a shared edge and its neighbour
        // didn't, the halves would find no reverse.
        Assert.All(edges.Keys, k => Assert.True(edges.ContainsKey((k.Item2, k.Item1)), "no crack"));
    }
}
