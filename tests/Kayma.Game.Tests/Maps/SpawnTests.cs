/*
 * Checks what the map's camera does at start: which car it spawns, what it links to that car, and
 * how the car is shown. Most of this happens while MapRig is constructed, since the rig seeds the
 * store, loads the map and runs one frame, so many checks follow directly. Other tests run more
 * frames for the blinking, or call the layer change by hand. Unknown car indices and an online
 * start without a room must leave the map running without a car.
 */
using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Game.Progress;

namespace Kayma.Game.Tests.Maps;

public class SpawnTests
{
    /// <summary>
    /// Pairs each of the three maps with cars 0 to 2, which gives nine cases.
    /// </summary>
    public static TheoryData<string, int> MapsAndCars()
    {
        var d = new TheoryData<string, int>();
        foreach (var m in MapRig.Maps)
            for (int car = 0; car < 3; car++) d.Add(m, car);
        return d;
    }

    [Theory, MemberData(nameof(MapsAndCars))]
    public void The_chosen_car_spawns_at_the_car_spot_and_is_linked(string map, int car)
    {
        using var rig = new MapRig(map, car);
        var cam = rig.Camera;
        var spot = rig.Engine.Find("araçoyundakikonumu")!.Transform;
        // Objects already being destroyed are left out, so that only a car that stays in the scene
        // is counted.
        var cars = rig.Engine.Objects.Where(o => o.Tag == CarTemplates.CarTag && o.IsAlive && !o.IsDestroying).ToList();

        var spawned = Assert.Single(cars);
        Assert.Same(spawned.Transform, cam.target);
        Assert.True(Vector3.Distance(spot.Position, spawned.Transform.Position) < 1f);
        Assert.Null(rig.Engine.Find("yer tutucu araç"));
        // The camera height depends on the car: 2.1 for car 0, 2.4 for car 1 and 2.5 for car 2.
        Assert.Equal(new[] { 2.1f, 2.4f, 2.5f }[car], cam.height);
        Assert.Same(cam.carScript, rig.Fuel.araçkontrolsınıfı);
        Assert.Same(cam.carScript, rig.Drift.araçkontrolsınıfı);
        // The drift score reads the car's fourth child, so the order of children in the car
        // templates matters.
        Assert.Same(spawned.Transform.GetChild(3).SceneObject, rig.Drift.tekeraçısı);
        Assert.Equal(car == 0, cam.polisışığıbutonu!.ActiveSelf);
        Assert.False(cam.sohbetpaneli!.ActiveSelf);
        Assert.Equal(15, cam.ilkdoğmakonumlistesi.Count);
        Assert.False(cam.IsInvoking(nameof(VehicleCamera.çarpışmayıkapat)));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void An_unknown_car_index_spawns_nothing_and_keeps_the_placeholder(int car)
    {
        using var rig = new MapRig(car: car);
        Assert.NotNull(rig.Engine.Find("yer tutucu araç"));
        Assert.Empty(rig.Engine.FindComponents<VehicleControl>());
        Assert.Null(rig.Camera.target);
        // A second of frames without a car shows that the per-frame code copes with a null target
        // and logs no problem.
        rig.Seconds(1f);
        Assert.Empty(rig.Problems());
    }

    [Fact]
    public void The_car_blinks_in_then_stays_shown_with_its_engine_sounds_on()
    {
        using var rig = new MapRig();
        var car = rig.Camera.target!.SceneObject;
        Assert.False(car.ActiveSelf); // first 0.1 s of a cycle: hidden
        // 0.12 s rounds to 7 frames. With the one the rig has already run, that is about 0.13 s,
        // just past the hidden part of the cycle.
        rig.Seconds(0.12f);
        Assert.True(car.ActiveSelf);
        Assert.False(rig.Car!.doğmaesnasındaseslerikapat);
        // 84 more frames bring the total to about 1.5 s, when the blinking is over. The sound flag
        // is false during it and true afterwards.
        rig.Seconds(1.4f);
        Assert.True(rig.Camera.kontrol);
        Assert.True(car.ActiveSelf);
        Assert.True(rig.Car.doğmaesnasındaseslerikapat);
    }

    [Fact]
    public void Online_start_without_a_room_spawns_nothing_and_schedules_the_layer_change()
    {
        using var rig = new MapRig(online: true);
        Assert.True(rig.Camera.IsInvoking(nameof(VehicleCamera.çarpışmayıkapat)));
        Assert.Null(rig.Camera.target);
        Assert.True(rig.Camera.sohbetpaneli!.ActiveSelf);
        rig.Seconds(6f);
        Assert.Empty(rig.Problems());
    }

    [Fact]
    public void Layer_change_reaches_three_levels_below_the_car_and_logs_once_per_child()
    {
        using var rig = new MapRig();
        var car = rig.Camera.target!.SceneObject;
        var deep = car.Transform.GetChild(0);
        // Three objects are chained under the first child, which is itself one level below the
        // car. The last, kept in deep, is therefore at level four and its parent at level three.
        for (int i = 0; i < 3; i++) deep = new Kayma.Platform.Engine.SceneObject(rig.Engine, "alt" + i, deep).Transform;
        // Everything starts on layer 9, so a 0 afterwards can only come from the call under test.
        foreach (var o in Descendants(car.Transform)) o.SceneObject.Layer = 9;
        // The log may already hold this line, so only the increase is compared. It has to match
        // the direct children, not all descendants.
        int before = rig.Game.LogLines.Lines.Count(l => l.Text == "girdi");

        rig.Camera.çarpışmayıkapat();

        Assert.Equal(car.Transform.ChildCount, rig.Game.LogLines.Lines.Count(l => l.Text == "girdi") - before);
        Assert.Equal(0, car.Layer);
        Assert.Equal(0, deep.Parent!.SceneObject.Layer); // great-grandchild
        Assert.Equal(9, deep.SceneObject.Layer); // one level deeper keeps its layer
    }

    /// <summary>
    /// Walks the tree depth first and returns the starting transform too, so the car itself also
    /// gets layer 9.
    /// </summary>
    static IEnumerable<Kayma.Platform.Engine.Transform> Descendants(Kayma.Platform.Engine.Transform t)
    {
        yield return t;
        foreach (var c in t.Children)
            foreach (var d in Descendants(c)) yield return d;
    }

    [Fact]
    public void Controls_held_while_the_map_loads_take_hold_of_the_spawned_car()
    {
        // The callback runs after the map is loaded but before its first frame. The values given
        // to the camera there must be on the car once that frame has run.
        using var rig = new MapRig(beforeStart: cam => { cam.CarAccelForward(1f); cam.CarSteer(-0.5f); cam.CarShift(true); });
        Assert.Equal(1f, rig.Car!.accelFwd);
        Assert.Equal(-0.5f, rig.Car.steerAmount);
        Assert.True(rig.Car.shift);
    }
}
