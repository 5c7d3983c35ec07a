using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;

namespace Kayma.Game.Tests.Maps;

public class BoundaryTests
{
    [Theory]
    [InlineData("oyunsahnesi1")]
    [InlineData("oyunsahnesi2")]
    [InlineData("oyunsahnesi3")]
    public void Driving_into_a_boundary_returns_the_car_to_the_respawn_point_at_speed(string map)
    {
        using var rig = new MapRig(map);
        rig.Seconds(1.6f);
        var car = rig.Camera.target!;
        var body = car.SceneObject.GetComponent<RigidBody>()!;
        var wall = rig.Engine.FindAllWithTag("Untagged").First(o => o.Name == "sınır" && o.GetComponent<BoxCollider>() is { IsTrigger: true });
        var respawn = rig.Engine.Find("yenidendoğmakonumu")!.Transform.Position;

        car.Position = wall.Transform.Position with { Y = respawn.Y };
        body.Velocity = new Vector3(0, 0, 20f);
        var heading = car.EulerAngles.Y;
        rig.Game.Frames(3);

        Assert.Contains(rig.Game.LogLines.Lines, l => l.Text == "girdi");
        Assert.True(Vector3.Distance(respawn with { Y = 0 }, car.Position with { Y = 0 }) < 2f, $"car at {car.Position}");
        Assert.True(body.Velocity.Length() > 10f);
        Assert.Equal(heading, car.EulerAngles.Y, 0);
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
}
