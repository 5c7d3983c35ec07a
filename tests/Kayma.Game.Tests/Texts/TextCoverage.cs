using System.Text.RegularExpressions;
using Kayma.Game.Texts;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Texts;

/// <summary>What a scene shows through the text lookup, and which of it no table translates.</summary>
static partial class TextCoverage
{
    /// <summary>Every key a scene's labels, drop-downs and fields show, hidden panels included.</summary>
    public static IEnumerable<(string Where, string Key)> KeysOf(Engine engine)
    {
        foreach (var l in engine.FindComponents<TextLabel>(includeInactive: true))
            if (l.Key is { } k) yield return (Path(l.SceneObject), k);
        foreach (var d in engine.FindComponents<Dropdown>(includeInactive: true))
            foreach (var o in d.Options) yield return (Path(d.SceneObject), o);
        foreach (var f in engine.FindComponents<InputField>(includeInactive: true))
            yield return (Path(f.SceneObject), f.Placeholder);
    }

    public static bool HasWords(string text) => Words().IsMatch(text);

    /// <summary>Keys with words in them (three letters in a row) that neither table holds.</summary>
    public static List<string> Untranslated(Engine engine) =>
        [.. KeysOf(engine).Where(e => Words().IsMatch(e.Key) && !Language.Has(e.Key)).Select(e => $"{e.Where}: \"{e.Key}\"").Distinct()];

    /// <summary>Labels whose text is a key of a language other than the one in use, with its other words.</summary>
    public static List<string> ShownInOtherLanguage(Engine engine, string language)
    {
        var other = Language.TableOf(language == Language.English ? Language.Turkish : Language.English);
        var mine = Language.TableOf(language);
        return [.. engine.FindComponents<TextLabel>()
            .Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0)
            // A text written in the other language that this one translates differently.
            .Where(l => mine.TryGetValue(l.Text, out var said) && said != l.Text)
            .Select(l => $"{Path(l.SceneObject)}: \"{l.Text}\"")];
    }

    static string Path(SceneObject o) => o.Transform.Parent is { } p ? Path(p.SceneObject) + "/" + o.Name : o.Name;

    [GeneratedRegex(@"\p{L}{3}")]
    private static partial Regex Words();
}
