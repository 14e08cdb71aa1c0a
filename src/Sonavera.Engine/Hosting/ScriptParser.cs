/*
 * Turns script text into a checked list of steps and runs none of them. Parse cuts each line into
 * a step word and the rest, gives words the program has registered first claim, and hands the
 * others to ParseStep. That method checks arguments through NeedText, Number and ParseKeys and
 * packs them into the Text, Numbers and Keys of a ScriptStep. A bad argument throws ScriptError
 * and abandons the whole parse, so a caller gets either all the steps or none.
 */
using System.Globalization;

namespace Sonavera.Engine;

/// <summary>The steps a script line can name (<see cref="App"/>: one the program added through <see cref="ScriptSteps"/>).</summary>
internal enum ScriptVerb { Wait, Frames, Tap, ClickText, Type, Key, Drag, Wheel, Shot, Dump, ExpectLog, ExpectText, WaitUntilLog, WaitUntilText, Quit, App }

/// <summary>One parsed script line: its number, its step and arguments (an added step carries what it runs).</summary>
internal sealed record ScriptStep(int Line, ScriptVerb Verb, string Text, float[] Numbers, KeyCode[] Keys, Action? App = null)
{
    /// <summary>The step as its log line names it.</summary>
    public string Describe() => Verb switch
    {
        ScriptVerb.Wait => $"wait {Numbers[0].ToString(CultureInfo.InvariantCulture)}",
        ScriptVerb.Frames => $"frames {Numbers[0].ToString(CultureInfo.InvariantCulture)}",
        ScriptVerb.Key => $"key {string.Join('+', Keys)}",
        ScriptVerb.Wheel => $"wheel {Numbers[0].ToString(CultureInfo.InvariantCulture)}",
        ScriptVerb.Drag => "drag " + string.Join(' ', Numbers.Select(n => n.ToString(CultureInfo.InvariantCulture))),
        ScriptVerb.Quit => "quit",
        ScriptVerb.App => Text,
        _ => $"{VerbName(Verb)} {Text.Trim()}",
    };

    /// <summary>
    /// Only verbs whose script spelling differs from the lower-cased enum name need an arm here:
    /// Tap falls through to "tap", but ClickText would come out as "clicktext".
    /// </summary>
    static string VerbName(ScriptVerb v) => v switch
    {
        ScriptVerb.ClickText => "click-text",
        ScriptVerb.ExpectLog => "expect-log",
        ScriptVerb.ExpectText => "expect-text",
        ScriptVerb.WaitUntilLog => "wait-until log",
        ScriptVerb.WaitUntilText => "wait-until text",
        _ => v.ToString().ToLowerInvariant(),
    };
}

/// <summary>A line of a script that cannot be read.</summary>
internal sealed class ScriptError(int line, string message) : Exception(message)
{
    /// <summary>
    /// Counted from 1, since Parse passes its index plus one; the message itself does not carry the
    /// number.
    /// </summary>
    public int Line { get; } = line;
}

/// <summary>
/// Reads the text of a script into steps (the language is described on <see cref="ScriptRunner"/>).
/// Blank lines and lines starting with '#' are skipped; the first wrong line throws
/// <see cref="ScriptError"/>.
/// </summary>
internal static class ScriptParser
{
    /// <summary>
    /// Added steps are looked up while parsing, so they must be registered on the runtime before
    /// this is called.
    /// </summary>
    public static List<ScriptStep> Parse(Runtime rt, string script)
    {
        var steps = new List<ScriptStep>();
        var lines = script.Replace("\r\n", "\n").Split('\n');
        // Skipped lines still advance n, so the numbers in steps and errors match the script as
        // written.
        for (int n = 0; n < lines.Length; n++)
        {
            // Indentation goes, but trailing spaces stay because they may belong to the text of a
            // "type" step.
            var line = lines[n].TrimEnd('\r').TrimStart();
            if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
            // The word ends at the first space or tab, and just that one separator is dropped:
            // "type", two spaces, "hi" gives the rest " hi", with one space left to type.
            int sp = line.IndexOfAny([' ', '\t']);
            var word = (sp < 0 ? line.TrimEnd() : line[..sp]).ToLowerInvariant();
            var rest = sp < 0 ? "" : line[(sp + 1)..];   // kept as written: "type" keeps its spaces
            if (rt.GetService<ScriptSteps>() is { } app && app.TryGet(word, out var run))
            {
                // A step the program added: it runs once, with the rest of its line.
                var arg = rest.Trim();
                // Both run and arg are declared inside the loop body, so each step's closure keeps
                // its own pair.
                steps.Add(new ScriptStep(n + 1, ScriptVerb.App, $"{word} {arg}", [], [], () => run(arg)));
                continue;
            }
            steps.Add(ParseStep(n + 1, word, rest));
        }
        return steps;
    }

