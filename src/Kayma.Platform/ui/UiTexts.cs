namespace Kayma.Platform.Ui;

/// <summary>
/// The one lookup every on-screen text goes through: a text as the game's code writes it (its key) gives the
/// text in the language in use. Labels built with a text follow a change of language in their next frame, so
/// the game never rebuilds a screen for it. Without a table a key shows as written.
/// </summary>
public sealed class UiTexts
{
    Func<string, string?> lookup = _ => null;

    /// <summary>Counts changes of the table: a label re-reads its key when this moves on.</summary>
    public int Version { get; private set; }

    /// <summary>The running engine's lookup, made on first use.</summary>
    public static UiTexts For(Engine.Engine engine)
    {
        var texts = engine.GetService<UiTexts>();
        if (texts is null) engine.AddService(texts = new UiTexts());
        return texts;
    }

    /// <summary>The current engine's lookup, or null outside a running engine (a label drawn in a bare test).</summary>
    public static UiTexts? Current => Engine.Engine.HasCurrent ? For(Engine.Engine.Current) : null;

    /// <summary>Takes a new table (a change of language); null for a key it does not hold.</summary>
    public void Use(Func<string, string?> table)
    {
        lookup = table;
        Version++;
    }

    public string Get(string key) => key.Length == 0 ? key : lookup(key) ?? key;

    /// <summary>A text of the current engine, as written outside one.</summary>
    public static string Of(string key) => Current?.Get(key) ?? key;
}
