/*
 * Checks the dark patch under a car: where it lies, how its strength and width answer to the
 * body's height, and that it yields to the shadow map at quality 2 and 3. Most tests read the
 * patch of a MapRig's car after 1.5 s of running; the last one builds a bare car model without a
 * rig. A test that places the body by hand calls Follow itself, so the patch is laid again without
 * a frame being run.
 */
using System.Numerics;
using Kayma.Game.Effects;
using Kayma.Game.Tests.Maps;
using Kayma.Platform.Physics;

namespace Kayma.Game.Tests.Effects;

public class ContactShadowTests
{
    static ContactShadow ShadowOf(MapRig rig) =>
        rig.Car!.SceneObject.Transform.Find(ContactShadow.ObjectName)!.SceneObject.GetComponent<ContactShadow>()!;

    [Theory]
    [InlineData("oyunsahnesi1", 0)]
    [InlineData("oyunsahnesi2", 1)]
    [InlineData("oyunsahnesi3", 2)]
    public void Lies_on_the_ground_under_the_car_at_the_levels_without_shadow_maps(string map, int car)
    {
        using var rig = new MapRig(map, car, quality: 0);
        rig.Seconds(1.5f);
        var shadow = ShadowOf(rig);
        var body = rig.Car!.SceneObject.Transform;
        // For a level car the ray starts 0.5 under the body's origin: 0.2 up in the world, then
        // 0.7 down along the car's own axis.
        Assert.True(Physics.Raycast(body.Position + Vector3.UnitY * 0.2f - body.Up * 0.7f, -Vector3.UnitY, 3f, Physics.DefaultLayers, out var ground));

        Assert.InRange(shadow.Strength, 0.5f, 0.7f);
        Assert.True(shadow.SceneObject.GetComponent<Kayma.Platform.Render.MeshRenderer>()!.Visible);
        var at = shadow.Transform.Position;
        // The gap may not be negative, since a patch under the ground would be hidden by it.
        Assert.InRange(at.Y - ground.Point.Y, 0f, 0.08f);
        Assert.True(new Vector2(at.X - body.Position.X, at.Z - body.Position.Z).Length() < 0.5f, $"patch at {at}, car at {body.Position}");
        // Turned with the car, flat on the ground.
        Assert.True(Vector3.Dot(shadow.Transform.Forward, body.Forward) > 0.95f);
        Assert.True(Vector3.Dot(shadow.Transform.Up, ground.Normal) > 0.99f);
    }

    [Fact]
    public void Fades_and_spreads_as_the_body_rises_and_is_gone_in_the_air()
    {
        using var rig = new MapRig(quality: 1);
        rig.Seconds(1.5f);
        var shadow = ShadowOf(rig);
        var body = rig.Car!.SceneObject.Transform;
        var rest = body.Position;
        float full = shadow.Strength;
        float width = shadow.Transform.LocalScale.X;

        body.Position = rest + new Vector3(0, 0.6f, 0);
        // No frame runs between the lift and the reading, so the body has no time to fall back.
        shadow.Follow();
        Assert.InRange(shadow.Strength, full * 0.35f, full * 0.65f);
        Assert.True(shadow.Transform.LocalScale.X > width);
        // Measured from the resting height: the patch must stay down on the ground while the body
        // is 0.6 higher.
        Assert.InRange(shadow.Transform.Position.Y, rest.Y - 1.5f, rest.Y - 0.5f);

        body.Position = rest + new Vector3(0, 2f, 0);
        shadow.Follow();
        Assert.Equal(0f, shadow.Strength);
        Assert.False(shadow.SceneObject.GetComponent<Kayma.Platform.Render.MeshRenderer>()!.Visible);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Gives_way_to_the_shadow_map_at_the_higher_levels(int quality)
    {
        using var rig = new MapRig(quality: quality);
        // Past the spawn's blinking, while the car (and its patch) is switched off every other fifth of a second.
        rig.Seconds(1.5f);
        var shadow = ShadowOf(rig);
        Assert.Equal(0f, shadow.Strength);
        Assert.False(shadow.SceneObject.GetComponent<Kayma.Platform.Render.MeshRenderer>()!.Visible);
        // Turned down to a level without one, it shows again.
        rig.Engine.QualityLevel = 0;
        // The new level is only looked at when a frame runs, so the strength is read after one.
        rig.Game.Frames(1);
        Assert.True(shadow.Strength > 0.5f, $"strength {shadow.Strength} at level {rig.Engine.QualityLevel}, car at {rig.Car!.SceneObject.Transform.Position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_model_without_a_body_lies_where_its_wheels_stand(bool physics)
    {
        // The showroom: a car model put on its turntable, with or without a physics world that has nothing in it.
        using var game = new Support.GameFixture();
        if (physics) game.Engine.Physics = new PhysicsWorld(game.Engine);
        game.Engine.QualityLevel = 0;
        var car = Kayma.Game.Assets.CarModels.Build(game.Engine, 1).Root.Transform;
        // The wheels then touch at 0.98 - 0.8 = 0.18, so a patch laid at height 0 instead would
        // miss the range checked below.
        car.Position = new Vector3(0, 0.98f, 0);
        var shadow = car.Find(ContactShadow.ObjectName)!.SceneObject.GetComponent<ContactShadow>()!;
        shadow.Follow();
        Assert.InRange(shadow.Strength, 0.5f, 0.7f);
        // Just over the wheels' contact (0.8 m under the car's origin), not under the floor they stand on.
        Assert.InRange(shadow.Transform.Position.Y - (car.Position.Y - 0.8f), 0.005f, 0.05f);
    }
}
