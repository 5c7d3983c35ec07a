using System.Globalization;
using Kayma.Platform.Engine;
using Kayma.Platform.Store;

namespace Kayma.Game.Garage;

/// <summary>
/// Reads a car's stored key with its range: a missing key is the car's default; a value out of range (or of
/// another kind) is logged, removed, and read as the default, so the car keeps following its factory value.
/// </summary>
static class StoredValue
{
    public static int Int(string key, int fallback, Func<int, bool> valid)
    {
        if (!StoredSettings.HasKey(key)) return fallback;
        if (StoredSettings.TryGetInt(key, out int v) && valid(v)) return v;
        return Replaced(key, fallback.ToString(CultureInfo.InvariantCulture), fallback);
    }

    public static float Float(string key, float fallback, float min, float max)
    {
        if (!StoredSettings.HasKey(key)) return fallback;
        if (StoredSettings.TryGetFloat(key, out float v) && v >= min && v <= max) return v;
        return Replaced(key, fallback.ToString(CultureInfo.InvariantCulture), fallback);
    }

    static T Replaced<T>(string key, string shown, T fallback)
    {
        Log.Warning($"The stored \"{key}\" is out of range; the car's default {shown} is used.");
        StoredSettings.DeleteKey(key);
        return fallback;
    }
}
