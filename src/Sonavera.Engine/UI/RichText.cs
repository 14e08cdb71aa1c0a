/*
 * Turns label markup into displayed characters and a list of styled runs over them. Parse scans
 * the text once, keeping open bold and italic tags as counters and open sizes and colours as
 * stacks, and each accepted tag ends the run before it. The result goes into a ParsedText supplied
 * by the caller, whose SetPlain fills the same holder directly when there is no markup to read.
 * Run indices count displayed characters, so they don't match positions in the source text. The
 * working lists are kept per thread and cleared at the start of each full scan.
 */
using System.Globalization;
using System.Text;

namespace Sonavera.Engine;

/// <summary>A stretch of displayed text with one style.</summary>
internal struct TextRun
{
    /// <summary>
    /// Start is included and End is not: "abc" with only "bc" bold gives runs 0 to 1 and 1 to 3.
    /// </summary>
    public int Start, End;          // indices into ParsedText.Display
    public bool Bold, Italic;
    public float SizeValue;         // 0 = the label's size
    public bool SizeAbsolute;       // SizeValue is pixels; otherwise a factor of the label's size
    public bool HasColor;
    public Color Color;

    /// <summary>
    /// On a label of size 20, a factor of 0.8 gives 16, while an absolute 30 gives 30 whatever the
    /// label's size.
    /// </summary>
    public readonly float ResolveSize(float baseSize) => SizeValue <= 0 ? baseSize : SizeAbsolute ? SizeValue : baseSize * SizeValue;

    /// <summary>
    /// Bold wins when both flags are set, so bold italic text gets the bold face; the label's own
    /// face is used only when neither is set.
    /// </summary>
    public readonly FontFace ResolveFace(FontFace baseFace) =>
        Bold ? FontFace.Bold : Italic ? FontFace.Italic : baseFace;
}

/// <summary>Text with its markup taken out: the characters shown and the runs that style them.</summary>
internal sealed class ParsedText
{
    /// <summary>
    /// Null means the current text is the first _length characters of _chars; otherwise this string
    /// is the text and the buffer is ignored.
    /// </summary>
    string? _display = "";
    char[] _chars = Array.Empty<char>();
    int _length;

    /// <summary>The characters shown, as a string (made on first read after <see cref="SetPlain"/>).</summary>
    public string Display
    {
        get => _display ??= new string(_chars, 0, _length);
        // Leaves Runs alone, so whoever sets the text must also supply runs that fit it.
        set => _display = value ?? "";
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _display is { } d ? d.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Plain text (no markup) copied into a buffer this holder keeps, upper-cased when asked: nothing is allocated once the buffer is large enough.</summary>
    public void SetPlain(ReadOnlySpan<char> text, bool upperCase)
    {
        // At least doubles when it grows: a buffer of 10 given 11 characters becomes 20. The old
        // characters aren't copied because they are about to be overwritten.
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        if (upperCase) text.ToUpperInvariant(_chars);
        else text.CopyTo(_chars);
        _length = text.Length;
        // Drops the previous string; otherwise Display and Chars would go on returning the old
        // text.
        _display = null;
        Runs.Clear();
        Runs.Add(new TextRun { Start = 0, End = _length });
    }
    public readonly List<TextRun> Runs = new();
}

/// <summary>
/// Reads the markup of labels: &lt;b&gt;, &lt;i&gt;, &lt;size=80%&gt; / &lt;size=20&gt; / &lt;size=1.2em&gt;,
/// &lt;color=#rrggbb&gt; / #rrggbbaa / #rgb / a colour name, and their closing tags, nested. Anything
/// else that looks like a tag (unknown names, bad values, a closing tag with nothing open, a '&lt;'
/// without its '&gt;') is shown as it is written.
/// </summary>
internal static class RichText
{
    /// <summary>
    /// Created on first use in Parse, because an initializer on a thread-static field runs on one
    /// thread only.
    /// </summary>
    [ThreadStatic] static StringBuilder? _sb;
    [ThreadStatic] static List<float>? _sizes;
    /// <summary>
    /// Parallel to _sizes: both are pushed and popped together, so the last entries describe the
    /// same tag.
    /// </summary>
    [ThreadStatic] static List<bool>? _sizeAbs;
    [ThreadStatic] static List<Color>? _colors;

    public static void Parse(string text, bool rich, bool upperCase, ParsedText into)
    {
        into.Runs.Clear();
        if (!rich || text.IndexOf('<') < 0)
        {
            into.Display = upperCase ? text.ToUpperInvariant() : text;
            into.Runs.Add(new TextRun { Start = 0, End = into.Display.Length });
            return;
        }

        var sb = _sb ??= new StringBuilder();
        var sizes = _sizes ??= new List<float>();
        var sizeAbs = _sizeAbs ??= new List<bool>();
        var colors = _colors ??= new List<Color>();
        sb.Clear(); sizes.Clear(); sizeAbs.Clear(); colors.Clear();
        int bold = 0, italic = 0;
        int runStart = 0;

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = FindTagEnd(text, i);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    // Taken before Apply changes the counters and stacks, since the run ending
                    // here was written under the old style.
                    var before = Current();
                    if (Apply(tag, ref bold, ref italic, sizes, sizeAbs, colors))
                    {
                        // Tags with no text between them add no empty run.
                        if (sb.Length > runStart) { before.Start = runStart; before.End = sb.Length; into.Runs.Add(before); }
                        runStart = sb.Length;
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Also reached when a tag is refused: only its '<' is written and scanning resumes at
            // the next character, so the rest appears as text. Upper-casing one character at a
            // time keeps run indices valid.
            sb.Append(upperCase ? char.ToUpperInvariant(c) : c);
            i++;
        }
        var last = Current();
        last.Start = runStart; last.End = sb.Length;
        // Adds an empty run when nothing was displayed, so Runs holds at least one entry after
        // parsing.
        if (sb.Length > runStart || into.Runs.Count == 0) into.Runs.Add(last);
        into.Display = sb.ToString();

        TextRun Current()
        {
            // The innermost size and colour win outright: 50% inside 80% gives a factor of 0.5,
            // not 0.4.
            var r = new TextRun { Bold = bold > 0, Italic = italic > 0 };
            if (sizes.Count > 0) { r.SizeValue = sizes[^1]; r.SizeAbsolute = sizeAbs[^1]; }
            if (colors.Count > 0) { r.HasColor = true; r.Color = colors[^1]; }
            return r;
        }
    }

