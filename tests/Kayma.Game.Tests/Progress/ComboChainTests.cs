/*
 * Pins down the rules of the drift chain by feeding it samples at a fixed step and reading its
 * state. A chain starts with a drift, gathers unbanked points, and raises its multiplier through
 * held time and changes of direction. It ends in one of two ways: a long enough pause banks the
 * floor of points times multiplier, or a loss drops them. Hold is the clock of these tests, so the
 * durations below are counts of 0.02 s steps, and many sit one step either side of a limit.
 */
using Kayma.Game.Progress;

namespace Kayma.Game.Tests.Progress;

public class ComboChainTests
{
    const float Dt = 0.02f;

    /// <summary>
    /// Rounding matters: 0.3 / 0.02 in floats can land just under 15, and a plain cast would lose a
    /// step. 1.48 s is 74 steps and 1.5 s is 75.
    /// </summary>
    static void Hold(ComboChain c, float seconds, float angle, float speed, int wheels = 4, int side = 1, float near = 1f)
    {
        var s = new DriftSample(angle, speed, wheels, side, near);
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) c.Step(s, Dt);
    }

    /// <summary>
    /// Half a second is 25 steps, too short for the first multiplier step at 1.5 s, so the chain
    /// comes back at ×1.
    /// </summary>
    static ComboChain Running(float seconds = 0.5f)
    {
        var c = new ComboChain();
        Hold(c, seconds, 30f, 60f);
        Assert.True(c.Running);
        return c;
    }

    /// <summary>
    /// The limits themselves count: 12°, 25 and 110° start a drift, while 11.9°, 24.9 and 111° do
    /// not. Each failing row breaks one condition, or the angle alone as at 0°.
    /// </summary>
    [Theory]
    [InlineData(12f, 25f, 2, true)]
    [InlineData(11.9f, 25f, 4, false)]
    [InlineData(12f, 24.9f, 4, false)]
    [InlineData(40f, 80f, 1, false)]
    [InlineData(110f, 80f, 4, true)]
    [InlineData(111f, 80f, 4, false)]   // going backwards is no drift
    [InlineData(0f, 120f, 4, false)]
    public void A_drift_starts_at_the_angle_the_speed_and_two_wheels_down(float angle, float speed, int wheels, bool starts)
    {
        var c = new ComboChain();
        c.Step(new DriftSample(angle, speed, wheels, 1), Dt);
        Assert.Equal(starts, c.Drifting);
        Assert.Equal(starts, c.Running);
    }

    /// <summary>
    /// Starting needs 12° and 25, staying needs 6° and 15, both inclusive. The gap keeps a drift
    /// from flickering on and off around one limit.
    /// </summary>
    [Theory]
    [InlineData(7f, 40f, true)]     // under the start angle, above the end: still drifting
    [InlineData(6f, 40f, true)]
    [InlineData(5.9f, 40f, false)]
    [InlineData(30f, 16f, true)]    // under the start speed, above the end
    [InlineData(30f, 15f, true)]
    [InlineData(30f, 14.9f, false)]
    [InlineData(30f, 40f, true)]
    public void Once_drifting_it_ends_only_below_the_lower_thresholds(float angle, float speed, bool still)
    {
        var c = Running();
        c.Step(new DriftSample(angle, speed, 4, 1), Dt);
        Assert.Equal(still, c.Drifting);
    }

    /// <summary>
    /// The base is 20 a second. 60° at 150 gives 7.5 times that, and 90° at 300 gives no more; the
    /// tandem factor then multiplies the result, so 150 × 2 = 300.
    /// </summary>
    [Theory]
    [InlineData(12f, 35f, 1f, 20f)]
    [InlineData(8f, 20f, 1f, 20f)]        // factors never fall below 1 in the hysteresis band
    [InlineData(36f, 92.5f, 1f, 70f)]     // 1.75 × 2
    [InlineData(60f, 150f, 1f, 150f)]
    [InlineData(90f, 300f, 1f, 150f)]     // both factors clamp
    [InlineData(60f, 150f, 1.5f, 225f)]
    [InlineData(60f, 150f, 2f, 300f)]
    public void Points_per_second_follow_angle_speed_and_tandem(float angle, float speed, float near, float expected)
    {
        Assert.Equal(expected, ComboChain.PointsPerSecond(angle, speed, near), 3);
        var c = new ComboChain();
        // One second of steps makes the unbanked points equal the rate. Angle and speed are raised
        // to the start limits so that a chain runs; the 8° row would then have another rate, so
        // the check below skips it.
        Hold(c, 1f, MathF.Max(angle, 12f), MathF.Max(speed, 25f), near: near);
        if (angle >= 12f && speed >= 25f) Assert.Equal(expected, c.Unbanked, 1);
    }

    /// <summary>
    /// Each distance limit belongs to the closer band: exactly 2.5 m still gives 2, and exactly 5 m
    /// still gives 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(2.6f, 1.5f)]
    [InlineData(5f, 1.5f)]
    [InlineData(5.1f, 1f)]
    public void Tandem_factor_by_distance(float metres, float factor) => Assert.Equal(factor, ComboChain.TandemFactor(metres));

    [Fact]
    public void No_points_with_fewer_than_two_wheels_down_but_the_drift_holds()
    {
        var c = Running();
        float before = c.Unbanked;
        Hold(c, 0.5f, 30f, 60f, wheels: 1);
        Assert.True(c.Drifting);
        Assert.Equal(before, c.Unbanked);
    }

    /// <summary>
    /// Each full 1.5 s held adds 0.2. 14.9 s holds nine of them, so 1 + 9 × 0.2 = 2.8; the cap of 5
    /// is reached after twenty, at 30 s.
    /// </summary>
    [Theory]
    [InlineData(1.48f, 1.0f)]
    [InlineData(1.5f, 1.2f)]
    [InlineData(3f, 1.4f)]
    [InlineData(14.9f, 2.8f)]
    [InlineData(200f, 5f)]     // capped
    public void The_multiplier_grows_every_one_and_a_half_seconds_up_to_five(float seconds, float expected)
    {
        var c = new ComboChain();
        Hold(c, seconds, 30f, 60f);
        Assert.Equal(expected, c.Multiplier, 3);
    }

    [Fact]
    public void A_change_of_direction_raises_the_multiplier_at_most_once_per_two_seconds()
    {
        var c = new ComboChain();
        Hold(c, 0.5f, 30f, 60f, side: 1);
        Assert.Equal(1f, c.Multiplier, 3);
        Hold(c, 0.1f, 3f, 60f);                  // through the middle: the drift ends, the chain runs on
        Hold(c, 0.3f, 30f, 60f, side: -1);       // the other way: +0.2
        Assert.Equal(1.2f, c.Multiplier, 3);
        Hold(c, 0.3f, 30f, 60f, side: 1);        // back within 2 s: nothing
        Assert.Equal(1.2f, c.Multiplier, 3);     // (1.1 s of held drift so far)
        // Held time goes from 1.1 s to 2.6 s and passes 1.5 s once, so this rise comes from time
        // alone.
        Hold(c, 1.5f, 30f, 60f, side: 1);        // past 1.5 s held: +0.2
        Assert.Equal(1.4f, c.Multiplier, 3);
        // Held time ends at 2.9 s, short of the next step at 3 s, so the rise can come only from
        // the change of direction.
        Hold(c, 0.3f, 30f, 60f, side: -1);       // 2.0 s after the first change: +0.2
        Assert.Equal(1.6f, c.Multiplier, 3);
    }

    [Fact]
    public void A_chain_banks_the_floor_of_points_times_multiplier_after_a_pause_in_drifting()
    {
        var c = new ComboChain();
        Hold(c, 3f, 36f, 92.5f);                 // 70 a second for 3 s, ×1.4
        // The measured sum is kept because 150 float additions may end a hair under 210, and the
        // floor of 210 × 1.4 = 294 would then be 293.
        float unbanked = c.Unbanked;
        Assert.Equal(210f, unbanked, 1);
        Hold(c, 1.48f, 0f, 40f);
        Assert.True(c.Running);
        Assert.Equal(0f, c.Total);
        Hold(c, 0.02f, 0f, 40f);
        Assert.False(c.Running);
        Assert.Equal(MathF.Floor(unbanked * 1.4f), c.Total);
        Assert.Equal(c.Total, c.BestChain);
        Assert.Equal(1, c.Banks);
        Assert.Equal(c.Total, c.LastBank);
        // Drift and pause take 225 steps; counted from the first one, that leaves 224 × 0.02 =
        // 4.48 s.
        Assert.Equal(4.48f, c.BestChainSeconds, 2); // from its first drifting step
        Assert.Equal(3f, c.LongestDrift, 2);
        Assert.Equal(36f, c.MaxAngle);
        Assert.Equal(1f, c.Multiplier);

        Hold(c, 1f, 20f, 40f);                   // a smaller chain does not replace the best
        Hold(c, 1.5f, 0f, 0f);
        Assert.Equal(2, c.Banks);
        Assert.True(c.Total > c.BestChain);
        Assert.Equal(MathF.Floor(unbanked * 1.4f), c.BestChain);
    }

    [Fact]
    public void From_times_three_the_chain_waits_two_and_a_half_seconds_to_bank()
    {
        var c = new ComboChain();
        Hold(c, 15f, 30f, 60f);                  // 10 steps: ×3.0
        Assert.Equal(3f, c.Multiplier, 3);
        // Already well past the 1.5 s that banks a chain at a lower multiplier, yet still running;
        // the last 0.1 s completes the 2.5 s.
        Hold(c, 2.4f, 0f, 40f);
        Assert.True(c.Running);
        Hold(c, 0.1f, 0f, 40f);
        Assert.False(c.Running);
        Assert.Equal(1, c.Banks);
    }

    [Theory]
    [InlineData(ComboLoss.Hit)]
    [InlineData(ComboLoss.Boundary)]
    [InlineData(ComboLoss.Reset)]
    [InlineData(ComboLoss.Pause)]
    public void Each_loss_drops_the_unbanked_points(ComboLoss why)
    {
        // Two seconds bring the chain to ×1.2, so the multiplier check below sees a real reset.
        var c = Running(2f);
        Assert.True(c.Lose(why));
        Assert.False(c.Running);
        Assert.Equal(0f, c.Unbanked);
        Assert.Equal(1f, c.Multiplier);
        Assert.Equal((1, why), (c.Losses, c.LastLoss));
        // Longer than either banking pause, so points left behind by the loss would be banked here
        // and show in Total.
        Hold(c, 3f, 0f, 0f);
        Assert.Equal((0f, 0), (c.Total, c.Banks));
        Assert.False(c.Lose(why));               // nothing running: nothing lost, nothing shown
        Assert.Equal(1, c.Losses);
    }

    /// <summary>
    /// A spin-out needs both an angle over 110° and a speed under 10. At exactly 110° or exactly 10
    /// the chain is not lost.
    /// </summary>
    [Theory]
    [InlineData(120f, 9f, true)]
    [InlineData(110f, 5f, false)]
    [InlineData(120f, 10f, false)]
    public void A_spin_out_loses_the_chain(float angle, float speed, bool lost)
    {
        var c = Running();
        c.Step(new DriftSample(angle, speed, 4, 1), Dt);
        Assert.Equal(lost, c.Losses == 1);
        if (lost) Assert.Equal(ComboLoss.SpinOut, c.LastLoss);
    }

    /// <summary>
    /// The protocol holds its own copies of these two limits. The comparison is exact, so a change
    /// to the formula's top or the cap must be made in both places.
    /// </summary>
    [Fact]
    public void The_leaderboards_ceiling_is_the_most_the_formula_gives()
    {
        // Past every factor's top: the angle's, the speed's, the tandem's; and the multiplier's cap.
        Assert.Equal(Kayma.Protocol.ComboLimits.MaxPointsPerSecond, ComboChain.PointsPerSecond(179f, 400f, ComboChain.TandemFactor(0f)));
        Assert.Equal(Kayma.Protocol.ComboLimits.MaxMultiplier, ComboChain.MaxMultiplier);
    }
}
