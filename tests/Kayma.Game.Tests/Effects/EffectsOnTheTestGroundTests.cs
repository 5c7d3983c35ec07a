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
}