    /// <summary>
    /// Expects word already in lower case and rest untrimmed; only "type" uses rest as it stands.
    /// </summary>
    static ScriptStep ParseStep(int line, string word, string rest)
    {
        var trimmed = rest.Trim();
        switch (word)
        {
            case "wait": return new ScriptStep(line, ScriptVerb.Wait, "", [Number(line, word, trimmed, min: 0)], []);
            case "frames":
                // NumberStyles.None admits digits alone, so "-1", "+5" and "1.5" are refused, as
                // is a value too large for int; "0" passes.
                if (!int.TryParse(trimmed, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                    throw new ScriptError(line, $"frames needs a whole number of frames, not '{trimmed}'.");
                return new ScriptStep(line, ScriptVerb.Frames, "", [frames], []);
            case "tap": return new ScriptStep(line, ScriptVerb.Tap, NeedText(line, word, trimmed, "an object path"), [], []);
            case "click-text": return new ScriptStep(line, ScriptVerb.ClickText, NeedText(line, word, trimmed, "a button caption"), [], []);
            case "type": return new ScriptStep(line, ScriptVerb.Type, NeedText(line, word, rest, "the text to type"), [], []);
            case "key": return new ScriptStep(line, ScriptVerb.Key, trimmed, [], ParseKeys(line, trimmed));
            case "wheel": return new ScriptStep(line, ScriptVerb.Wheel, "", [Number(line, word, trimmed)], []);
            case "drag":
            {
                var parts = trimmed.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 5) throw new ScriptError(line, $"drag needs X1 Y1 X2 Y2 SECONDS, got '{trimmed}'.");
                var nums = new float[5];
                // The first four numbers are coordinates and may be negative; the fifth, at index
                // 4, is the duration and must be at least 0.
                for (int i = 0; i < 5; i++) nums[i] = Number(line, word, parts[i], min: i == 4 ? 0 : float.NegativeInfinity);
                return new ScriptStep(line, ScriptVerb.Drag, "", nums, []);
            }
            case "shot": return new ScriptStep(line, ScriptVerb.Shot, NeedText(line, word, trimmed, "a file name"), [], []);
            case "dump": return new ScriptStep(line, ScriptVerb.Dump, NeedText(line, word, trimmed, "a file name"), [], []);
            case "expect-log": return new ScriptStep(line, ScriptVerb.ExpectLog, NeedText(line, word, trimmed, "the text to look for"), [], []);
            case "expect-text": return new ScriptStep(line, ScriptVerb.ExpectText, NeedText(line, word, trimmed, "the text to look for"), [], []);
            case "wait-until":
            {
                // wait-until [SECONDS] log|text TEXT
                var parts = trimmed.Split([' ', '\t'], 2, StringSplitOptions.RemoveEmptyEntries);
                // Stands unless the line gives its own limit.
                float seconds = ScriptRunner.DefaultWaitUntilSeconds;
                if (parts.Length > 0 && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var given))
                {
                    // Float parsing also accepts NaN and infinity: the negated comparison catches
                    // NaN, which a plain "given <= 0" would let through, and IsFinite catches
                    // infinity.
                    if (!(given > 0) || !float.IsFinite(given)) throw new ScriptError(line, $"wait-until needs a positive number of seconds, not '{parts[0]}'.");
                    seconds = given;
                    // Splits again past the number: "5 log Scene ready" was "5" and "log Scene
                    // ready", and becomes "log" and "Scene ready". With nothing after the number
                    // the array is empty and the next check throws.
                    parts = parts.Length > 1 ? parts[1].Split([' ', '\t'], 2, StringSplitOptions.RemoveEmptyEntries) : [];
                }
                // Unlike the step word, "log" and "text" must be in lower case.
                if (parts.Length < 2 || (parts[0] != "log" && parts[0] != "text"))
                    throw new ScriptError(line, $"wait-until needs 'log TEXT' or 'text TEXT' (optionally after a number of seconds), got '{trimmed}'.");
                return new ScriptStep(line, parts[0] == "log" ? ScriptVerb.WaitUntilLog : ScriptVerb.WaitUntilText, parts[1].Trim(), [seconds], []);
            }
            case "quit":
                if (trimmed.Length > 0) throw new ScriptError(line, $"quit takes nothing after it, got '{trimmed}'.");
                return new ScriptStep(line, ScriptVerb.Quit, "", [], []);
            default:
                throw new ScriptError(line, $"unknown step '{word}' (steps: wait, wait-until, frames, tap, click-text, type, key, drag, wheel, shot, dump, expect-log, expect-text, quit).");
        }
    }

