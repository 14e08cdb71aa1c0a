using System.Numerics;

namespace Sonavera.Engine;

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Draw it anyway, beyond the rectangle.</summary>
    Overflow,
    /// <summary>Leave out the lines that do not fit in the height.</summary>
    Truncate,
    /// <summary>As Truncate, and end the last shown line (or a line too wide) with "…".</summary>
    Ellipsis,
}

/// <summary>
/// A text in the interface, with markup (&lt;b&gt;, &lt;i&gt;, &lt;size=80%&gt;, &lt;color=#rrggbb&gt;),
/// a size in reference pixels, a face, alignment, wrapping at the rectangle's width and a preferred
/// size for layouts. Setting <see cref="text"/> to the text it already has costs nothing.
/// </summary>
public sealed class TextLabel : Graphic, ILayoutElement
{
    string? _text = "";
    float _fontSize = 24;
    FontFace _face = FontFace.Regular;
    TextAnchor _alignment = TextAnchor.UpperLeft;
    bool _wrapping = true, _richText = true, _upperCase;
    TextOverflow _overflow = TextOverflow.Overflow;
    float _lineSpacing = 1f, _characterSpacing;

    int _version;
    ParsedText _parsed = new();
    int _parsedVersion = -1;
    // Layout caches: one without wrapping, two for the most recent wrapping widths.
    TextLayout _unwrapped = new();
    TextLayout _wrappedA = new(), _wrappedB = new();

    /// <summary>The field whose caret this label draws.</summary>
    internal InputField? CaretOwner;
    /// <summary>Horizontal shift of the text in reference pixels (an input field scrolls its text with it).</summary>
    internal float DrawOffsetX;

