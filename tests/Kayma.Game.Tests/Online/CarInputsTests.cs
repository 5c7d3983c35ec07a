/*
 * Checks the encoding of a car's driving inputs: a round trip keeps them exactly, and decoding
 * brings whatever bytes arrive within the car's limits.
 */
using System.Buffers.Binary;
using Kayma.Game.Driving;

namespace Kayma.Game.Tests.Online;

public class CarInputsTests
{
    [Fact]
    public void Inputs_survive_the_trip_as_they_were()
    {
        // Each axis has its own value and sign, so axes swapped or clamped wrongly would show.
        var sent = new CarInputs { AccelForward = 0.75f, AccelBack = -0.25f, Steer = -0.6f, Brake = true, Shift = false, Lights = true };
        Assert.Equal(sent, CarInputs.Decode(sent.Encode()));
    }

    /// <summary>
    /// Lays the bytes out by hand, three little-endian floats and then the flags, so out-of-range
    /// values reach Decode without passing through Encode.
    /// </summary>
    internal static byte[] Raw(float forward, float back, float steer, byte flags = 0)
    {
        var b = new byte[CarInputs.EncodedBytes];
        BinaryPrimitives.WriteSingleLittleEndian(b, forward);
        BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(4), back);
        BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(8), steer);
        b[12] = flags;
        return b;
    }

    /// <summary>
    /// Forward is held to 0..1, back to -1..0 and steer to -1..1, so a back of 3 becomes 0. Flags 7
    /// sets all three switches; 0xF8 holds only the other five bits. A wrong length gives default
    /// inputs.
    /// </summary>
    public static TheoryData<string, byte[], CarInputs> Received() => new()
    {
        { "steer far past full lock", Raw(0, 0, 1e6f), new CarInputs { Steer = 1 } },
        { "pedals out of range", Raw(5, 3, -7), new CarInputs { AccelForward = 1, AccelBack = 0, Steer = -1 } },
        { "negative throttle, reverse past full", Raw(-2, -9, 0), new CarInputs { AccelForward = 0, AccelBack = -1 } },
        { "not finite is at rest", Raw(float.NaN, float.NegativeInfinity, float.PositiveInfinity, 7), new CarInputs { Brake = true, Shift = true, Lights = true } },
        { "unknown flag bits ignored", Raw(0, 0, 0, 0xF8), default },
        { "too short", [1, 2, 3], default },
        { "too long", [.. Raw(1, 0, 0), 0], default },
        { "nothing", [], default },
    };

    [Theory]
    [MemberData(nameof(Received))]
    public void A_copy_takes_only_what_the_car_can_do(string what, byte[] received, CarInputs expected) =>
        Assert.True(expected.Equals(CarInputs.Decode(received)), what);
}
