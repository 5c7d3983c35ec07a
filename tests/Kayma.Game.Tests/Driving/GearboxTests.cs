/*
 * Checks the gear change rules in three ways: single changes from a table, the waiting time
 * between changes, and the keyboard path through scripted input. Gear 0 stands for both reverse
 * and neutral, and NeutralGear tells them apart, so the tests compare the two values as a pair.
 */
using Kayma.Game.Driving;
using Kayma.Platform.Input;

namespace Kayma.Game.Tests.Driving;

public class GearboxTests
{
    // (automatic, gear, neutral, up?, expected gear, expected neutral, accepted)
    public static TheoryData<bool, int, bool, bool, int, bool, bool> Table => new()
    {
        { false, 0, false, true, 0, true, true },    // reverse → neutral
        { false, 0, false, false, 0, false, false }, // reverse: down refused
        { false, 0, true, true, 1, false, true },    // neutral → gear 1
        { false, 0, true, false, 0, false, true },   // neutral → reverse
        { false, 1, false, true, 2, false, true },
        { false, 1, false, false, 0, true, true },   // gear 1 → neutral
        { false, 3, false, true, 4, false, true },
        { false, 3, false, false, 2, false, true },
        { false, 5, false, true, 5, false, false },  // last gear: up refused
        { false, 5, false, false, 4, false, true },
        { true, 0, false, true, 1, false, true },
        { true, 0, false, false, 0, false, false },
        { true, 1, false, false, 0, false, true },
        { true, 5, false, true, 5, false, false },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Gear_changes_follow_the_gearbox_table(bool automatic, int gear, bool neutral, bool up, int expectGear, bool expectNeutral, bool accepted)
    {
        // The state is written straight into the car and no frame runs, so the result comes from
        // the one ShiftUp or ShiftDown call alone.
        using var g = new DrivingGround();
        var car = g.Car(0);
        car.carSetting.automaticGear = automatic;
        car.currentGear = gear;
        car.NeutralGear = neutral;
        // Silenced first, so that a playing sound afterwards can only come from this change; that
        // is how the test tells an accepted change from a refused one.
        car.carSounds.switchGear.Stop();
        if (up) car.ShiftUp(); else car.ShiftDown();
        Assert.Equal((expectGear, expectNeutral), (car.currentGear, car.NeutralGear));
        Assert.Equal(accepted, car.carSounds.switchGear.IsPlaying);
        // Read before any frame has run, so this is the starting value that the change itself
        // sets.
        if (accepted) Assert.Equal(up ? 1.5f : 2.0f, car.shiftTime);
    }

    [Fact]
    public void A_change_locks_further_changes_for_one_second_after_up_and_a_tenth_after_down()
    {
        using var g = new DrivingGround();
        var car = g.Car(0);
        car.carSetting.automaticGear = false;
        car.currentGear = 2;
        car.ShiftUp();
        car.ShiftUp();
        Assert.Equal(3, car.currentGear);
        // At 60 frames a second this is 57 frames, just inside the one-second lock. The 6 frames
        // further down bring it to 63, or 1.05 s, and the change goes through.
        g.Run(0.95f);
        car.ShiftDown();
        Assert.Equal(3, car.currentGear);
        g.Run(0.1f);
        car.ShiftDown();
        Assert.Equal(2, car.currentGear);
        // Three frames, 0.05 s, are still inside the lock after a down change; six more make 0.15
        // s, which is past it.
        g.Run(0.05f);
        car.ShiftDown();
        Assert.Equal(2, car.currentGear);
        g.Run(0.1f);
        car.ShiftDown();
        Assert.Equal(1, car.currentGear);
    }

    [Fact]
    public void Manual_gear_keys_work_only_while_the_car_is_driven()
    {
        using var g = new DrivingGround();
        var input = new ScriptedInput();
        g.Engine.Input = input;
        var car = g.Car(0);
        car.carSetting.automaticGear = false;
        // Gear 0 without neutral is reverse, so one accepted press leads to neutral and a second
        // would lead to gear 1.
        car.currentGear = 0;
        car.NeutralGear = false;
        car.activeControl = false;
        input.KeyPress(Key.PageUp);
        g.Run(0.1f);
        Assert.Equal((0, false), (car.currentGear, car.NeutralGear));
        car.activeControl = true;
        input.KeyPress(Key.PageUp);
        g.Run(0.1f);
        // Ending in neutral and not in gear 1 also shows that the press made while the car was
        // inactive was dropped, not saved up.
        Assert.Equal((0, true), (car.currentGear, car.NeutralGear));
        // A second press within a second is refused.
        input.KeyPress(Key.PageUp);
        g.Run(0.1f);
        Assert.Equal((0, true), (car.currentGear, car.NeutralGear));
    }
}
