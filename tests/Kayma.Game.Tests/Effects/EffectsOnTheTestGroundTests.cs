using System.Numerics;
using Kayma.Game.Effects;
using Kayma.Game.Scenes;
using Kayma.Game.Tests.Driving;
using Kayma.Game.Tests.Support;
using Kayma.Platform.Render;

namespace Kayma.Game.Tests.Effects;

/// <summary>The real cars on the test ground: marks behind a slide, a dent after the wall.</summary>
public class EffectsOnTheTestGroundTests
{
    [Fact]
    public void StraightDrivingLeavesNoMarksAndAHandbrakeSlideLeavesDarkStripsOnTheGround()
    {
        using var g = new DrivingGround();
        var marks = g.Engine.FindComponents<Skidmarks>().Single();
        var car = g.Car(2);
        g.Run(1f);
        Assert.Equal(4, car.SceneObject.GetComponentsInChildren<WheelSkidmarks>().Count);
        g.RunUntil(() => car.speed >= 70f, 20f, _ => car.accelFwd = 1f);
        Assert.Equal(0, marks.MarkCount);

        g.Run(1.5f, _ => { car.brake = true; car.accelFwd = 0.5f; car.steerAmount = 1f; });
        g.Run(0.1f);
        Assert.True(marks.SegmentCount > 20, $"{marks.SegmentCount} segments");
        var mesh = marks.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(marks.SegmentCount, SkidQuads.Drawn(mesh).Length);
        foreach (int i in SkidQuads.Vertices(mesh))
        {
            Assert.InRange(mesh.Vertices[i].Y, 0.01f, 0.05f);
            Assert.InRange(mesh.Colors[i].W, 0.2f, 1f);
        }
    }

    [Fact]
    public void HittingTheWallDentsTheFrontPlaysTheCrashAndLeavesTheRearAlone()
    {
        using var g = new DrivingGround();
        var wallFace = TestGroundScene.WallCenter.X - 0.5f;
        var car = g.Car(1, new Vector3(wallFace - 30f, 1f, TestGroundScene.WallCenter.Z), yaw: 90f);
        var damage = car.GetComponent<VehicleDamage>()!;
        g.Run(0.5f);
        var panel = damage.Meshes.Single(m => m.Name == "body");
        var body = damage.DentMeshes[damage.Meshes.ToList().IndexOf(panel)]!;
        Assert.NotSame(body, panel.Mesh);
        var before = (Vector3[])body.Vertices.Clone();
        int version = body.Version;
        bool played = false;
        g.Run(5f, _ => { car.accelFwd = 1f; played |= damage.crashSound!.IsPlaying; });

        Assert.True(played, "the crash sounded");
        Assert.NotEqual(version, body.Version);
        float maxMove = 0f;
        float halfLength = 4.1f / 2f;
        for (int i = 0; i < before.Length; i++)
        {
            float moved = Vector3.Distance(before[i], body.Vertices[i]);
            Assert.False(float.IsNaN(moved));
            maxMove = MathF.Max(maxMove, moved);
            if (before[i].Z < 0f) Assert.Equal(0f, moved);
        }
        Assert.InRange(maxMove, 0.01f, damage.maxMoveDelta + 1e-4f);
        // The dented copy is what the car shows from the hit on.
        Assert.Same(body, panel.Mesh);
        Assert.All(body.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.True(body.Bounds.Max.Z < halfLength + 0.01f);
    }

    /// <summary>
    /// Each car held at 150 km/h into the wall, head-on or nose first at an angle: the dent is deep, folds flat
    /// panels into creases that shade apart, and stays within the tuning's bounds (no vertex further than
    /// maxMoveDelta, nothing beyond the dent's reach). What of it the chase view shows is the windowed test's.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void AHitAt150LeavesADeepCreasedDentWithinItsBounds(int index, bool headOn)
    {
        using var g = new DrivingGround();
        var wallFace = TestGroundScene.WallCenter.X - 0.5f;
        var car = headOn
            ? g.Car(index, new Vector3(wallFace - 12f, 1f, TestGroundScene.WallCenter.Z), yaw: 90f)
            : g.Car(index, new Vector3(wallFace - 12f, 1f, TestGroundScene.WallCenter.Z - 8f), yaw: 55f);
        var damage = car.GetComponent<VehicleDamage>()!;
        g.Run(0.5f);
        var meshes = damage.DentMeshes.Select(m => m!).ToArray();
        var before = meshes.Select(m => (Vector3[])m.Vertices.Clone()).ToArray();
        var normalsBefore = meshes.Select(m => (Vector3[])m.Normals.Clone()).ToArray();
        g.RunUntil(() => damage.crashSound!.IsPlaying, 2f, _ => car.myRigidbody.Velocity = (car.Transform.Forward * (150f / 3.6f)) with { Y = car.myRigidbody.Velocity.Y });
        Assert.True(damage.crashSound!.IsPlaying, "the car reached the wall");
        // Within the crash sound: one dent.
        g.Run(0.3f);

        float deepest = 0f;
        int creases = 0;
        var moved = new List<Vector3>();
        for (int m = 0; m < meshes.Length; m++)
        {
            var toCar = damage.Meshes[m].Transform.LocalToWorld * car.Transform.WorldToLocal;
            // Copies of one point, one per face that meets there.
            var copies = new Dictionary<Vector3, int>();
            for (int i = 0; i < before[m].Length; i++)
            {
                var p = meshes[m].Vertices[i];
                var n = meshes[m].Normals[i];
                Assert.True(float.IsFinite(p.X + p.Y + p.Z) && MathF.Abs(n.Length() - 1f) < 1e-3f, $"vertex {i} of {damage.Meshes[m].Name}");
                float d = Vector3.Distance(before[m][i], p);
                Assert.True(d <= damage.maxMoveDelta + 1e-4f, $"moved {d} m");
                if (d <= 1e-5f) continue;
                deepest = MathF.Max(deepest, d);
                moved.Add(Vector3.Transform(before[m][i], toCar));
                // A crease inside a panel: two faces that met flat now meet at an angle, and each shades as itself.
                if (!copies.TryAdd(before[m][i], i))
                {
                    int j = copies[before[m][i]];
                    if (Angle(normalsBefore[m][j], normalsBefore[m][i]) < 1f && Angle(meshes[m].Normals[j], n) > 25f) creases++;
                }
            }
        }
        Assert.True(deepest >= 0.3f, $"the deepest vertex moved {deepest} m");
        Assert.True(creases >= 20, $"{creases} points of a flat panel shade as a crease");
        // Everything that moved lies within one dent's reach: no two of them further apart than its diameter.
        float span = moved.Max(a => moved.Max(b => Vector3.Distance(a, b)));
        Assert.True(span <= 2f * damage.demolutionRange + 1e-3f, $"the dent spans {span} m");
    }

    static float Angle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
}
