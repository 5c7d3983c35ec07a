namespace Kayma.Platform.Store;

public sealed partial class Store
{
    // A missing key, or a key of another kind, reads as the kind's zero.
    public int GetInt(string key) => entries.TryGetValue(key, out var v) && v.Kind == StoreKind.Int ? v.Int : 0;
    public float GetFloat(string key) => entries.TryGetValue(key, out var v) && v.Kind == StoreKind.Float ? v.Float : 0f;
    public string GetString(string key) => entries.TryGetValue(key, out var v) && v.Kind == StoreKind.Text ? v.Text : "";

    public void SetInt(string key, int v) => Set(key, StoreValue.Of(v));
    public void SetFloat(string key, float v) => Set(key, StoreValue.Of(v));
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
