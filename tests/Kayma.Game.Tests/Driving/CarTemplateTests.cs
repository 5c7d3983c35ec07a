/*
 * Spawns each single-player car on the test ground and checks how it is put together and how it
 * behaves once frames run. One test reads the finished object tree, one checks the link between
 * car and fuel component, and two drive over dirt, asphalt and concrete to see which smoke, colour
 * and sound the wheels pick up. The ground tests look at Particle[2], a rear wheel's smoke, and
 * compare it with the hitGround entries: 0 for the street and 1 for dirt.
 */
using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Game.Progress;
using Kayma.Game.Scenes;
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;

namespace Kayma.Game.Tests.Driving;

public class CarTemplateTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void Each_car_template_is_a_complete_tagged_car_whose_fourth_child_is_a_steered_front_wheel(int index, bool lightBar)
    {
        using var g = new DrivingGround();
        var car = g.Car(index);
        var root = car.SceneObject;
        Assert.Equal("araç", root.Tag);
        // GetChild counts from zero, so index 3 is the fourth child. The position itself is under
        // test: reordering the template's children breaks this even if the car still drives.
        Assert.Same(car.carWheels.wheels.frontLeft, root.Transform.GetChild(3));
        Assert.True(car.wheels[1].maxSteer > 0f);
        Assert.NotNull(root.GetComponent<RigidBody>());
        Assert.Equal(2, root.GetComponents<BoxCollider>().Count);
        // Idle, low, high, boost, gear change and the dirt-road rumble.
        Assert.Equal(6, root.GetComponents<AudioSource>().Count);
        Assert.NotEmpty(car.carLights.brakeLights);
        Assert.NotEmpty(car.carLights.reverseLights);
        Assert.NotNull(car.carParticles.shiftParticle1);
        Assert.NotNull(car.carSetting.carSteer);
        Assert.Equal(lightBar, root.Transform.Find("lightBarRed") is not null);
        // Each car's model is its own.
        var body = root.Transform.Find("body")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;
        // Maps the template name to a fragment of the mesh name, with the rally car as the default
        // case. A template added to the list would be expected to carry a "ralli" mesh until it
        // gets its own arm.
        Assert.Contains(CarTemplates.SinglePlayer[index] switch { "polisarabası" => "polis", "eskiaraba" => "eski", _ => "ralli" }, body.Name);
    }

    [Fact]
    public void On_activation_the_car_registers_with_the_fuel_component_and_pauses_its_engine_sounds()
    {
        using var g = new DrivingGround();
        // Disabled: only the link is under test, not the burning.
        var fuel = new SceneObject(g.Engine, "yakıt kontrol").AddComponent<yakıtkontrol>();
        fuel.Enabled = false;
        var car = g.Car(0);
        // Six frames let the components start and find each other; the two references are checked
        // in both directions afterwards.
        g.Run(0.1f);
        Assert.Same(car, fuel.araçkontrolsınıfı);
        Assert.Same(fuel, car.yakıtkontrolsınıfı);
        Assert.True(car.carSounds.IdleEngine.IsPaused);
        Assert.True(car.carSounds.HighEngine.IsPaused);
        Assert.Same(car.carSetting.hitGround[1].toprakyolsesi!.Clip, car.carSetting.hitGround[1].groundSound);
    }

    [Fact]
    public void Tyre_smoke_follows_the_ground_under_the_wheels()
    {
        using var g = new DrivingGround();
        // Straight onto the dirt patch: there the smoke rises whenever the car rolls faster than 5.
        var car = g.Car(1, TestGroundScene.DirtCenter + new Vector3(0, 1f, -40f));
        g.Run(3f, _ => car.accelFwd = 0.6f);
        Assert.All(car.Particle, p => Assert.NotNull(p));
        var smoke = car.Particle[2]!;
        Assert.Equal("WheelParticle", smoke.Name);
        // The smoke hangs under the car itself and not under a wheel.
        Assert.Same(car.Transform, smoke.Transform.Parent);
        Assert.True(smoke.GetComponent<ParticleSystem>()!.Emitting);
        var audio = smoke.GetComponent<AudioSource>()!;
        Assert.Same(car.carSetting.hitGround[1].groundSound, audio.Clip);
        Assert.Equal(car.carSetting.hitGround[1].brakeColor, smoke.GetComponent<ParticleSystem>()!.StartColor);

        // On asphalt, rolling straight makes no smoke.
        var street = g.Car(0, new Vector3(0, 1f, 300f));
        g.Run(3f, _ => street.accelFwd = 0.6f);
        Assert.False(street.Particle[2]!.GetComponent<ParticleSystem>()!.Emitting);
    }

    [Fact]
    public void On_a_ground_no_type_names_the_smoke_keeps_its_last_clip_and_colour_and_shows_only_while_sliding()
    {
        using var g = new DrivingGround();
        // From the runway's edge across onto the concrete, rolling straight.
        var car = g.Car(0, new Vector3(34f, 1f, 200f), yaw: 90f);
        g.Run(2.5f, _ => car.accelFwd = 0.4f);
        // Guards the test's premise: the smoke checks below mean something only if the car has
        // really come to rest or roll on the concrete.
        Assert.InRange(car.Transform.Position.X, TestGroundScene.ConcreteCenter.X - 15f, TestGroundScene.ConcreteCenter.X + 5f);
        var street = car.carSetting.hitGround[0];
        var smoke = car.Particle[2]!;
        var ps = smoke.GetComponent<ParticleSystem>()!;
        Assert.False(ps.Emitting);
        // The car crossed the runway first, so the street entry is the last one that matched, and
        // its clip and colour must still be set here.
        Assert.Same(street.groundSound, smoke.GetComponent<AudioSource>()!.Clip);
        Assert.Equal(street.brakeColor, ps.StartColor);

        g.Run(0.5f, _ => { car.accelFwd = 0.5f; car.brake = true; });
        Assert.True(ps.Emitting, "a rear wheel smokes under the handbrake");
        Assert.Equal(street.brakeColor, ps.StartColor);
    }
}
