/*
 * Forwards each call to the store of the current engine, which is looked up anew every time, so no
 * store is cached here and a call made after the engine changes reaches the new one's store.
 */
namespace Kayma.Platform.Store;

/// <summary>The running game's stored settings, for scripts: reads and writes of the engine's store.</summary>
public static class StoredSettings
{
    /// <summary>
    /// Without a store this throws, so TryGetInt, TryGetFloat and HasKey also throw then instead of
    /// returning false.
    /// </summary>
    static Store S => Engine.Engine.Current.Store ?? throw new InvalidOperationException("The engine has no store");

    public static int GetInt(string key) => S.GetInt(key);
    public static float GetFloat(string key) => S.GetFloat(key);
    public static string GetString(string key) => S.GetString(key);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool TryGetInt(string key, out int value) => S.TryGetInt(key, out value);
    public static bool TryGetFloat(string key, out float value) => S.TryGetFloat(key, out value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
}