    public string text
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= "";
            if (_text != null && (ReferenceEquals(value, _text) || value == _text)) return;
            if (_text == null && value.AsSpan().SequenceEqual(_chars.AsSpan(0, _charCount))) { _text = value; return; }
            _text = value;
            Changed();
        }
    }

    // Text given as characters (SetText) lives in this buffer; the string form is made only when read.
    char[] _chars = Array.Empty<char>();
    int _charCount;

    /// <summary>The current text's characters, without making a string.</summary>
    ReadOnlySpan<char> CurrentChars => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>
    /// Sets the text from characters, copied into a buffer the label keeps: a text that changes every
    /// frame allocates nothing once the buffer has grown to its length (markup still makes strings).
    /// Setting the text it already has costs nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(CurrentChars)) return;
        if (_chars.Length < value.Length) _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
        value.CopyTo(_chars);
        _charCount = value.Length;
        _text = null;
        Changed();
    }

    /// <summary>Size in reference pixels (the em size).</summary>
    public float fontSize { get => _fontSize; set { if (_fontSize != value && value > 0) { _fontSize = value; Changed(); } } }
    public FontFace face { get => _face; set { if (_face != value) { _face = value; Changed(); } } }
    /// <summary>The characters a text shows, its markup taken out (without upper-casing).</summary>
    public static string PlainText(string text) => RichText.Strip(text);

    public TextAnchor alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; UILayoutStamp.Bump(); } } }
    /// <summary>Break lines at the rectangle's width.</summary>
    public bool wrapping { get => _wrapping; set { if (_wrapping != value) { _wrapping = value; Changed(); } } }
    public TextOverflow overflow { get => _overflow; set { if (_overflow != value) { _overflow = value; UILayoutStamp.Bump(); } } }
    /// <summary>Read markup tags (otherwise they are shown as written).</summary>
    public bool richText { get => _richText; set { if (_richText != value) { _richText = value; Changed(); } } }
    /// <summary>Show the text in capitals.</summary>
    public bool upperCase { get => _upperCase; set { if (_upperCase != value) { _upperCase = value; Changed(); } } }
    /// <summary>Line advance as a multiple of the line height.</summary>
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; Changed(); } } }
    /// <summary>Extra space after every character, in reference pixels.</summary>
    public float characterSpacing { get => _characterSpacing; set { if (_characterSpacing != value) { _characterSpacing = value; Changed(); } } }

    /// <summary>The characters shown: markup taken out, capitals applied.</summary>
    public string displayedText => Parsed.Display;

    // A copy gets caches of its own (the copier shares plain objects).
    internal override void OnCloned(Component original)
    {
        _parsed = new ParsedText();
        if (_text == null) { _chars = (char[])_chars.Clone(); }
        _unwrapped = new TextLayout();
        _wrappedA = new TextLayout();
        _wrappedB = new TextLayout();
        _parsedVersion = -1;
    }

    void Changed()
    {
        _version++;
        UILayoutStamp.Bump();
    }

    internal ParsedText Parsed
    {
        get
        {
            if (_parsedVersion != _version)
            {
                if (_text == null && !(_richText && _chars.AsSpan(0, _charCount).Contains('<')))
                    _parsed.SetPlain(_chars.AsSpan(0, _charCount), _upperCase);
                else
                    RichText.Parse(text, _richText, _upperCase, _parsed);
                _parsedVersion = _version;
            }
            return _parsed;
        }
    }

    TextStyle Style => new() { Size = _fontSize, Face = _face, LineSpacing = _lineSpacing, CharacterSpacing = _characterSpacing };

    /// <summary>The text laid out for a wrapping width (positive infinity: lines break only at line breaks).</summary>
    internal TextLayout GetLayout(float wrapWidth)
    {
        var parsed = Parsed;
        if (!_wrapping || float.IsNaN(wrapWidth) || wrapWidth < 0) wrapWidth = float.PositiveInfinity;
        var unwrapped = _unwrapped;
        if (unwrapped.Version != _version)
        {
            unwrapped.Build(parsed, Style, float.PositiveInfinity);
            unwrapped.Version = _version;
        }
        if (float.IsPositiveInfinity(wrapWidth) || unwrapped.Width <= wrapWidth + 0.001f) return unwrapped;
        if (_wrappedA.Version == _version && _wrappedA.WrapWidth == wrapWidth) return _wrappedA;
        if (_wrappedB.Version == _version && _wrappedB.WrapWidth == wrapWidth)
        {
            (_wrappedA, _wrappedB) = (_wrappedB, _wrappedA);
            return _wrappedA;
        }
        (_wrappedA, _wrappedB) = (_wrappedB, _wrappedA);
        _wrappedA.Build(parsed, Style, wrapWidth);
        _wrappedA.Version = _version;
        return _wrappedA;
    }

    /// <summary>Width of the text on one line (lines break only at line breaks).</summary>
    public float preferredWidth => GetLayout(float.PositiveInfinity).Width;

    /// <summary>Height of the text wrapped at the rectangle's current width.</summary>
    public float preferredHeight => GetLayout(transform is RectTransform rt ? rt.rect.width : float.PositiveInfinity).Height;

    /// <summary>The size the text takes when it may be at most <paramref name="maxWidth"/> wide (wrapping there).</summary>
    public Vector2 GetPreferredValues(float maxWidth, float maxHeight = float.PositiveInfinity)
    {
        var l = GetLayout(maxWidth);
        return new Vector2(l.Width, l.Height);
    }

    /// <summary>The size another text would take in this label's style.</summary>
    public Vector2 GetPreferredValues(string otherText, float maxWidth, float maxHeight = float.PositiveInfinity)
    {
        var parsed = new ParsedText();
        RichText.Parse(otherText ?? "", _richText, _upperCase, parsed);
        var l = new TextLayout();
        l.Build(parsed, Style, _wrapping && maxWidth >= 0 ? maxWidth : float.PositiveInfinity);
        return new Vector2(l.Width, l.Height);
    }

    /// <summary>Number of lines at the rectangle's current width.</summary>
    public int lineCount => GetLayout(transform is RectTransform rt ? rt.rect.width : float.PositiveInfinity).Lines.Count;

    float ILayoutElement.minWidth => 0;
    float ILayoutElement.flexibleWidth => -1;
    float ILayoutElement.minHeight => 0;
    float ILayoutElement.flexibleHeight => -1;
    int ILayoutElement.layoutPriority => 0;

    float HorizontalAlignment => ((int)_alignment % 3) * 0.5f;
    float VerticalAlignment => ((int)_alignment / 3) * 0.5f;

    /// <summary>The lines drawn for a rectangle height, and whether text was left out.</summary>
    int VisibleLines(TextLayout layout, float height, out bool cut)
    {
        cut = false;
        int n = layout.Lines.Count;
        if (_overflow == TextOverflow.Overflow) return n;
        int shown = n;
        for (int i = 1; i < n; i++)
        {
            var l = layout.Lines[i];
            if (l.Top + l.Height > height + 0.01f) { shown = i; cut = true; break; }
        }
        return shown;
    }

    internal override void Emit(UIRenderContext ctx, in UIFrame frame, Color tint)
    {
        var local = frame.Local;
        var layout = GetLayout(_wrapping ? local.width : float.PositiveInfinity);
        int shown = VisibleLines(layout, local.height, out bool cutLines);
        float blockHeight = shown == 0 ? 0 : layout.Lines[shown - 1].Top + layout.Lines[shown - 1].Height;
        float offY = (local.height - blockHeight) * VerticalAlignment;
        float sx = MathF.Abs(frame.Scale.X), sy = MathF.Abs(frame.Scale.Y);
        var screen = frame.Screen;
        float left = screen.x, top = ctx.WindowHeight - (screen.y + screen.height);
        float hAlign = HorizontalAlignment;

        var baseColor = color * tint;
        baseColor.a *= ctx.Alpha;
        int start = ctx.List.Glyphs.Count;
        bool ellipsis = _overflow == TextOverflow.Ellipsis;

        for (int li = 0; li < shown; li++)
        {
            var line = layout.Lines[li];
            bool tooWide = ellipsis && line.Width > local.width + 0.01f;
            bool endsCut = ellipsis && cutLines && li == shown - 1;
            float offX = (local.width - (tooWide ? local.width : line.Width)) * hAlign + DrawOffsetX;
            int end = line.Start + line.Count;
            float ellipsisAdvance = 0, limit = float.PositiveInfinity;
            if (tooWide || endsCut)
            {
                var lastFace = line.Count > 0 ? layout.Glyphs[end - 1].Face : _face;
                float lastSize = line.Count > 0 ? layout.Glyphs[end - 1].Size : _fontSize;
                ellipsisAdvance = FontSource.Get(lastFace).Advance('…') * lastSize;
                limit = local.width - ellipsisAdvance;
            }
            float pen = 0;
            for (int k = line.Start; k < end; k++)
            {
                var g = layout.Glyphs[k];
                if (g.X + g.Advance > limit + 0.01f) break;
                pen = g.X + g.Advance + _characterSpacing;
                if (TextLayout.IsSpace(g.Codepoint) || g.Codepoint == 0xA0) continue;
                ctx.List.Glyphs.Add(Glyph(g.Codepoint, g.X, g.Baseline, g.Size, g.Face, g.HasColor ? g.Color.WithAlpha(g.Color.a * color.a) * tint : color * tint));
            }
            if (tooWide || endsCut)
            {
                var lastFace = line.Count > 0 ? layout.Glyphs[end - 1].Face : _face;
                float lastSize = line.Count > 0 ? layout.Glyphs[end - 1].Size : _fontSize;
                ctx.List.Glyphs.Add(Glyph('…', pen, line.Baseline, lastSize, lastFace, color * tint));
            }

            UIGlyph Glyph(int cp, float x, float baseline, float size, FontFace f, Color c)
            {
                c.a *= ctx.Alpha;
                return new UIGlyph { Codepoint = cp, X = left + (offX + x) * sx, Y = top + (offY + baseline) * sy, Size = size * sy, Face = f, Color = c };
            }
        }

        int count = ctx.List.Glyphs.Count - start;
        if (count > 0)
            ctx.Add(new UIDrawCommand { Kind = UIDrawKind.Glyphs, Rect = ctx.ToDraw(screen), Color = baseColor, GlyphStart = start, GlyphCount = count });

        if (CaretOwner is { } field && field.CaretVisible && layout.Lines.Count > 0)
        {
            var line = layout.Lines[0];
            float offX = (local.width - line.Width) * hAlign + DrawOffsetX;
            float cx = left + (offX + layout.CaretX(0, field.caretPosition)) * sx;
            float width = MathF.Max(1f, field.caretWidth * sx);
            var caretColor = (field.caretColor ?? color) * tint;
            caretColor.a *= ctx.Alpha;
            ctx.Add(new UIDrawCommand
            {
                Kind = UIDrawKind.Rect,
                Rect = new Rect(cx - width / 2, top + (offY + line.Top) * sy, width, line.Height * sy),
                Color = caretColor,
            });
        }
    }

    /// <summary>The x (reference pixels from the rectangle's left) of the caret before a character of the displayed text.</summary>
    internal float CaretLocalX(int index)
    {
        var r = rectTransform.rect;
        var layout = GetLayout(_wrapping ? r.width : float.PositiveInfinity);
        if (layout.Lines.Count == 0) return 0;
        var line = layout.Lines[0];
        return (r.width - line.Width) * HorizontalAlignment + layout.CaretX(0, index);
    }

    /// <summary>The character index nearest to a local x (reference pixels from the rectangle's left), on the first line.</summary>
    internal int IndexAtLocalX(float x)
    {
        var r = rectTransform.rect;
        var layout = GetLayout(_wrapping ? r.width : float.PositiveInfinity);
        if (layout.Lines.Count == 0) return 0;
        var line = layout.Lines[0];
        return layout.SourceAt(0, x - (r.width - line.Width) * HorizontalAlignment - DrawOffsetX);
    }
}
