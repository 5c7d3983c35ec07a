namespace Kayma.Platform.Store;

/// <summary>
/// A choice the player makes, kept in the store under its key: a default, and the values it may take. A key that
/// was never written, holds another kind or a value outside those reads as the default, so a hand-edited or older
/// save cannot put the game in a state its panels cannot show; a write outside them is not stored.
/// </summary>
public abstract class Setting<T>(string key, T fallback, string doc)
{
    public string Key { get; } = key;
    public T Default { get; } = fallback;
    /// <summary>One line on what it sets, for the README's table and readers of the code.</summary>
    public string Doc { get; } = doc;

    public abstract bool Allows(T value);

    public T Read(Store? store) => Read(store, Default);

    /// <summary>
    /// Reads with a default of the caller's (a car's own value, where one key shape serves several cars). With
    /// <paramref name="cleanUp"/>, a stored value this setting does not allow is removed first and reported to it
    /// with the default read in its place; without, it is left as it is.
    /// </summary>
    public T Read(Store? store, T fallback, Action<string, T>? cleanUp = null)
    {
        if (store is null || !store.HasKey(Key)) return fallback;
        if (TryRead(store, out var v) && Allows(v)) return v;
        if (cleanUp is not null)
        {
            store.DeleteKey(Key);
            cleanUp(Key, fallback);
        }
        return fallback;
    }

    public void Write(Store? store, T value)
    {
        if (store is null || !Allows(value)) return;
        Put(store, value);
    }

    /// <summary>True when the store holds a value of this setting's kind that it allows.</summary>
    public bool IsStoredValid(Store store) => TryRead(store, out var v) && Allows(v);

    protected abstract bool TryRead(Store store, out T value);
    protected abstract void Put(Store store, T value);
}

/// <summary>An on/off choice, stored as int 1 or 0.</summary>
public sealed class FlagSetting(string key, bool fallback, string doc) : Setting<bool>(key, fallback, doc)
{
    public override bool Allows(bool value) => true;

    protected override bool TryRead(Store store, out bool value)
    {
        bool found = store.TryGetInt(Key, out int v) && v is 0 or 1;
        value = v == 1;
        return found;
    }

    protected override void Put(Store store, bool value) => store.SetInt(Key, value ? 1 : 0);
}

/// <summary>A whole number: in a range, or one of a list.</summary>
public sealed class IntSetting(string key, int fallback, string doc, int min = int.MinValue, int max = int.MaxValue, int[]? choices = null)
    : Setting<int>(key, fallback, doc)
{
    public IReadOnlyList<int>? Choices { get; } = choices;

    public override bool Allows(int value) => value >= min && value <= max && (Choices is null || Choices.Contains(value));

    protected override bool TryRead(Store store, out int value) => store.TryGetInt(Key, out value);
    protected override void Put(Store store, int value) => store.SetInt(Key, value);
}

/// <summary>A float in a closed range.</summary>
public sealed class FloatSetting(string key, float fallback, string doc, float min, float max) : Setting<float>(key, fallback, doc)
{
    public float Min { get; } = min;
    public float Max { get; } = max;

    public override bool Allows(float value) => float.IsFinite(value) && value >= Min && value <= Max;

    protected override bool TryRead(Store store, out float value) => store.TryGetFloat(Key, out value);
    protected override void Put(Store store, float value) => store.SetFloat(Key, value);
}

/// <summary>A text: one of a list, or any that a check accepts.</summary>
public sealed class TextSetting(string key, string fallback, string doc, Func<string, bool> allows) : Setting<string>(key, fallback, doc)
{
    public TextSetting(string key, string fallback, string doc, params string[] choices)
        : this(key, fallback, doc, choices.Contains) { }

    public override bool Allows(string value) => value is not null && allows(value);

    protected override bool TryRead(Store store, out string value) => store.TryGetString(Key, out value);
    protected override void Put(Store store, string value) => store.SetString(Key, value);
}
