using System.Numerics;
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;

namespace Kayma.Server.Tests.Objects;

public class SnapshotBufferTests
{
    static ObjectState At(double t, float x, float vx = 0) =>
        new() { Time = t, Position = new Vector3(x, 0, 0), Rotation = Quaternion.Identity, Velocity = new Vector3(vx, 0, 0) };

    /// <summary>States sent every 50 ms, each arriving 30 ms later on a clock 1000 s ahead.</summary>
    static SnapshotBuffer Filled(int count, float speed = 10)
    {
        var b = new SnapshotBuffer();
        for (int i = 0; i < count; i++) b.Add(At(i * 0.05, i * 0.05f * speed, speed), 1000 + i * 0.05 + 0.03);
        return b;
    }

    [Theory]
    // local time → expected x: shown 100 ms behind the newest arrival's send time, past it by velocity, capped
    [InlineData(1000 + 0.45 + 0.03, 3.5)]   // newest sent at 0.45; show 0.35
    [InlineData(1000 + 0.30 + 0.03, 2.0)]
    [InlineData(1000 + 0.125 + 0.03, 0.25)] // between two states
    [InlineData(1000 + 0.70 + 0.03, 6.0)]   // 0.15 s past the newest: extrapolated
    [InlineData(1000 + 5.0, 4.5 + 2.5)]     // long silence: extrapolation stops at the cap
    [InlineData(999.0, 0.0)]                // before the first state
    public void Samples_interpolate_behind_and_extrapolate_capped(double now, float expectedX)
    {
        var b = Filled(10);
        Assert.True(b.TrySample(now, out var s));
        Assert.Equal(expectedX, s.Position.X, 3);
    }

    [Fact]
    public void Old_and_repeated_states_are_ignored_and_the_buffer_is_bounded()
    {
        var b = Filled(40);
        Assert.Equal(32, b.Count);
        b.Add(At(0.1, -100), 2000);
        b.Add(At(39 * 0.05, -100), 2000);
        Assert.Equal(39 * 0.05 * 10, b.Latest!.Position.X, 3);
        Assert.False(new SnapshotBuffer().TrySample(0, out _));
    }

    [Fact]
    public void Extrapolation_turns_with_the_angular_velocity()
    {
        var b = new SnapshotBuffer { Delay = 0 };
        b.Add(new ObjectState { Time = 0, Rotation = Quaternion.Identity, AngularVelocity = new Vector3(0, MathF.PI, 0) }, 0);
        Assert.True(b.TrySample(0.1, out var s));
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.1f);
        Assert.True(Quaternion.Dot(expected, s.Rotation) > 0.9999f);
    }
}
