/*
 * Loads the test ground the way a scene is loaded by name, with its own engine instead of
 * DrivingGround, whose cars are spawned by hand with their start-up sounds held back. After 60
 * frames it checks the car the scene spawned and the ground tags.
 */
using Kayma.Game.Driving;
using Kayma.Game.Scenes;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;

namespace Kayma.Game.Tests.Driving;

public class TestGroundTests
{
    [Fact]
    public void The_test_ground_scene_spawns_a_keyboard_driven_car_with_its_engine_sounding()
    {
        using var engine = new Kayma.Platform.Engine.Engine(new EngineOptions { Headless = true, Seed = 3 });
        engine.Physics = new PhysicsWorld(engine);
        CarTemplates.Register(engine);
        TestGroundScene.Register(engine);
        engine.Scenes.LoadNow(TestGroundScene.Name + 2);
        for (int i = 0; i < 60; i++) engine.RunFrame();
        // Requires exactly one car in the scene and returns it.
        var car = Assert.Single(engine.FindComponents<VehicleControl>());
        Assert.Equal("ralli arabası", car.Name);
        Assert.Equal(ControlMode.simple, car.controlMode);
        Assert.True(car.carSounds.IdleEngine.IsPlaying);
        Assert.True(car.wheels[0].collider.IsGrounded);
        Assert.Equal(CarTemplates.StreetTag, engine.Find("asphalt")!.Tag);
        Assert.Equal(CarTemplates.DirtTag, engine.Find("dirt")!.Tag);
    }
}
