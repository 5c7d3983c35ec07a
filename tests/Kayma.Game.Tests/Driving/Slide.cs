using Kayma.Game.Driving;
using Kayma.Platform.Engine;

namespace Kayma.Game.Tests.Driving;

static class Slide
{
    /// <summary>Degrees from the car's heading to its velocity on the ground plane; 0 when nearly still.</summary>
    public static float Angle(VehicleControl c)
    {
        var v = c.myRigidbody.Velocity with { Y = 0 };
        var f = c.Transform.Forward with { Y = 0 };
        if (v.Length() < 0.5f) return 0f;
        float a = (MathF.Atan2(v.X, v.Z) - MathF.Atan2(f.X, f.Z)) * MathUtil.Rad2Deg;
        return MathUtil.DeltaAngle(0f, a);
    }
}
