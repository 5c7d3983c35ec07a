/*
 * Turns script text into the steps a ScriptRunner performs. ParseFile reads the lines and hands
 * them to Parse, which skips blanks and comments and passes the rest to ParseLine, where the first
 * word picks the kind and the remaining words fill the fields that kind uses. The first bad line
 * throws a ScriptParseException naming source and line, so no partial list is returned. Object
 * paths and key names are only checked for presence here; whether they exist shows when the step
 * runs.
 */
using System.Globalization;

namespace Kayma.Scripting;

public enum StepKind { Wait, Await, Frames, Click, Hold, Type, Key, Select, Drag, Screenshot, Dump, Quit }

/// <summary>One line of a test script, parsed.</summary>
public sealed record ScriptStep(StepKind Kind, int Line, string Object = "", string Text = "", float Seconds = 0f, int Count = 0, float Dx = 0f, float Dy = 0f)
{
    public override string ToString() => $"line {Line}: {Kind.ToString().ToLowerInvariant()}";
}

public sealed class ScriptParseException(string message) : Exception(message);

/// <summary>Reads a script: one step a line, '#' starts a comment, blank lines are skipped.</summary>
public static class ScriptParser
{
    /// <summary>The longest time a step takes: a day. Beyond it frame counts and clocks stop meaning anything.</summary>
    public const float MaxSeconds = 86_400f;
    /// <summary>How much of a bad line a message echoes.</summary>
    public const int EchoLength = 200;

    internal static string Clip(string text) => text.Length <= EchoLength ? text : text[..EchoLength] + "…";

    public static List<ScriptStep> ParseFile(string path)
    {
        string[] lines;
        // A missing or locked file is reported like a bad line, so callers have one exception to
        // catch for both; other exceptions pass through.
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptParseException($"cannot read script file '{path}': {e.Message}");
        }
        return Parse(lines, path);
    }

    public static List<ScriptStep> Parse(IReadOnlyList<string> lines, string source = "script")
    {
        var steps = new List<ScriptStep>();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Line numbers count from 1 and include skipped lines, so they match what an editor
            // shows.
            steps.Add(ParseLine(line, i + 1, source));
        }
        return steps;
    }

    static ScriptStep ParseLine(string line, int n, string source)
    {
        // A null separator splits at any white space, and the limit of 2 keeps the spaces inside
        // the rest. The line is trimmed and not empty, so word[0] exists.
        var word = line.Split((char[]?)null, 2, StringSplitOptions.RemoveEmptyEntries);
        var verb = word[0].ToLowerInvariant();
        var rest = word.Length > 1 ? word[1].Trim() : "";
        string Where() => $"{source}:{n}";
        ScriptParseException Bad(string why) => new($"{Where()}: {why} in '{Clip(line)}'");
        float Number(string s)
        {
            // NaN needs its own test because it compares false with everything; infinity gets past
            // this line and is refused by the MaxSeconds limit below.
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || float.IsNaN(v) || v < 0)
                throw Bad($"'{Clip(s)}' is not a number");
            return v <= MaxSeconds ? v : throw Bad($"'{Clip(s)}' is too large: at most {MaxSeconds.ToString(CultureInfo.InvariantCulture)} seconds");
        }
        // Drag offsets may be negative, and have no upper limit beyond being finite.
        float Signed(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v
            : throw Bad($"'{Clip(s)}' is not a number");
        // The object path comes first and may hold spaces; the numbers are the last words.
        (string obj, string[] nums) Tail(int count)
        {
            var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // With count 1, "Menu/Play Button 1.5" gives the object "Menu/Play Button" and the
            // number "1.5". Without the extra word demanded here, a number could be taken and no
            // object left.
            if (parts.Length < count + 1) throw Bad($"'{verb}' needs an object and {count} number(s)");
            return (string.Join(' ', parts[..^count]), parts[^count..]);
        }

        switch (verb)
        {
            case "wait": return new ScriptStep(StepKind.Wait, n, Seconds: Number(rest));
            case "await":
            {
                var (obj, nums) = Tail(1);
                return new ScriptStep(StepKind.Await, n, Object: obj, Seconds: Number(nums[0]));
            }
            case "frames":
                return int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f >= 0
                    ? new ScriptStep(StepKind.Frames, n, Count: f) : throw Bad($"'{Clip(rest)}' is not a frame count");
            case "click":
                if (rest.Length == 0) throw Bad("'click' needs an object");
                return new ScriptStep(StepKind.Click, n, Object: rest);
            case "hold":
            {
                var (obj, nums) = Tail(1);
                return new ScriptStep(StepKind.Hold, n, Object: obj, Seconds: Number(nums[0]));
            }
            // Cut from the line rather than from rest, which is trimmed: after "type" and one
            // space, further leading spaces belong to the text.
            case "type": return new ScriptStep(StepKind.Type, n, Text: word.Length > 1 ? line[(line.IndexOf(' ') + 1)..] : "");
            case "key":
            {
                var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2 || parts[1].ToLowerInvariant() is not ("down" or "up" or "press"))
                    throw Bad("'key' needs a key name and down, up or press");
                // The action is lowered because the runner compares it with exact lower-case
                // words; the key's name keeps its case.
                return new ScriptStep(StepKind.Key, n, Object: parts[0], Text: parts[1].ToLowerInvariant());
            }
            case "select":
            {
                var (obj, nums) = Tail(1);
                // Count carries the option's index here, not a number of frames.
                return int.TryParse(nums[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var idx) && idx >= 0
                    ? new ScriptStep(StepKind.Select, n, Object: obj, Count: idx) : throw Bad($"'{Clip(nums[0])}' is not an index");
            }
            case "drag":
            {
                var (obj, nums) = Tail(3);
                // "drag Knob 100 -20 0.5" moves by (100, -20) over half a second, which the runner
                // spreads over 0.5 * 60 = 30 pointer moves.
                return new ScriptStep(StepKind.Drag, n, Object: obj, Dx: Signed(nums[0]), Dy: Signed(nums[1]), Seconds: Number(nums[2]));
            }
            case "screenshot":
                if (rest.Length == 0) throw Bad("'screenshot' needs a file");
                return new ScriptStep(StepKind.Screenshot, n, Text: rest);
            case "dump":
                if (rest.Length == 0) throw Bad("'dump' needs a file");
                return new ScriptStep(StepKind.Dump, n, Text: rest);
            case "quit": return new ScriptStep(StepKind.Quit, n);
            default: throw Bad($"unknown step '{Clip(word[0])}'");
        }
    }
}
