using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Platform.Tests.Render;

public class LevelOfDetailTests
{
    static Mesh Block(Vector3 at)
    {
        var m = new Mesh { Vertices = [at - Vector3.One, at + Vector3.One], Triangles = [0, 1, 0] };
        m.RecalculateBounds();
        return m;
    }

    [Theory]
    // A cell 100 m off whose near form is empty is measured by its far form's bounds, not by a point at its origin.
    [InlineData(100f, 1f, "far")]
    [InlineData(100f, 3f, "near")]
    [InlineData(30f, 1f, "near")]
    public void AnEmptyNearFormIsMeasuredByItsFarForm(float at, float scale, string expect)
    {
        using var engine = new Engine.Engine(new EngineOptions { Headless = true, Seed = 1 });
        var r = new SceneObject(engine, "cell").AddComponent<MeshRenderer>();
        var near = new Mesh();
        var far = Block(new Vector3(0, 0, at));
        r.Mesh = near;
        r.LodMesh = far;
        r.LodDistance = 50f;
        var picked = r.MeshFor(Vector3.Zero, scale);
        Assert.Equal(expect, picked == far ? "far" : picked == near ? "near" : "none");
        Assert.Same(near, r.MeshFor(Vector3.Zero, float.PositiveInfinity));
    }
}
