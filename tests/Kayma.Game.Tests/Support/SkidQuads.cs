using Kayma.Platform.Render;

namespace Kayma.Game.Tests.Support;

/// <summary>The skid mark mesh read back: a quad is drawn when its two triangles are not collapsed to vertex 0.</summary>
static class SkidQuads
{
    public static int[] Drawn(Mesh mesh) =>
        Enumerable.Range(0, mesh.Triangles.Length / 6).Where(q => mesh.Triangles.Skip(q * 6).Take(6).Any(i => i != 0)).ToArray();

    public static IEnumerable<int> Vertices(Mesh mesh) => Drawn(mesh).SelectMany(q => Enumerable.Range(q * 4, 4));
}
