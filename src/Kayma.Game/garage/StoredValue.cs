using System.Globalization;
using Kayma.Platform.Engine;
using Kayma.Platform.Store;

namespace Kayma.Game.Garage;

/// <summary>
/// Reads a car's stored key as a setting with its range: a missing key is the car's default; a value out of range
/// (or of another kind) is logged, removed, and read as the default, so the car keeps following its factory value.
/// </summary>
static class StoredValue
{
    const string Doc = "a car's kept value";

    public static int Int(string key, int fallback, int min, int max) =>
        new IntSetting(key, fallback, Doc, min, max).Read(Engine.Current.Store, fallback, Replaced);

    public static float Float(string key, float fallback, float min, float max) =>
        new FloatSetting(key, fallback, Doc, min, max).Read(Engine.Current.Store, fallback, Replaced);

    static void Replaced<T>(string key, T fallback) where T : IFormattable =>
        Log.Warning($"The stored \"{key}\" is out of range; the car's default {fallback.ToString(null, CultureInfo.InvariantCulture)} is used.");
}
