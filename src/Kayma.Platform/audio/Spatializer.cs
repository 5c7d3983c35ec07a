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
}
