/*
 * Turns parsed text runs into positioned glyphs and lines. Build walks the runs once, keeping a
 * pen x and the last break opportunity, and closes a line through FinishLine at a newline, at a
 * wrap and at the end of the text. Only then can PlaceLines stack the lines, because a line's
 * baseline depends on its tallest glyph. CaretX and SourceAt read the finished lists to convert
 * between character indices and x, so Build must run before them.
 */
using System.Text;

namespace Sonavera.Engine;

/// <summary>One placed character. Positions are reference pixels from the text block's top-left, y down.</summary>
internal struct LaidGlyph
{
    public int Codepoint;
    public float X;
    /// <summary>
    /// Stays 0 until PlaceLines knows the ascent of the whole line.
    /// </summary>
    public float Baseline;
    public float Size;
    /// <summary>
    /// Excludes CharacterSpacing, which goes only into the pen position.
    /// </summary>
    public float Advance;
    public FontFace Face;
    public bool HasColor;
    public Color Color;
    /// <summary>Index of the character in the displayed text.</summary>
    public int Source;
}

internal struct LaidLine
{
    public int Start, Count;        // glyph range
    public float Width;             // without trailing spaces
    public float PenEnd;            // pen position after the last glyph (with trailing spaces)
    public float Top, Baseline, Height;
    /// <summary>
    /// SourceEnd is exclusive. A newline belongs to neither line, so "ab\ncd" gives 0–2 and 3–5; at
    /// a wrap, one line's end equals the next one's start.
    /// </summary>
    public int SourceStart, SourceEnd;
}

/// <summary>The settings that shape a label's text.</summary>
internal struct TextStyle
{
    public float Size;
    public FontFace Face;
    public float LineSpacing;
    public float CharacterSpacing;
}

/// <summary>
/// Lines and glyph positions of a text for one wrapping width. The same code measures (preferred
/// sizes) and places glyphs for drawing, so both agree in every host.
/// </summary>
internal sealed class TextLayout
{
    public readonly List<LaidGlyph> Glyphs = new();
    public readonly List<LaidLine> Lines = new();
    public float Width, Height;
    /// <summary>
    /// NaN equals no number, so comparing a requested width with this fails until Build has run.
    /// </summary>
    public float WrapWidth = float.NaN;
    public int Version = -1;

    const float Epsilon = 0.001f;

    public void Build(ParsedText text, in TextStyle style, float wrapWidth)
    {
        Glyphs.Clear();
        Lines.Clear();
        WrapWidth = wrapWidth;
        // Positive infinity turns wrapping off, leaving only newlines to end lines.
        bool wrap = !float.IsPositiveInfinity(wrapWidth);
        var display = text.Chars;
        float x = 0;
        int lineStart = 0, lineSourceStart = 0, lastBreak = -1;
        int prevCp = -1; FontFace prevFace = style.Face; float prevSize = 0;

        foreach (var run in text.Runs)
        {
            var face = run.ResolveFace(style.Face);
            float size = run.ResolveSize(style.Size);
            var font = FontSource.Get(face);
            int i = run.Start;
            while (i < run.End)
            {
                int cp; int len;
                // Malformed UTF-16 becomes U+FFFD and consumes at least one char, so the loop
                // always advances. Decoding stops at the run's end, so a surrogate pair split
                // between runs counts as malformed.
                if (Rune.DecodeFromUtf16(display.Slice(i, run.End - i), out var rune, out len) == System.Buffers.OperationStatus.Done) cp = rune.Value;
                else { cp = 0xFFFD; len = Math.Max(1, len); }
                int source = i;
                i += len;

                if (cp == '\n')
                {
                    FinishLine(lineStart, lineSourceStart, source, x);
                    lineStart = Glyphs.Count; lineSourceStart = i;
                    x = 0; prevCp = -1; lastBreak = -1;
                    continue;
                }
                // Leaves no glyph but still uses up a source index, so "\r\n" breaks once.
                if (cp == '\r') continue;

                // Kerning carries over a run boundary when face and size match, for instance where
                // only the colour changes.
                if (prevCp >= 0 && prevFace == face && prevSize == size) x += font.Kerning(prevCp, cp) * size;
                float adv = (cp == '\t' ? 4 * font.Advance(' ') : font.Advance(cp)) * size;
                bool space = IsSpace(cp);

                // Spaces may hang past the edge instead of wrapping. Requiring a glyph on the line
                // stops a width narrower than one character from producing empty lines.
                if (wrap && !space && Glyphs.Count > lineStart && x + adv > wrapWidth + Epsilon)
                {
                    // With advances of 10 and width 45, "ab cd" overflows at d (40 + 10). The
                    // break is glyph 2, so c moves from 30 to 0 and d lands at 10. If the break is
                    // the newest glyph, or there is none, the line ends right before the current
                    // character.
                    if (lastBreak >= lineStart && lastBreak < Glyphs.Count - 1)
                    {
                        // Move the word after the last break opportunity to a new line.
                        int first = lastBreak + 1;
                        float shift = Glyphs[first].X;
                        // Here x already includes the word being moved, so 0 asks FinishLine to
                        // take the pen end from the last glyph kept.
                        FinishLine(lineStart, lineSourceStart, Glyphs[first].Source, 0, first);
                        for (int k = first; k < Glyphs.Count; k++) { var g = Glyphs[k]; g.X -= shift; Glyphs[k] = g; }
                        lineStart = first; lineSourceStart = Glyphs[first].Source;
                        x -= shift;
                    }
                    else
                    {
                        FinishLine(lineStart, lineSourceStart, source, x);
                        lineStart = Glyphs.Count; lineSourceStart = source;
                        x = 0;
                    }
                    lastBreak = -1;
                }

                Glyphs.Add(new LaidGlyph
                {
                    Codepoint = cp, X = x, Size = size, Advance = adv, Face = face,
                    HasColor = run.HasColor, Color = run.Color, Source = source,
                });
                x += adv + style.CharacterSpacing;
                if (space || cp == '-' || cp == '/' || IsIdeographic(cp)) lastBreak = Glyphs.Count - 1;
                prevCp = cp; prevFace = face; prevSize = size;
            }
        }
        // Runs even with no pending glyphs, so empty text has one line and a trailing newline adds
        // an empty one for the caret.
        FinishLine(lineStart, lineSourceStart, display.Length, x);
        PlaceLines(style);
    }

