using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Texts;

/// <summary>
/// The language setting "dil" and its tables. A text is keyed by the words the game's code writes (the game's
/// own screens in Turkish, the lobby's in English); each language's table holds what it says for the keys written in
/// the other one, and a key shows as written in its own language.
/// </summary>
public static class Language
{
    public const string Turkish = "tr", English = "en";

    public static IReadOnlyDictionary<string, string> TableOf(string language) =>
        language == English ? EnglishTexts.Table : TurkishTexts.Table;

    /// <summary>True for a text either table translates.</summary>
    public static bool Has(string key) => EnglishTexts.Table.ContainsKey(key) || TurkishTexts.Table.ContainsKey(key);

    /// <summary>Points the engine's text lookup at the stored language's table.</summary>
    public static void Apply(Engine engine)
    {
        var table = TableOf(PlayerSettingsLanguage(engine));
        var texts = UiTexts.For(engine);
        texts.Use(key => table.TryGetValue(key, out var said) ? said : null);
    }

    /// <summary>Follows the stored language from the first scene on.</summary>
    public static void Register(Engine engine) => engine.Scenes.Loaded += _ => Apply(engine);

    static string PlayerSettingsLanguage(Engine engine) => PlayerSettings.LanguageSetting.Read(engine.Store);
}
