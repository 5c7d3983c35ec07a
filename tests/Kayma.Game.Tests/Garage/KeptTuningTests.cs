/*
 * Checks how tuning and looks saved under keys such as "araç1.güç" reach a car, where the number
 * is the car's index. Each test seeds the store through the MapRig constructor, because the values
 * are applied at spawn, then compares the car's state with expected numbers and looks at which
 * keys remain. The first test also drives the pause menu's sliders and factory button, so its
 * steps build on one another.
 */
using Kayma.Game.Driving;
using Kayma.Game.Garage;
using Kayma.Game.Tests.Maps;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Garage;

/// <summary>The pause menu's tuning kept per car: applied at every spawn, reset by the factory button, checked on reading.</summary>
public class KeptTuningTests
{
    /// <summary>
    /// Single throws unless exactly one slider has the name; inactive ones count, so a closed
    /// panel's sliders are found too.
    /// </summary>
    static Slider SliderOf(MapRig rig, string name) =>
        rig.Engine.FindComponents<Slider>(includeInactive: true).Single(s => s.SceneObject.Name == name);

    static (float, float, int, int) Values(VehicleControl c)
    {
        var v = CarTuningValues.Of(c);
        return (v.Power, v.Steering, v.DriveTrain, v.Gearbox);
    }

    [Fact]
    public void Stored_tuning_is_applied_at_spawn_to_that_car_only_and_the_factory_button_restores_the_cars_own()
    {
        void Tuned(Kayma.Platform.Store.Store s)
        {
            s.SetFloat("araç1.güç", 200f);
            s.SetFloat("araç1.direksiyon", 40f);
            s.SetInt("araç1.çekiş", 2);
            s.SetInt("araç1.vites", 2);
        }
        // Only araç1 keys are stored, so car 2 must keep its own numbers. This rig is disposed
        // before the next is built.
        using (var other = new MapRig(car: 2, store: Tuned))
            Assert.Equal((135f, 28f, 3, 1), Values(other.Car!));

        using var rig = new MapRig(car: 1, ui: true, store: Tuned);
        var car = rig.Car!;
        Assert.Equal((200f, 40f, 2, 2), Values(car));
        // Drive train 2 drives the back pair alone, so each wheel's flag must equal its being one
        // of those two.
        Assert.All(car.wheels, w => Assert.Equal(w.wheel == car.carWheels.wheels.backLeft || w.wheel == car.carWheels.wheels.backRight, w.drive));
        Assert.True(car.NeutralGear);

        rig.Camera.duraklatmenübutonu();
        rig.Game.Frames(1);
        Assert.Equal(200f, SliderOf(rig, "güç").Value);
        Assert.Equal(2f, SliderOf(rig, "vites").Value);
        // A moved slider is kept; one moved back onto the factory value is forgotten.
        SliderOf(rig, "direksiyon").Value = 30f;
        // The factory value is 3, so this removes the stored 2, while steering at 30 differs from
        // the factory 27 and is written.
        SliderOf(rig, "çekiş").Value = 3f;
        Assert.Equal(30f, rig.Game.Store.GetFloat("araç1.direksiyon"));
        Assert.False(rig.Game.Store.HasKey("araç1.çekiş"));

        rig.Click(rig.ScreenOf("duraklatmenü/panel/ayar/fabrikaayarı"));
        Assert.Equal((100f, 27f, 3, 1), Values(car));
        Assert.Equal(100f, SliderOf(rig, "güç").Value);
        Assert.Equal(1f, SliderOf(rig, "vites").Value);
        // Power 200, steering 30 and gearbox 2 were still stored before the click, so the button
        // must delete keys as well as reset the car.
        Assert.DoesNotContain(rig.Game.Store.Keys, k => k.StartsWith("araç1.", StringComparison.Ordinal));
    }

    [Theory]
    // key, a stored value out of range (or of another kind)
    [InlineData("araç0.güç", 500f)]
    [InlineData("araç0.direksiyon", 10f)]
    [InlineData("araç0.çekiş", 4)]
    [InlineData("araç0.vites", 0)]
    [InlineData("araç0.vites", 1.0f)]
    [InlineData("araç0.renk", 0x1000000)]
    [InlineData("araç0.renk", -1)]
    [InlineData("araç0.jant", 4)]
    [InlineData("araç0.jantrenk", 255f)]
    [InlineData("araç0.yükseklik", -5f)]
    [InlineData("araç0.yükseklik", 2.5f)]
    [InlineData("araç0.yükseklik", 1)]
    [InlineData("araç0.şerit", 2)]
    public void A_stored_value_out_of_range_is_replaced_by_the_cars_default_with_a_warning(string key, object bad)
    {
        using var rig = new MapRig(car: 0, store: s =>
        {
            // The boxed type picks the setter: 1.0f for "vites" is stored as a float and rejected
            // for its kind, although a gearbox of 1 is valid.
            if (bad is int i) s.SetInt(key, i);
            else s.SetFloat(key, (float)bad);
        });
        var car = rig.Car!;
        Assert.Equal((125f, 25f, 3, 1), Values(car));
        // Tuning and look are both compared in every case, so a bad key of one must not disturb
        // the other.
        Assert.Equal(CarLook.Factory(0), car.GetComponent<araçgörünümü>()!.Görünüm);
        Assert.Contains(rig.Game.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains($"\"{key}\""));
        Assert.False(rig.Game.Store.HasKey(key));
    }
}
