using System.Numerics;
using Kayma.Game.Effects;
using Kayma.Game.Tests.Support;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;

namespace Kayma.Game.Tests.Effects;

public class SkidmarkTests : IDisposable
{
    readonly GameFixture game = new();
    Skidmarks marks = null!;

    void Scene(int maxMarks = 1024, Action<Kayma.Platform.Engine.Engine>? more = null) => game.Load("skid", ctx =>
    {
        marks = SkidmarkObject.Build(ctx.Engine, maxMarks);
        more?.Invoke(ctx.Engine);
    });

    Mesh MeshOf => marks.GetComponent<MeshRenderer>()!.Mesh!;

    /// <summary>A straight trail along +Z at x, one point every 0.5 m.</summary>
    int[] Trail(float x, int points, float intensity = 1f, int last = -1)
    {
        var ids = new int[points];
        for (int i = 0; i < points; i++) last = ids[i] = marks.AddSkidMark(new Vector3(x, 0, i * 0.5f), Vector3.UnitY, intensity, last);
        return ids;
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(0f, 0f)]
    public void IntensityIsCutAtOne(float given, float alpha)
    {
        Scene();
        Trail(0, 2, given);
        game.Frames();
        Assert.All(MeshOf.Colors.Take(4), c => Assert.Equal(new Vector4(0, 0, 0, alpha), c));
    }

