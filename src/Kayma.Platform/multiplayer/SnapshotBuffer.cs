using System.Numerics;
using Kayma.Protocol;

namespace Kayma.Platform.Multiplayer;

/// <summary>
/// Received states of one remote object, replayed a little in the past so there is nearly always a
/// pair to interpolate between. Past the newest state it extrapolates with the velocity, for a capped time.
/// </summary>
public sealed class SnapshotBuffer
{
    public const double DefaultDelay = 0.1;
    public const double DefaultExtrapolationCap = 0.25;
    const int Capacity = 32;

    readonly ObjectState[] states = new ObjectState[Capacity];
    // Samples are written here, so following a car makes no garbage; a sample lives until the next call.
    readonly ObjectState scratch = new();
    int count, head;
    double offset;

    public double Delay { get; set; } = DefaultDelay;
    public double ExtrapolationCap { get; set; } = DefaultExtrapolationCap;
    public int Count => count;
    public ObjectState? Latest => count == 0 ? null : At(count - 1);

    ObjectState At(int i) => states[(head + i) % Capacity];

    /// <summary>Adds a state that arrived at local time <paramref name="now"/>; older or repeated ones are ignored.</summary>
    public void Add(ObjectState state, double now)
    {
        if (count > 0 && state.Time <= At(count - 1).Time) return;
        // The smallest observed (arrival - send) is the best guess of the clock offset plus the base latency;
        // it creeps up slowly so a lasting change of latency or clock drift is followed.
        double sample = now - state.Time;
        offset = count == 0 ? sample : Math.Min(offset + 0.0005, sample);
        if (count < Capacity) { states[(head + count) % Capacity] = state; count++; }
        else { states[head] = state; head = (head + 1) % Capacity; }
    }

    public void Clear() { count = 0; head = 0; }

    /// <summary>The state to show at local time <paramref name="now"/>; valid until the next call.</summary>
    public bool TrySample(double now, out ObjectState result)
    {
        result = null!;
        if (count == 0) return false;
        double t = now - offset - Delay;
        var first = At(0);
        if (t <= first.Time) { result = first; return true; }
        for (int i = 1; i < count; i++)
        {
            var b = At(i);
            if (t > b.Time) continue;
            var a = At(i - 1);
            float k = (float)((t - a.Time) / (b.Time - a.Time));
            result = Lerp(a, b, k, t, scratch);
            return true;
        }
        result = Extrapolate(At(count - 1), t, scratch);
        return true;
    }

    ObjectState Extrapolate(ObjectState s, double t, ObjectState into)
    {
        float dt = (float)Math.Clamp(t - s.Time, 0, ExtrapolationCap);
        if (dt <= 0) return s;
        var spin = s.AngularVelocity * dt;
        float angle = spin.Length();
        into.ViewId = s.ViewId;
        into.Time = s.Time + dt;
        into.Position = s.Position + s.Velocity * dt;
        into.Rotation = angle > 1e-6f ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / angle, angle) * s.Rotation) : s.Rotation;
        into.Velocity = s.Velocity;
        into.AngularVelocity = s.AngularVelocity;
        into.Extra = s.Extra;
        return into;
    }

    static ObjectState Lerp(ObjectState a, ObjectState b, float k, double t, ObjectState into)
    {
        into.ViewId = b.ViewId;
        into.Time = t;
        into.Position = Vector3.Lerp(a.Position, b.Position, k);
        into.Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, k);
        into.Velocity = Vector3.Lerp(a.Velocity, b.Velocity, k);
        into.AngularVelocity = Vector3.Lerp(a.AngularVelocity, b.AngularVelocity, k);
        into.Extra = k < 0.5f ? a.Extra : b.Extra;
        return into;
    }
}
