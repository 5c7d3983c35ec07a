using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;

namespace Kayma.Game.Tests.Maps;

public class BoundaryTests
{
    [Theory]
    // Nose first, the body's box gets there before the cabin's; sliding sideways, both boxes arrive in one step.
    [InlineData("oyunsahnesi1", 0, false)]
    [InlineData("oyunsahnesi2", 1, false)]
    [InlineData("oyunsahnesi3", 2, false)]
    [InlineData("oyunsahnesi1", 2, true)]
    [InlineData("oyunsahnesi2", 0, true)]
    [InlineData("oyunsahnesi3", 1, true)]
    public void A_car_hitting_a_boundary_at_150_is_respawned_once_stopped_and_facing_the_respawn_heading(string map, int carIndex, bool sideways)
    {
        using var rig = new MapRig(map, car: carIndex);
        rig.Seconds(1.6f);
        var car = rig.Car!;
        var body = car.myRigidbody;
        var respawn = rig.Engine.Find("yenidendoğmakonumu")!.Transform;
        var (start, normal) = RunIn(rig.Engine);
        var heading = sideways ? Vector3.Cross(Vector3.UnitY, normal) : normal;
        car.Transform.SetPositionAndRotation(sideways ? start + normal * 1.5f : start, Transform.LookRotation(heading, Vector3.UnitY));
        body.Velocity = normal * (150f / 3.6f);
        body.AngularVelocity = Vector3.Zero;
        int girdi() => rig.Game.LogLines.Lines.Count(l => l.Text == "girdi");
        for (int i = 0; i < 30 && girdi() == 0; i++)
        {
            car.accelFwd = 1f;
            rig.Game.Frames(1);
        }
        Assert.Equal(1, girdi());
        // The frame of the respawn: on the point, stopped, upright along the point's heading.
        Assert.True(Vector3.Distance(respawn.Position, car.Transform.Position) < 0.3f, $"car at {car.Transform.Position}");
        Assert.True(body.Velocity.Length() < 0.3f, $"velocity {body.Velocity}");
        Assert.True(body.AngularVelocity.Length() < 0.1f, $"spin {body.AngularVelocity}");
        Assert.True(Vector3.Dot(car.Transform.Forward, respawn.Forward) > 0.999f, $"facing {car.Transform.Forward}, respawn {respawn.Forward}");

        // Left alone, it settles where it was put: no leap from what the chase was carrying.
        car.accelFwd = 0f;
        float farthest = 0f;
        for (int i = 0; i < 120; i++)
        {
            rig.Game.Frames(1);
            farthest = MathF.Max(farthest, Vector3.Distance(respawn.Position with { Y = 0 }, car.Transform.Position with { Y = 0 }));
        }
        Assert.Equal(1, girdi());
        Assert.True(farthest < 0.15f, $"moved {farthest} m from the respawn point");
        Assert.True(Vector3.Dot(car.Transform.Forward, respawn.Forward) > 0.99f, $"turned to {car.Transform.Forward}");
    }

    [Fact]
    public void A_trigger_with_another_name_is_ignored_even_if_tagged()
    {
        using var rig = new MapRig();
        rig.Seconds(1.6f);
        var car = rig.Camera.target!;
        var other = new SceneObject(rig.Engine, "başka") { Tag = "sınır" };
        other.Transform.Position = car.Position;
        other.AddComponent(new BoxCollider { Size = new Vector3(10, 10, 10), IsTrigger = true });
        var before = car.Position;
        rig.Game.Frames(3);
        Assert.DoesNotContain(rig.Game.LogLines.Lines, l => l.Text == "girdi");
        Assert.True(Vector3.Distance(before, car.Position) < 1f);
    }

    [Theory]
    [InlineData("oyunsahnesi1")]
    [InlineData("oyunsahnesi2")]
    [InlineData("oyunsahnesi3")]
    public void Every_boundary_wall_reaches_above_the_ground_along_its_whole_length(string map)
    {
        using var rig = new MapRig(map);
        rig.Game.Frames(1);
        var walls = rig.Engine.FindAllWithTag("Untagged").Where(o => o.Name == "sınır").ToList();
        Assert.Equal(4, walls.Count);
        foreach (var wall in walls)
        {
            var box = wall.GetComponent<BoxCollider>()!;
            var c = wall.Transform.Position;
            bool alongX = box.Size.X > box.Size.Z;
            var along = alongX ? Vector3.UnitX : Vector3.UnitZ;
            float length = alongX ? box.Size.X : box.Size.Z, top = c.Y + box.Size.Y / 2f;
            for (float s = -length / 2f; s <= length / 2f; s += 5f)
            {
                // Straight down through the wall from far above: ground a car can drive on must lie under its top.
                var at = c + along * s;
                if (!Physics.Raycast(at with { Y = 2000f }, -Vector3.UnitY, out var ground, 4000f)) continue;
                if (ground.Collider.Tag is not (CarTemplates.StreetTag or CarTemplates.DirtTag) || ground.Collider.SceneObject.Layer == Kayma.Game.Scenes.Maps.MapLayers.Scenery) continue;
                Assert.True(ground.Point.Y < top - 3f, $"{map}: ground at {ground.Point} stands above the wall's top {top} ({ground.Collider.SceneObject.Name})");
            }
        }
    }

    /// <summary>
    /// A spot on open road or dirt with the car's nose a couple of metres short of a boundary, and the way to it:
    /// the first along the four walls where the ground lies within the trigger's height and nothing stands between.
    /// </summary>
    static (Vector3 At, Vector3 Toward) RunIn(Kayma.Platform.Engine.Engine engine)
    {
        foreach (var wall in engine.FindAllWithTag("Untagged").Where(o => o.Name == "sınır"))
        {
            var box = wall.GetComponent<BoxCollider>()!;
            var c = wall.Transform.Position;
            var size = box.Size;
            bool alongX = size.X > size.Z;
            // Walls lie outside the drivable area: inward is toward the middle of the map.
            var normal = alongX ? new Vector3(0, 0, c.Z > 0 ? 1 : -1) : new Vector3(c.X > 0 ? 1 : -1, 0, 0);
            var along = alongX ? Vector3.UnitX : Vector3.UnitZ;
            float length = alongX ? size.X : size.Z, top = c.Y + size.Y / 2f, bottom = c.Y - size.Y / 2f;
            for (float s = -length / 2f + 20f; s < length / 2f - 20f; s += 7f)
            {
                var face = c + along * s - normal * (MathF.Min(size.X, size.Z) / 2f);
                var at = face - normal * 4.5f;
                if (!Physics.Raycast(at with { Y = top }, -Vector3.UnitY, out var ground, top - bottom)) continue;
                if (ground.Collider.Tag is not (CarTemplates.StreetTag or CarTemplates.DirtTag) || ground.Normal.Y < 0.97f) continue;
                if (ground.Point.Y > top - 4f || ground.Point.Y < bottom + 1f) continue;
                if (Physics.Raycast(ground.Point + new Vector3(0, 0.8f, 0) - normal * 6f, normal, out _, 14f)) continue;
                return (ground.Point + new Vector3(0, 0.7f, 0), normal);
            }
        }
        throw new InvalidOperationException("no open run-in to a boundary");
    }
}
