namespace Kayma.Platform.Store;

// Placeholder until the SQLite store lands: same API, memory only.
public sealed class Store : IDisposable
{
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    public static Store InMemory() => new();
    public int GetInt(string key) => values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public float GetFloat(string key) => values.TryGetValue(key, out var v) && v is float f ? f : 0f;
    public string GetString(string key) => values.TryGetValue(key, out var v) && v is string s ? s : "";
    public void SetInt(string key, int v) => values[key] = v;
    public void SetFloat(string key, float v) => values[key] = v;
    public void SetString(string key, string v) => values[key] = v;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public void Flush() { }
    public void Dispose() { }
}
