/*
 * Checks that the pause menu leaves the car as it was unless the player changes something. The
 * first test compares the tuning sliders with the driven car's settings across opening, closing
 * and reopening the panel. The second pauses and resumes with the police lights on or off, then
 * presses their button. Both work on a MapRig, and the slider test needs its UI.
 */
using Kayma.Game.Driving;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Maps;

public class TuningAndLightsTests
{
    /// <summary>
    /// Inactive objects are searched too, since the panel may be hidden. Single throws unless
    /// exactly one slider has the name.
    /// </summary>
    static Slider SliderOf(MapRig rig, string name) =>
        rig.Engine.FindComponents<Slider>(includeInactive: true).Single(s => s.SceneObject.Name == name);

    /// <summary>
    /// A slider's value label is found by the slider's name with "değeri" added, for example
    /// "güçdeğeri".
    /// </summary>
    static string LabelOf(MapRig rig, string name) =>
        rig.Engine.FindComponents<TextLabel>(includeInactive: true).Single(l => l.SceneObject.Name == name + "değeri").Text;

    [Theory]
    [InlineData(0, 125f, 25f)]
    [InlineData(1, 100f, 27f)]
    [InlineData(2, 135f, 28f)]
    public void The_tuning_sliders_open_at_the_driven_cars_own_values_and_only_a_moved_slider_changes_it(int index, float hp, float steer)
    {
        using var rig = new MapRig(car: index, ui: true);
        rig.Seconds(0.5f);
        var car = rig.Car!;
        var setting = car.carSetting;
        var wheels = car.carWheels.wheels;
        // Turns the two drive flags into the slider's number: 3 when both axles drive, 1 for the
        // front only, otherwise 2.
        float drive = wheels.frontWheelDrive && wheels.backWheelDrive ? 3f : wheels.frontWheelDrive ? 1f : 2f;
        float gearbox = setting.automaticGear ? 1f : 2f;
        // The tuple holds copies of the values, so later changes to the car's settings don't alter
        // what they are compared with.
        var before = (setting.carPower, setting.maxSteerAngle, wheels.frontWheelDrive, wheels.backWheelDrive, setting.automaticGear);

        rig.Camera.duraklatmenübutonu();
        rig.Game.Frames(1);
        // The car is checked as well as the sliders: filling them on opening must not write
        // anything back to it.
        Assert.Equal((hp, steer), (setting.carPower, setting.maxSteerAngle));
        Assert.Equal(hp, SliderOf(rig, "güç").Value);
        Assert.Equal(steer, SliderOf(rig, "direksiyon").Value);
        Assert.Equal(drive, SliderOf(rig, "çekiş").Value);
        Assert.Equal(gearbox, SliderOf(rig, "vites").Value);
        Assert.Equal($"{hp} HP", LabelOf(rig, "güç"));
        Assert.Equal($"{steer}°", LabelOf(rig, "direksiyon"));

        // Opening and closing the panel changes nothing on the car.
        rig.Camera.devametbutonu();
        rig.Game.Frames(2);
        Assert.Equal(before, (setting.carPower, setting.maxSteerAngle, wheels.frontWheelDrive, wheels.backWheelDrive, setting.automaticGear));

        // Moving one slider changes that setting alone.
        rig.Camera.duraklatmenübutonu();
        rig.Game.Frames(1);
        SliderOf(rig, "güç").Value = 200f;
        // No frame has run since the slider moved, so its change handler must have set the power
        // directly.
        Assert.Equal((200f, steer), (setting.carPower, setting.maxSteerAngle));
        Assert.Equal((before.frontWheelDrive, before.backWheelDrive, before.automaticGear), (wheels.frontWheelDrive, wheels.backWheelDrive, setting.automaticGear));
        rig.Camera.devametbutonu();
        rig.Camera.duraklatmenübutonu();
        rig.Game.Frames(1);
        // After reopening, the slider must show the car's present 200 and not the value it first
        // opened with.
        Assert.Equal(200f, SliderOf(rig, "güç").Value);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void After_resuming_from_the_pause_menu_one_press_of_the_police_light_button_toggles_the_lights(int pressesBefore)
    {
        using var rig = new MapRig(car: 0);
        rig.Seconds(2f);
        var lights = rig.Engine.FindComponents<PoliceLights>().Single();
        // One press and two presses leave the lights in opposite states, so the pause is tested
        // from both on and off.
        for (int i = 0; i < pressesBefore; i++) rig.Camera.PoliceLightSwitch();
        bool chosen = lights.activeLight;

        rig.Camera.duraklatmenübutonu();
        Assert.False(lights.activeLight);
        rig.Camera.devametbutonu();
        rig.Game.Frames(1);
        Assert.Equal(chosen, lights.activeLight);

        // Pausing switches the lights off by itself. If the button's idea of on and off did not
        // follow the restored state, this first press would change nothing.
        rig.Camera.PoliceLightSwitch();
        Assert.Equal(!chosen, lights.activeLight);
        rig.Camera.PoliceLightSwitch();
        Assert.Equal(chosen, lights.activeLight);
    }
}