    /// <summary>Ends a line made of glyphs [start, end) (end = all glyphs so far when negative).</summary>
    void FinishLine(int start, int sourceStart, int sourceEnd, float penEnd, int end = -1)
    {
        if (end < 0) end = Glyphs.Count;
        float width = 0;
        // Scans back past trailing spaces; a line of only spaces keeps width 0.
        for (int k = end - 1; k >= start; k--)
        {
            var g = Glyphs[k];
            if (IsSpace(g.Codepoint)) continue;
            width = g.X + g.Advance;
            break;
        }
        if (end > start && penEnd == 0)
        {
            var lastG = Glyphs[end - 1];
            penEnd = lastG.X + lastG.Advance;
        }
        Lines.Add(new LaidLine { Start = start, Count = end - start, Width = width, PenEnd = penEnd, SourceStart = sourceStart, SourceEnd = sourceEnd });
    }

    void PlaceLines(in TextStyle style)
    {
        float y = 0, maxWidth = 0;
        var baseFont = FontSource.Get(style.Face);
        for (int li = 0; li < Lines.Count; li++)
        {
            var line = Lines[li];
            float asc = 0, desc = 0, gap = 0;
            // An empty line has no glyphs to measure, so the base style gives its height.
            if (line.Count == 0)
            {
                asc = baseFont.Ascent * style.Size; desc = baseFont.Descent * style.Size; gap = baseFont.LineGap * style.Size;
            }
            for (int k = line.Start; k < line.Start + line.Count; k++)
            {
                var g = Glyphs[k];
                var f = FontSource.Get(g.Face);
                asc = MathF.Max(asc, f.Ascent * g.Size);
                desc = MathF.Max(desc, f.Descent * g.Size);
                gap = MathF.Max(gap, f.LineGap * g.Size);
            }
            line.Top = y;
            line.Baseline = y + asc;
            line.Height = asc + desc + gap;
            for (int k = line.Start; k < line.Start + line.Count; k++)
            {
                var g = Glyphs[k];
                g.Baseline = line.Baseline;
                Glyphs[k] = g;
            }
            // Lines holds structs, so the changed copy must be stored back.
            Lines[li] = line;
            // Spacing applies between lines, not after the last: two lines of height 30 at 1.2
            // have tops 0 and 36 and a total of 66.
            y += li == Lines.Count - 1 ? line.Height : line.Height * style.LineSpacing;
            maxWidth = MathF.Max(maxWidth, line.Width);
        }
        Width = maxWidth;
        Height = y;
    }

    /// <summary>The x (from the line's start) of the caret before the character at <paramref name="source"/> on a line.</summary>
    public float CaretX(int lineIndex, int source)
    {
        var line = Lines[lineIndex];
        // An index without its own glyph, such as a '\r', resolves to the next glyph on the line,
        // or to PenEnd.
        for (int k = line.Start; k < line.Start + line.Count; k++)
            if (Glyphs[k].Source >= source) return Glyphs[k].X;
        return line.PenEnd;
    }

    /// <summary>The character index nearest to x on a line (for placing the caret by pointer).</summary>
    public int SourceAt(int lineIndex, float x)
    {
        var line = Lines[lineIndex];
        for (int k = line.Start; k < line.Start + line.Count; k++)
        {
            var g = Glyphs[k];
            // The glyph's midpoint decides: with X 10 and advance 8, x = 13 gives this character,
            // while 14 moves on to the next.
            if (x < g.X + g.Advance / 2) return g.Source;
        }
        return line.SourceEnd;
    }

    /// <summary>
    /// Decides both where lines may break and what Width trims. A no-break space is not included,
    /// so it does neither.
    /// </summary>
    public static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    /// <summary>
    /// Allows a break after such characters, since these scripts can run on without spaces.
    /// </summary>
    static bool IsIdeographic(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;
}