    /// <summary>
    /// Rejects blank text but returns the argument unchanged, so trimming is the caller's choice.
    /// </summary>
    static string NeedText(int line, string word, string text, string what)
    {
        if (text.Trim().Length == 0) throw new ScriptError(line, $"{word} needs {what}.");
        return text;
    }

    /// <summary>
    /// Parses with the invariant culture, so "0.5" reads the same on every system and "1,5" is
    /// refused. The default minimum lets any finite number through.
    /// </summary>
    static float Number(int line, string word, string text, float min = float.NegativeInfinity)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new ScriptError(line, $"{word} needs a number, not '{text}'.");
        if (v < min) throw new ScriptError(line, $"{word} needs a number of at least {min.ToString(CultureInfo.InvariantCulture)}, not '{text}'.");
        return v;
    }

    /// <summary>
    /// Consulted before the enum names and without regard to case, so "ctrl" gives LeftControl.
    /// </summary>
    static readonly Dictionary<string, KeyCode> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = KeyCode.Return, ["Esc"] = KeyCode.Escape, ["Del"] = KeyCode.Delete,
        ["Ctrl"] = KeyCode.LeftControl, ["Control"] = KeyCode.LeftControl, ["Shift"] = KeyCode.LeftShift,
        ["Alt"] = KeyCode.LeftAlt, ["Cmd"] = KeyCode.LeftCommand, ["Command"] = KeyCode.LeftCommand,
        ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow, ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow,
    };

    /// <summary>
    /// Keeps the keys in written order: "Ctrl+S" gives LeftControl, then S. An empty piece, as in
    /// "Ctrl+", matches nothing and throws.
    /// </summary>
    static KeyCode[] ParseKeys(int line, string combo)
    {
        if (combo.Length == 0) throw new ScriptError(line, "key needs a key name (Escape, Enter, Backspace, S, LeftControl+E…).");
        var names = combo.Split('+', StringSplitOptions.TrimEntries);
        var keys = new KeyCode[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var name = names[i];
            if (KeyAliases.TryGetValue(name, out var k)) keys[i] = k;
            else if (name.Length == 1 && char.IsAsciiDigit(name[0])) keys[i] = KeyCode.Alpha0 + (name[0] - '0');
            else if (Enum.TryParse(name, ignoreCase: true, out k) && k != KeyCode.None && !int.TryParse(name, out _)) keys[i] = k;
            else throw new ScriptError(line, $"unknown key '{name}'.");
        }
        return keys;
    }
}
