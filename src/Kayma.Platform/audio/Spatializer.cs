using System.Numerics;

namespace Kayma.Platform.Audio;

/// <summary>Distance attenuation and stereo pan of a positional source relative to the listener.</summary>
public static class Spatializer
{
    public static float Gain(float distance, float minDistance, float maxDistance, Rolloff rolloff, Func<float, float>? curve = null)
    {
        float max = Math.Max(maxDistance, minDistance);
        if (curve is not null) return Math.Clamp(curve(Math.Clamp(distance / max, 0f, 1f)), 0f, 1f);
        float d = Math.Clamp(distance, minDistance, max);
        if (rolloff == Rolloff.Linear)
            return max <= minDistance ? 1f : 1f - (d - minDistance) / (max - minDistance);
        return minDistance / d;
    }

    /// <summary>-1 fully left .. 1 fully right, seen from the listener; sources closer than minDistance drift to the centre.</summary>
    public static float Pan(Vector3 listenerPosition, Quaternion listenerRotation, Vector3 sourcePosition, float minDistance)
    {
        var offset = sourcePosition - listenerPosition;
        float distance = offset.Length();
        if (distance < 1e-4f) return 0f;
        var local = Vector3.Transform(offset, Quaternion.Inverse(listenerRotation));
        return Math.Clamp(local.X / distance, -1f, 1f) * Math.Clamp(distance / minDistance, 0f, 1f);
    }

    public static (float Gain, float Pan) For(AudioSource source, Vector3 listenerPosition, Quaternion listenerRotation)
    {
        var position = source.Transform.Position;
        float gain = Gain(Vector3.Distance(position, listenerPosition), source.MinDistance, source.MaxDistance, source.Rolloff, source.RolloffCurve);
        return (gain, Pan(listenerPosition, listenerRotation, position, source.MinDistance));
    }

    const float SpeedOfSound = 343f;
    // Faster than any car: a teleport or a camera cut, which must not bend the pitch.
    const float MaxTrackedSpeed = 150f;

    /// <summary>
    /// The pitch factor of a source moving relative to the listener (velocities in metres per second); approaching
    /// raises it, receding lowers it. Limited to half and double.
    /// </summary>
    public static float Doppler(Vector3 listenerPosition, Vector3 listenerVelocity, Vector3 sourcePosition, Vector3 sourceVelocity, float level)
    {
        if (level <= 0f || listenerVelocity.Length() > MaxTrackedSpeed || sourceVelocity.Length() > MaxTrackedSpeed) return 1f;
        var offset = sourcePosition - listenerPosition;
        float distance = offset.Length();
        if (distance < 1e-3f) return 1f;
        var toSource = offset / distance;
        float listenerApproach = Vector3.Dot(listenerVelocity, toSource) * level;
        float sourceRecede = Vector3.Dot(sourceVelocity, toSource) * level;
        return Math.Clamp((SpeedOfSound + listenerApproach) / Math.Max(1f, SpeedOfSound + sourceRecede), 0.5f, 2f);
    }
}
