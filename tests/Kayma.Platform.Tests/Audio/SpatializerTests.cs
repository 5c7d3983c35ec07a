using Kayma.Platform.Audio;

namespace Kayma.Platform.Tests.Audio;

public class SpatializerTests
{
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
        Assert.Equal(0.75f, Spatializer.Gain(12.5f, 1f, 50f, Rolloff.Linear, d => 1f - d), 0.001f);
        Assert.Equal(0f, Spatializer.Gain(80f, 1f, 50f, Rolloff.Linear, d => 1f - d), 0.001f);
    }
}
