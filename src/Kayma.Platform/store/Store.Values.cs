using Kayma.Platform.Engine;

namespace Kayma.Platform.Store;

public sealed partial class Store
{
    readonly HashSet<string> refusedKeys = new(StringComparer.Ordinal);

    // A missing key, or a key of another kind, reads as the kind's zero.
    public int GetInt(string key) => entries.TryGetValue(key, out var v) && v.Kind == StoreKind.Int ? v.Int : 0;
    public float GetFloat(string key) => entries.TryGetValue(key, out var v) && v.Kind == StoreKind.Float ? v.Float : 0f;
    public string GetString(string key) => entries.TryGetValue(key, out var v) && v.Kind == StoreKind.Text ? v.Text : "";

    // A key held as that kind, for a setting that tells a stored 0 from a value of the wrong kind.
    public bool TryGetInt(string key, out int value)
    {
        bool found = TryGet(key, StoreKind.Int, out var v);
        value = v.Int;
        return found;
    }

    public bool TryGetFloat(string key, out float value)
    {
        bool found = TryGet(key, StoreKind.Float, out var v);
        value = v.Float;
        return found;
    }

    public bool TryGetString(string key, out string value)
    {
        bool found = TryGet(key, StoreKind.Text, out var v);
        value = v.Text ?? "";
        return found;
    }

    bool TryGet(string key, StoreKind kind, out StoreValue value)
    {
        if (entries.TryGetValue(key, out value) && value.Kind == kind) return true;
        value = default;
        return false;
    }

    public void SetInt(string key, int v) => Set(key, StoreValue.Of(v));
    /// <summary>A NaN or infinite value is refused (the key keeps what it held) and logged once per key: stored,
    /// it would act as unlimited money.</summary>
    public void SetFloat(string key, float v)
    {
        if (float.IsFinite(v))
        {
            Set(key, StoreValue.Of(v));
            return;
        }
        if (refusedKeys.Add(key))
            Log.Warning($"Not stored: {v.ToString(System.Globalization.CultureInfo.InvariantCulture)} for \"{key}\"; it keeps {GetFloat(key).ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
    }
    public void SetString(string key, string v) => Set(key, StoreValue.Of(v ?? ""));

    public bool HasKey(string key) => entries.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (entries.Remove(key)) changed.Add(key);
    }

    /// <summary>Removes every entry, the platform's own included; the flush empties the whole table.</summary>
    public void DeleteAll()
    {
        entries.Clear();
        changed.Clear();
        clearAll = true;
    }

    // Scripts rewrite keys every frame with the value they already hold; that is not a change to flush.
    void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var old) && old.Equals(value)) return;
        entries[key] = value;
        changed.Add(key);
    }
}

public sealed partial class Store
{
    /// <summary>A copy in memory of every entry, for a run that must read the player's settings and write none of them back.</summary>
    public Store CopyInMemory()
    {
        var copy = InMemory();
        foreach (var (key, value) in entries) copy.entries[key] = value;
        return copy;
    }
}
