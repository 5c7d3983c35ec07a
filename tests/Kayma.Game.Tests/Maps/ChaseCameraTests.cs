using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;

namespace Kayma.Game.Tests.Maps;

public class ChaseCameraTests
{
    /// <summary>The nearest tall, wide box of the map's scenery to the car spot, as its centre, half size and yaw.</summary>
    static (Vector3 Center, Vector3 Half, float Yaw) NearestWall(MapRig rig)
    {
        var spot = rig.Engine.Find("araçoyundakikonumu")!.Transform.Position;
        return rig.Engine.FindComponents<BoxCollider>()
            .Where(b => !b.IsTrigger && b.AttachedBody is null && b.Size.Y >= 5f && MathF.Max(b.Size.X, b.Size.Z) >= 10f)
            .Select(b => (Center: b.Transform.Position, Half: b.Size / 2f, Yaw: b.Transform.EulerAngles.Y))
            .MinBy(w => Vector3.Distance(w.Center, spot));
    }

    /// <summary>
    /// Puts the car on the ground off the wall's face that looks toward the car spot (open road), standing off it
    /// by gap metres or as far as the road is free, facing yawFromWall degrees from straight out.
    /// </summary>
    static void Park(MapRig rig, (Vector3 Center, Vector3 Half, float Yaw) wall, float gap, float yawFromWall)
    {
        var spot = rig.Engine.Find("araçoyundakikonumu")!.Transform.Position;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, wall.Yaw * MathF.PI / 180f);
        var faces = new[] { (Vector3.UnitX, wall.Half.X), (-Vector3.UnitX, wall.Half.X), (Vector3.UnitZ, wall.Half.Z), (-Vector3.UnitZ, wall.Half.Z) };
        var (normal, depth) = faces.Select(f => (N: Vector3.Transform(f.Item1, q), D: f.Item2))
            .MaxBy(f => Vector3.Dot(f.N, Vector3.Normalize(spot - wall.Center)));
        var face = wall.Center + normal * depth;
        face.Y = spot.Y + 1.5f;
        if (Physics.Raycast(face + normal * 0.1f, normal, gap + 8f, -1, out var block)) gap = MathF.Min(gap, block.Distance - 6f);
        var at = face + normal * gap;
        Assert.True(Physics.Raycast(at + new Vector3(0, 20, 0), -Vector3.UnitY, 40f, -1, out var ground), "no ground to park on");
        at.Y = ground.Point.Y + 0.8f;
        float outYaw = MathF.Atan2(normal.X, normal.Z) * 180f / MathF.PI;
        var car = rig.Camera.target!;
        car.Position = at;
        car.EulerAngles = new Vector3(0, outYaw + yawFromWall, 0);
        var body = rig.Camera.myRigidbody!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    static bool Inside(MapRig rig)
    {
        var cam = rig.Camera;
        return CameraClearance.Inside(cam.Transform.Position, cam.GetComponent<Camera>()!.NearClip, cam.myRigidbody);
    }

    static void AssertClearFor(MapRig rig, float seconds, string what, Action? everyFrame = null)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            everyFrame?.Invoke();
            rig.Game.Frames(1);
            Assert.False(Inside(rig), $"{what}: camera inside scenery at frame {i} at {rig.Camera.Transform.Position}");
        }
    }

    [Theory]
    [InlineData("oyunsahnesi1", 0)]
    [InlineData("oyunsahnesi3", 2)]
    public void The_camera_stays_out_of_the_wall_a_car_crashes_into_and_backs_against(string map, int carIndex)
    {
        using var rig = new MapRig(map, car: carIndex);
        rig.Seconds(2f);
        var wall = NearestWall(rig);
        var cam = rig.Camera;

        // Rear to the wall: the wanted spot is inside it, so the arm must stop short.
        Park(rig, wall, 1.2f, 0f);
        var parked = cam.target!.Position;
        AssertClearFor(rig, 1.5f, "backed against the wall");
        // Parked with its tail a little into the wall, the car is pushed out until it touches it, and no further.
        float moved = Vector3.Distance(parked with { Y = 0f }, cam.target.Position with { Y = 0f });
        Assert.True(moved < 1.5f, $"the car should stay backed against the wall, moved {moved} m");
        Assert.True(cam.armLength < cam.distance - 1f, $"arm {cam.armLength} should have pulled in");

        // Head-on at full throttle from 30 m, held into the wall, then spun off it with the handbrake.
        Park(rig, wall, 30f, 180f);
        cam.CarAccelForward(1f);
        AssertClearFor(rig, 6f, "crash");
        cam.CarSteer(1f);
        cam.CarHandBrake(true);
        AssertClearFor(rig, 2f, "spin at the wall");
        cam.CarHandBrake(false);
        cam.CarAccelForward(0f);
        cam.CarAccelBack(-1f);
        AssertClearFor(rig, 3f, "reversing away");
        cam.CarSteer(0f);
        cam.CarAccelBack(0f);

        // Once the car is clear the arm lets out again, with lag rather than a jump.
        Park(rig, wall, 1.2f, 0f);
        rig.Seconds(1f);
        float pulledIn = cam.armLength;
        Assert.True(pulledIn < cam.distance - 1f);
        Park(rig, wall, 40f, 0f);
        rig.Game.Frames(1);
        Assert.InRange(cam.armLength, pulledIn, pulledIn + 1f);
        rig.Seconds(2.5f);
        Assert.InRange(cam.armLength, cam.distance - 0.3f, cam.distance + 0.01f);
    }

    [Fact]
    public void A_sliding_car_turns_the_chase_offset_toward_its_velocity_by_part_of_the_slip()
    {
        using var rig = new MapRig("oyunsahnesi1", car: 2);
        rig.Seconds(2f);
        var cam = rig.Camera;
        var body = cam.myRigidbody!;
        float carYaw = cam.target!.EulerAngles.Y;
        // Hold the car in a 40° slide to the right (velocity turned clockwise of the heading).
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (carYaw + 40f) * MathF.PI / 180f);
        var v = Vector3.Transform(Vector3.UnitZ, heading) * 12f;
        rig.Seconds(2f, () => { body.Velocity = v with { Y = body.Velocity.Y }; body.AngularVelocity = Vector3.Zero; });
        float offset = MathUtil.DeltaAngle(cam.target.EulerAngles.Y, cam.Transform.EulerAngles.Y);
        Assert.InRange(offset, 0.4f * 40f - 4f, 0.4f * 40f + 4f);
    }
}
