/*
 * Checks that skid marks turn into the right mesh, and that wheels feed them. A point added with
 * `AddSkidMark` returns a running index, which the caller passes back as the previous point to
 * continue a trail, while -1 starts a new one. The mesh follows only when a frame runs, so tests
 * add points, call `Frames` and then read the quads through `MeshOf` and the `SkidQuads` helper.
 * The later tests go through `WheelSkidmarks`, fed with made-up ground contacts.
 */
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

    /// <summary>
    /// Runs no frame itself, unlike the scenes of some other tests. `more` is called in the same
    /// load, after the marks object exists, so wheels built there are present before the first
    /// frame.
    /// </summary>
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
        // Each call passes on the index returned by the call before, so n points give n − 1
        // segments. With the default `last` of -1 the trail starts on its own.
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
        Assert.All(SkidQuads.Vertices(MeshOf), i => Assert.Equal(new Vector4(0, 0, 0, alpha), MeshOf.Colors[i]));
        // Intensity 0 still makes a quad: it is drawn with alpha 0 rather than left out.
        Assert.Single(SkidQuads.Drawn(MeshOf));
    }

    [Fact]
    public void NegativeIntensityIsRefusedAndChangesNothing()
    {
        Scene();
        Assert.Equal(-1, marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, -0.01f, -1));
        // NaN needs its own check because every ordered comparison with it is false, so a plain
        // test for below zero would let it through.
        Assert.Equal(-1, marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, float.NaN, -1));
        Assert.Equal(0, marks.MarkCount);
    }

    [Fact]
    public void TwoPointsMakeOneQuadAsWideAsTheMarkAroundBothPoints()
    {
        Scene();
        int first = marks.AddSkidMark(new Vector3(1, 0, 2), Vector3.UnitY, 0.5f, -1);
        game.Frames();
        // A single point has no width direction and no partner to join, so nothing is drawn until
        // the second one arrives.
        Assert.Equal(0, marks.SegmentCount);
        marks.AddSkidMark(new Vector3(1, 0, 3), Vector3.UnitY, 0.5f, first);
        game.Frames();
        Assert.Equal(1, marks.SegmentCount);
        // `q` is the quad's place in the mesh: its vertices start at q × 4 and its indices at q ×
        // 6.
        int q = Assert.Single(SkidQuads.Drawn(MeshOf));
        var v = MeshOf.Vertices.AsSpan(q * 4, 4).ToArray();
        float y = marks.groundOffset;
        // Moving along +Z with the ground's normal up: cross(+Z, +Y) = −X is the left corner.
        Assert.Equal(new Vector3(1 - 0.1375f, y, 2), v[0]);
        Assert.Equal(new Vector3(1 + 0.1375f, y, 2), v[1]);
        Assert.Equal(new Vector3(1 - 0.1375f, y, 3), v[2]);
        Assert.Equal(new Vector3(1 + 0.1375f, y, 3), v[3]);
        // The corners lie 0.1375 to either side of the point, which makes the full width 0.275.
        Assert.Equal(marks.markWidth, Vector3.Distance(v[0], v[1]), 5);
        // The two triangles share the edge between corners 1 and 2 and are wound the same way;
        // changing the order of one would turn it to face down.
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1 }.Select(i => q * 4 + i), MeshOf.Triangles.Skip(q * 6).Take(6));
        Assert.Equal([new(0, 0), new(1, 0), new(0, 1), new(1, 1)], MeshOf.UVs.Skip(q * 4).Take(4));
        Assert.Equal(new Vector4(-1, 0, 0, 1), MeshOf.Tangents[q * 4]);
    }

    [Fact]
    public void OldestMarksGiveWayWhenTheRingIsFull()
    {
        Scene(maxMarks: 8);
        var ids = Trail(0, 20);
        game.Frames();
        // Indices keep counting after the ring wraps, so the twentieth point is 19 although only 8
        // are held.
        Assert.Equal(19, ids[^1]);
        // Points 12..19 are held; the segment that starts at the oldest (12) is not drawn.
        Assert.Equal(6, marks.SegmentCount);
        var drawn = SkidQuads.Drawn(MeshOf);
        Assert.Equal(6, drawn.Length);
        var zs = drawn.SelectMany(n => new[] { MeshOf.Vertices[n * 4].Z, MeshOf.Vertices[n * 4 + 2].Z }).ToArray();
        // The segment from 12 to 13 is left out, so the first one drawn runs from 13 to 14 and the
        // smallest Z is 6.5.
        Assert.Equal(13 * 0.5f, zs.Min());
        Assert.Equal(19 * 0.5f, zs.Max());
        // The arrays keep their size; the quads of segments not drawn are collapsed.
        Assert.Equal(8 * 4, MeshOf.VertexCount);
        // The bounds must cover the drawn quads alone; a collapsed quad counted at the origin
        // would pull the minimum down to 0.
        Assert.Equal(13 * 0.5f, MeshOf.Bounds.Min.Z, 4);
        Assert.Equal(19 * 0.5f, MeshOf.Bounds.Max.Z, 4);
    }

    [Fact]
    public void InterleavedTrailsOfTwoWheelsStaySeparate()
    {
        Scene();
        // Each wheel keeps its own previous index. The points share one ring and alternate in it,
        // so only these indices tell the trails apart.
        int left = -1, right = -1;
        for (int i = 0; i < 10; i++)
        {
            left = marks.AddSkidMark(new Vector3(-1, 0, i * 0.4f), Vector3.UnitY, 1f, left);
            right = marks.AddSkidMark(new Vector3(1, 0, i * 0.4f), Vector3.UnitY, 1f, right);
        }
        game.Frames();
        // Ten points per wheel give nine segments each, 18 together.
        Assert.Equal(18, marks.SegmentCount);
        Assert.Equal(18, SkidQuads.Drawn(MeshOf).Length);
        foreach (int n in SkidQuads.Drawn(MeshOf))
        {
            var quad = MeshOf.Vertices.Skip(n * 4).Take(4).ToArray();
            Assert.True(quad.All(p => p.X < 0) || quad.All(p => p.X > 0), $"segment {n} joins the two wheels");
        }
    }

    // Only the quads that changed are rewritten each frame: after any run of adds (trails that wrap the ring, end,
    // restart, interleave, and one that branches) the mesh must hold exactly the segments the ring describes.
    [Theory]
    [InlineData(16, 1)]
    [InlineData(16, 2)]
    [InlineData(7, 3)]
    public void TheMeshAlwaysHoldsExactlyTheRingsSegments(int maxMarks, int seed)
    {
        Scene(maxMarks);
        // The fixed seed repeats the same run, so a failure can be replayed.
        var random = new Random(seed);
        var last = new[] { -1, -1, -1 };
        for (int frame = 0; frame < 120; frame++)
        {
            // Adds 0 to 4 points, so some frames change nothing and must leave the mesh as it was.
            for (int k = random.Next(0, 5); k > 0; k--)
            {
                int w = random.Next(last.Length);
                if (random.NextDouble() < 0.1) last[w] = -1;
                // Now and then a wheel chains to another's point: two segments from one point.
                int from = random.NextDouble() < 0.05 ? last[(w + 1) % last.Length] : last[w];
                // `from` can be -1, or a point that has already left the ring when a wheel was not
                // picked for a while. `Expected` leaves out the segment in both cases.
                last[w] = marks.AddSkidMark(new Vector3(w * 3 + random.NextSingle(), 0, frame + random.NextSingle()), Vector3.UnitY, 0.5f, from);
            }
            game.Frames();
            Assert.Equal(Expected(), Actual());
            Assert.Equal(Expected().Length, marks.SegmentCount);
        }

        string[] Expected()
        {
            // Before the ring is full, only the points added so far can be read.
            int held = Math.Min(marks.MarkCount, maxMarks);
            // The comparison with the previous index is strict, so a segment starting at the
            // oldest held point is dropped. With 20 marks in a ring of 8, the previous index must
            // be above 12; with exactly 8 marks, one starting at 0 is already out.
            return Enumerable.Range(marks.MarkCount - held, held)
                .Select(marks.Entry)
                .Where(c => c.lastIndex != -1 && c.lastIndex > marks.MarkCount - maxMarks)
                .Select(c => Key(marks.Entry(c.lastIndex).posl, marks.Entry(c.lastIndex).posr, c.posl, c.posr))
                .Order().ToArray();
        }

        // Both sides are sorted because a quad's place in the mesh need not follow the order of
        // the marks. Duplicates stay in, so a segment drawn twice would show.
        string[] Actual() => SkidQuads.Drawn(MeshOf).Select(q => Key(MeshOf.Vertices[q * 4], MeshOf.Vertices[q * 4 + 1], MeshOf.Vertices[q * 4 + 2], MeshOf.Vertices[q * 4 + 3])).Order().ToArray();

        static string Key(params Vector3[] corners) => string.Join(";", corners);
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
        // These frames wrap the ring of 64 and take the first-time costs, so the measured run
        // below covers only the steady state.
        for (int i = 0; i < 100; i++) Frame(i);
        // Counts what this thread allocates; the test's own adds and frames are inside the
        // measurement too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 100; i < 200; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(arrays.Vertices, MeshOf.Vertices);
        Assert.Same(arrays.Triangles, MeshOf.Triangles);

        int version = MeshOf.Version;
        game.Frames(3);
        // The version must stand still over three frames without new marks, which shows that the
        // mesh was not touched.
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
        // Nothing in the scene adds `WheelSkidmarks`; it was put on the wheel during the frames
        // above.
        var emitter = game.Engine.Find("wheel")!.GetComponent<WheelSkidmarks>()!;
        Assert.Same(game.Engine.Find("car"), emitter.skidCaller);

        emitter.Feed(Hit(0.4f));
        Assert.Equal(0, marks.MarkCount);
        // Slip counts by its size, so −1.2 leaves a mark just as 1.2 does.
        emitter.Feed(Hit(-1.2f, 0));
        emitter.Feed(Hit(1.2f, 1));
        Assert.Equal(2, marks.MarkCount);
        Assert.Equal(0, marks.Entry(1).lastIndex);
        // A slip of 1.2 gives half its value, 0.6, while the slip of 4 further down is cut at 1.
        Assert.Equal(0.6f, marks.Entry(1).intensity);
        emitter.Feed(Hit(0.4f, 2));
        Assert.Equal(-1, emitter.LastSkidmark);
        // An empty contact adds no point, so the next strong slip becomes mark 2 and starts a new
        // trail.
        emitter.Feed(default);
        emitter.Feed(Hit(4f, 3));
        Assert.Equal(-1, marks.Entry(2).lastIndex);
        Assert.Equal(1f, marks.Entry(2).intensity);
        game.Frames();
        // Three marks exist but only 0 and 1 are chained, which leaves one segment.
        Assert.Equal(1, marks.SegmentCount);
    }

    [Fact]
    public void WheelsThatComeLaterAreNotEquipped()
    {
        Scene(more: e => new SceneObject(e, "early").AddComponent(new WheelCollider()));
        game.Frames();
        // Added after the first frame, when the existing wheels have been equipped, so two more
        // frames must not give it an emitter.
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
            // The emitters are added by hand because this scene has no marks object to equip the
            // wheels.
            foreach (var name in new[] { "a", "b" })
                new SceneObject(ctx.Engine, name).AddComponent(new WheelCollider()).SceneObject.AddComponent(new WheelSkidmarks());
        });
        game.Frames(3);
        game.Engine.Find("a")!.GetComponent<WheelSkidmarks>()!.Feed(Hit(2f));
        // Two wheels over three frames, and then a strong contact, give two lines in all: one per
        // wheel, not one per frame.
        Assert.Equal(2, game.LogLines.Lines.Count(l => l.Text == WheelSkidmarks.NoSkidmarksMessage));
    }

    public void Dispose() => game.Dispose();
}