    /// <summary>The text with markup removed (as shown, without upper-casing).</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var p = new ParsedText();
        Parse(text, true, false, p);
        return p.Display;
    }

    /// <summary>The '>' closing a tag opened at <paramref name="open"/>; -1 when another '&lt;' or the end comes first.</summary>
    static int FindTagEnd(string text, int open)
    {
        for (int j = open + 1; j < text.Length; j++)
        {
            char c = text[j];
            if (c == '>') return j;
            // A line break also ends the search, so a tag can't span lines.
            if (c == '<' || c == '\n') return -1;
        }
        return -1;
    }

    /// <summary>
    /// Returns true when the tag is consumed; on false the style state is unchanged. Closing tags
    /// are matched per kind, not by nesting order, so closing bold while a later italic is open
    /// leaves the italic running.
    /// </summary>
    static bool Apply(ReadOnlySpan<char> tag, ref int bold, ref int italic, List<float> sizes, List<bool> sizeAbs, List<Color> colors)
    {
        tag = tag.Trim();
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            var name = tag[1..].Trim();
            if (Is(name, "b")) { if (bold == 0) return false; bold--; return true; }
            if (Is(name, "i")) { if (italic == 0) return false; italic--; return true; }
            if (Is(name, "size")) { if (sizes.Count == 0) return false; sizes.RemoveAt(sizes.Count - 1); sizeAbs.RemoveAt(sizeAbs.Count - 1); return true; }
            if (Is(name, "color")) { if (colors.Count == 0) return false; colors.RemoveAt(colors.Count - 1); return true; }
            return false;
        }
        if (Is(tag, "b")) { bold++; return true; }
        if (Is(tag, "i")) { italic++; return true; }
        int eq = tag.IndexOf('=');
        // Refuses a tag with no '=' or with nothing before it.
        if (eq <= 0) return false;
        var key = tag[..eq].Trim();
        var value = Unquote(tag[(eq + 1)..].Trim());
        if (Is(key, "size"))
        {
            if (!TryParseSize(value, out var v, out var abs)) return false;
            sizes.Add(v); sizeAbs.Add(abs);
            return true;
        }
        if (Is(key, "color"))
        {
            if (!TryParseColor(value, out var col)) return false;
            colors.Add(col);
            return true;
        }
        return false;
    }

    static bool Is(ReadOnlySpan<char> s, string name) => s.Equals(name, StringComparison.OrdinalIgnoreCase);

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // The length check stops a lone quote from counting as both the opening and the closing
        // one.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1].Trim();
        return v;
    }

    static bool TryParseSize(ReadOnlySpan<char> v, out float value, out bool absolute)
    {
        value = 0; absolute = true;
        float factor = 1;
        // "80%" becomes the factor 0.8 and "1.2em" the factor 1.2; "20" and "20px" both stay 20
        // pixels.
        if (v.EndsWith("%")) { v = v[..^1]; absolute = false; factor = 0.01f; }
        else if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { v = v[..^2]; absolute = false; }
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        v = v.Trim();
        if (v.Length == 0 || v[0] == '+' || v[0] == '-') return false;
        if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n)) return false;
        value = n * factor;
        // Zero is refused, as TextRun reads it as the label's own size. The upper limits are 2000
        // pixels or 50 times the label's size.
        return value > 0 && float.IsFinite(value) && (absolute ? value <= 2000 : value <= 50);
    }

    static bool TryParseColor(ReadOnlySpan<char> v, out Color c)
    {
        c = Color.white;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length is 3 or 4)
            {
                Span<char> full = stackalloc char[hex.Length * 2];
                // Doubles each digit, so "#f80" is read as "#ff8800" and four digits become eight.
                for (int k = 0; k < hex.Length; k++) full[2 * k] = full[2 * k + 1] = hex[k];
                return Color.TryParseHex("#" + full.ToString(), out c);
            }
            return (hex.Length is 6 or 8) && Color.TryParseHex(v.ToString(), out c);
        }
        // Lower-casing first makes colour names match in any case.
        switch (v.ToString().ToLowerInvariant())
        {
            case "white": c = Color.white; return true;
            case "black": c = Color.black; return true;
            case "red": c = Color.red; return true;
            case "green": c = Color.green; return true;
            case "blue": c = Color.blue; return true;
            case "yellow": c = Color.yellow; return true;
            case "grey": case "gray": c = Color.grey; return true;
            case "orange": c = new Color(1f, 0.5f, 0f); return true;
            case "purple": c = new Color(0.63f, 0.13f, 0.94f); return true;
            default: return false;
        }
    }
}