    [Fact]
    public void NegativeIntensityIsRefusedAndChangesNothing()
    {
        Scene();
        Assert.Equal(-1, marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, -0.01f, -1));
        Assert.Equal(-1, marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, float.NaN, -1));
        Assert.Equal(0, marks.MarkCount);
    }

    [Fact]
    public void TwoPointsMakeOneQuadAsWideAsTheMarkAroundBothPoints()
    {
        Scene();
        int first = marks.AddSkidMark(new Vector3(1, 0, 2), Vector3.UnitY, 0.5f, -1);
        game.Frames();
        Assert.Equal(0, marks.SegmentCount);
        marks.AddSkidMark(new Vector3(1, 0, 3), Vector3.UnitY, 0.5f, first);
        game.Frames();
        Assert.Equal(1, marks.SegmentCount);
        var v = MeshOf.Vertices;
        float y = marks.groundOffset;
        // Moving along +Z with the ground's normal up: cross(+Z, +Y) = −X is the left corner.
        Assert.Equal(new Vector3(1 - 0.1375f, y, 2), v[0]);
        Assert.Equal(new Vector3(1 + 0.1375f, y, 2), v[1]);
        Assert.Equal(new Vector3(1 - 0.1375f, y, 3), v[2]);
        Assert.Equal(new Vector3(1 + 0.1375f, y, 3), v[3]);
        Assert.Equal(marks.markWidth, Vector3.Distance(v[0], v[1]), 5);
        Assert.Equal([0, 2, 1, 2, 3, 1], MeshOf.Triangles.Take(6));
        Assert.Equal([new(0, 0), new(1, 0), new(0, 1), new(1, 1)], MeshOf.UVs.Take(4));
        Assert.Equal(new Vector4(-1, 0, 0, 1), MeshOf.Tangents[0]);
    }

    [Fact]
    public void OldestMarksGiveWayWhenTheRingIsFull()
    {
        Scene(maxMarks: 8);
        var ids = Trail(0, 20);
        game.Frames();
        Assert.Equal(19, ids[^1]);
        // Points 12..19 are held; the segment that starts at the oldest (12) is not drawn.
        Assert.Equal(6, marks.SegmentCount);
        var zs = Enumerable.Range(0, 6).SelectMany(n => new[] { MeshOf.Vertices[n * 4].Z, MeshOf.Vertices[n * 4 + 2].Z }).ToArray();
        Assert.Equal(13 * 0.5f, zs.Min());
        Assert.Equal(19 * 0.5f, zs.Max());
        // The arrays keep their size; quads past the segments in use draw nothing.
        Assert.Equal(8 * 4, MeshOf.VertexCount);
        Assert.All(MeshOf.Triangles.Skip(6 * 6), i => Assert.Equal(0, i));
    }

    [Fact]
    public void InterleavedTrailsOfTwoWheelsStaySeparate()
    {
        Scene();
        int left = -1, right = -1;
        for (int i = 0; i < 10; i++)
        {
            left = marks.AddSkidMark(new Vector3(-1, 0, i * 0.4f), Vector3.UnitY, 1f, left);
            right = marks.AddSkidMark(new Vector3(1, 0, i * 0.4f), Vector3.UnitY, 1f, right);
        }
        game.Frames();
        Assert.Equal(18, marks.SegmentCount);
        for (int n = 0; n < marks.SegmentCount; n++)
        {
            var quad = MeshOf.Vertices.Skip(n * 4).Take(4).ToArray();
            Assert.True(quad.All(p => p.X < 0) || quad.All(p => p.X > 0), $"segment {n} joins the two wheels");
        }
    }

    [Fact]
    public void SteadyFramesAllocateNothingAndRebuildOnlyWhenMarksWereAdded()
    {
        Scene(maxMarks: 64);
        var arrays = (MeshOf.Vertices, MeshOf.Triangles);
        int last = -1;
        void Frame(int i)
        {
            last = marks.AddSkidMark(new Vector3(0, 0, i * 0.3f), Vector3.UnitY, 0.8f, last);
            game.Frames();
        }
        for (int i = 0; i < 100; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 100; i < 200; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(arrays.Vertices, MeshOf.Vertices);
        Assert.Same(arrays.Triangles, MeshOf.Triangles);

        int version = MeshOf.Version;
        game.Frames(3);
        Assert.Equal(version, MeshOf.Version);
    }

    // Fed straight with ground contacts, as the wheel collider would give them.
    static WheelHit Hit(float slip, float z = 0f) => new() { Point = new Vector3(0, 0, z), Normal = Vector3.UnitY, SidewaysSlip = slip };

    [Fact]
    public void WheelLeavesMarksOnlyAboveTheStartSlipAndALiftOffEndsTheTrail()
    {
        Scene(more: e =>
        {
            var car = new SceneObject(e, "car");
            new SceneObject(e, "wheel", car.Transform).AddComponent(new WheelCollider());
        });
        game.Frames(2);
        var emitter = game.Engine.Find("wheel")!.GetComponent<WheelSkidmarks>()!;
        Assert.Same(game.Engine.Find("car"), emitter.skidCaller);

        emitter.Feed(Hit(0.4f));
        Assert.Equal(0, marks.MarkCount);
        emitter.Feed(Hit(-1.2f, 0));
        emitter.Feed(Hit(1.2f, 1));
        Assert.Equal(2, marks.MarkCount);
        Assert.Equal(0, marks.Entry(1).lastIndex);
        Assert.Equal(0.6f, marks.Entry(1).intensity);
        emitter.Feed(Hit(0.4f, 2));
        Assert.Equal(-1, emitter.LastSkidmark);
        emitter.Feed(default);
        emitter.Feed(Hit(4f, 3));
        Assert.Equal(-1, marks.Entry(2).lastIndex);
        Assert.Equal(1f, marks.Entry(2).intensity);
        game.Frames();
        Assert.Equal(1, marks.SegmentCount);
    }

    [Fact]
    public void WheelsThatComeLaterAreNotEquipped()
    {
        Scene(more: e => new SceneObject(e, "early").AddComponent(new WheelCollider()));
        game.Frames();
        new SceneObject(game.Engine, "late").AddComponent(new WheelCollider());
        game.Frames(2);
        Assert.True(marks.skidmake);
        Assert.NotNull(game.Engine.Find("early")!.GetComponent<WheelSkidmarks>());
        Assert.Null(game.Engine.Find("late")!.GetComponent<WheelSkidmarks>());
    }

    [Fact]
    public void WithoutASkidMarkObjectEachWheelSaysSoOnceAndDrawsNothing()
    {
        game.Load("bare", ctx =>
        {
            foreach (var name in new[] { "a", "b" })
                new SceneObject(ctx.Engine, name).AddComponent(new WheelCollider()).SceneObject.AddComponent(new WheelSkidmarks());
        });
        game.Frames(3);
        game.Engine.Find("a")!.GetComponent<WheelSkidmarks>()!.Feed(Hit(2f));
        Assert.Equal(2, game.LogLines.Lines.Count(l => l.Text == WheelSkidmarks.NoSkidmarksMessage));
    }

    public void Dispose() => game.Dispose();
}
