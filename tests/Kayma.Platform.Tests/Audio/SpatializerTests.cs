/*
 * Checks the pure calculations behind spatial sound, gain over distance and Doppler pitch, by
 * calling Spatializer directly with no engine or device.
 */
using System.Numerics;
using Kayma.Platform.Audio;

namespace Kayma.Platform.Tests.Audio;

public class SpatializerTests
{
    /// <summary>
    /// The range is 1 to 50. Logarithmic gain is minimum over distance, and the distance stops
    /// counting at 50, so 1000 gives 1 / 50 = 0.02 and not silence. Linear gain is (50 - 25.5) / 49
    /// = 0.5 and does reach 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, Rolloff.Logarithmic, 1f)]
    [InlineData(4f, Rolloff.Logarithmic, 0.25f)]
    [InlineData(1000f, Rolloff.Logarithmic, 0.02f)]
    [InlineData(0.5f, Rolloff.Linear, 1f)]
    [InlineData(25.5f, Rolloff.Linear, 0.5f)]
    [InlineData(60f, Rolloff.Linear, 0f)]
    public void Gain_falls_with_distance_between_min_and_max(float distance, Rolloff rolloff, float expected) =>
        Assert.Equal(expected, Spatializer.Gain(distance, 1f, 50f, rolloff), 0.001f);

    [Fact]
    public void A_custom_curve_gets_the_distance_as_a_share_of_the_maximum()
    {
        // 12.5 / 50 = 0.25 enters the curve and 0.75 comes out. The curve takes the place of the
        // given rolloff, and beyond the maximum the result stays at 0 rather than turning
        // negative.
        Assert.Equal(0.75f, Spatializer.Gain(12.5f, 1f, 50f, Rolloff.Linear, d => 1f - d), 0.001f);
        Assert.Equal(0f, Spatializer.Gain(80f, 1f, 50f, Rolloff.Linear, d => 1f - d), 0.001f);
    }

    /// <summary>
    /// The level scales the speed before the ratio is taken: at level 5, 343 / (343 + 5 * 34.3) =
    /// 0.667. Approaching gives 343 / 308.7 = 1.111.
    /// </summary>
    [Theory]
    [InlineData(34.3f, 1f, 0.909f)]    // source recedes
    [InlineData(-34.3f, 1f, 1.111f)]   // source approaches
    [InlineData(34.3f, 0f, 1f)]        // switched off
    [InlineData(34.3f, 5f, 0.667f)]    // strong, as the tyre smoke sets it
    [InlineData(400f, 1f, 1f)]         // a teleport, not motion
    public void Doppler_bends_the_pitch_by_motion_along_the_line_of_sight(float recedeSpeed, float level, float expected) =>
        Assert.Equal(expected, Spatializer.Doppler(Vector3.Zero, Vector3.Zero, new Vector3(10, 0, 0), new Vector3(recedeSpeed, 0, 0), level), 0.002f);
}
