/*
 * Checks font parsing, text measurement, markup reading and glyph placement against numbers taken
 * from the shipped Open Sans file. Most tests hang a label on a UIFixture canvas through the Label
 * helper, then read its measured properties, or let UIRenderer.Build fill a UIRenderList and read
 * the glyph positions. Expected widths are sums of advances divided by 100, since one font unit is
 * 0.01 px at Size. Tests that count layout passes lay out once before taking the count, so that
 * work still pending from building the label is not counted.
 */
using System.Numerics;

namespace Sonavera.Engine.Tests.UI;

public class TextTests
{
    // Open Sans Regular: 2048 units per em; advances in font units, read from the shipped file.
    const float Upm = 2048f;
    /// <summary>
    /// At Size an 'a' is 11.39 px wide and a space 5.32 px. A and CapW are checked against the
    /// parsed font below; Space is checked through the widths that include it.
    /// </summary>
    const int A = 1139, Space = 532, CapW = 1896;
    // At 20.48 px one font unit is 0.01 px, so widths below are easy to check by hand.
    const float Size = 20.48f;
    /// <summary>
    /// 2789 units, so 27.89 px.
    /// </summary>
    const float LineHeight = (2189 + 600) / Upm * Size;   // hhea ascent + descent, no line gap

    /// <summary>
    /// Each row is a name for the message, the pairs in reading order, then the expected keys and
    /// values as parallel arrays: values[i] belongs to keys[i].
    /// </summary>
    public static TheoryData<string, (uint, float)[], uint[], float[]> KerningTables => new()
    {
        { "ascending as read", [(1, -1f), (5, -2f), (9, -3f)], [1, 5, 9], [-1f, -2f, -3f] },
        { "out of order", [(9, -3f), (1, -1f), (5, -2f)], [1, 5, 9], [-1f, -2f, -3f] },
        // A pair given twice (in two tables, say): the later one counts, as when it is written over.
        { "a pair twice", [(5, -2f), (1, -1f), (5, -7f), (1, -4f)], [1, 5], [-4f, -7f] },
        { "none", [], [], [] },
    };

    [Theory]
    [MemberData(nameof(KerningTables))]
    public void Kerning_pairs_are_kept_in_ascending_order_the_last_of_a_pair_winning(string what, (uint, float)[] read, uint[] keys, float[] values)
    {
        // In "a pair twice", key 5 is read with -2 and then -7, and key 1 with -1 and then -4, so
        // the result is 1, 5 / -4, -7. Sorting alone is not enough: the reading order must still
        // decide between equal keys.
        var (k, v) = TrueTypeFont.KerningTable(read.ToList());
        Assert.True(keys.SequenceEqual(k) && values.SequenceEqual(v), $"{what}: {string.Join(' ', k)} / {string.Join(' ', v)}");
    }

    [Fact]
    public void Font_metrics_come_from_the_shipped_file()
    {
        var f = FontSource.Get(FontFace.Regular);
        // Checked first, because the numbers below mean something only for the real font file.
        Assert.False(f.IsFallback);
        Assert.Equal(2048, f.UnitsPerEm);
        // Metrics come back as fractions of the em, so a caller multiplies them by the pixel size.
        Assert.Equal(2189 / Upm, f.Ascent, 5);
        Assert.Equal(600 / Upm, f.Descent, 5);
        Assert.Equal(A / Upm, f.Advance('a'), 5);
        Assert.Equal(CapW / Upm, f.Advance('W'), 5);
        Assert.Equal(-143 / Upm, f.Kerning('T', 'o'), 5);
        // A pair with no kerning gives exactly zero, hence no tolerance.
        Assert.Equal(0, f.Kerning('a', 'a'));
        Assert.True(f.HasGlyph('é') && f.HasGlyph('ß') && f.HasGlyph('…'));
        Assert.False(f.HasGlyph('日'));
        Assert.True(File.Exists(FontSource.FacePath(FontFace.Bold)));
    }

    [Fact]
    public void A_damaged_font_file_is_refused_with_a_clear_error()
    {
        var good = File.ReadAllBytes(FontSource.FacePath(FontFace.Regular));
        // Three kinds of damage: a few bytes only, a real file cut short, and a file of full
        // length with its first byte changed. Assert.Throws wants exactly this exception type, so
        // an index error escaping from the parser would fail the test.
        Assert.Throws<InvalidDataException>(() => TrueTypeFont.Parse(new byte[] { 0, 1, 0, 0, 0, 3 }));
        Assert.Throws<InvalidDataException>(() => TrueTypeFont.Parse(good[..4000]));
        var wrongMagic = (byte[])good.Clone();
        wrongMagic[0] = 0x42;
        Assert.Throws<InvalidDataException>(() => TrueTypeFont.Parse(wrongMagic));
    }

    /// <summary>
    /// The default rectangle is wide enough to keep short texts on one line. Labels made in one
    /// test share the same root, so a render list holds the glyphs of them all.
    /// </summary>
    static TextLabel Label(UIFixture ui, string text, float width = 1000, float height = 500, bool wrap = true)
    {
        var label = UIFactory.Label("L", ui.Root, text, Size);
        label.wrapping = wrap;
        label.rectTransform.sizeDelta = new Vector2(width, height);
        return label;
    }

    [Fact]
    public void Preferred_size_of_wrapped_text_matches_the_advances()
    {
        using var ui = new UIFixture();
        var word = 4 * A / 100f;              // "aaaa" = 45.56 px
        // Two words and a space take 96.44 px and fit in 100; three words take 147.32 px and do
        // not.
        var label = Label(ui, "aaaa aaaa aaaa", width: 100);

        // The preferred width ignores the wrapping: it is 147.32 px although the rectangle is 100
        // px wide.
        Assert.Equal(3 * word + 2 * Space / 100f, label.preferredWidth, 3);   // on one line
        Assert.Equal(2, label.lineCount);                                       // "aaaa aaaa" / "aaaa"
        Assert.Equal(2 * LineHeight, label.preferredHeight, 3);
        // Measured for a given width, X is the widest wrapped line, 96.44 px. The space at the
        // break is not counted.
        var pref = label.GetPreferredValues(100);
        Assert.Equal(2 * word + Space / 100f, pref.X, 3);

        // Narrower than two words: one word a line; narrower than one word: the word breaks.
        Assert.Equal(new Vector2(word, 3 * LineHeight), label.GetPreferredValues(60), new Vec2Comparer(0.01f));
        Assert.Equal(2, Label(ui, "aaaa", width: 25).lineCount);   // two a's (22.78 px) fit in 25 px

        // Line breaks are kept; kerning and letter spacing count.
        Assert.Equal(3 * LineHeight, Label(ui, "a\n\na").preferredHeight, 3);
        Assert.Equal((1296 + 1219 - 82) / 100f, Label(ui, "AV").preferredWidth, 3);   // A, V, their kerning
        var spaced = Label(ui, "aaa");
        spaced.characterSpacing = 2;
        // Three letters have two gaps of 2 px: 34.17 + 4 = 38.17 px.
        Assert.Equal(3 * A / 100f + 4, spaced.preferredWidth, 3);   // no spacing after the last letter counts
    }

    [Fact]
    public void Rich_text_sizes_and_faces_change_measurement()
    {
        using var ui = new UIFixture();
        var plain = Label(ui, "aa");
        // A percentage is taken of the label's own size, a bare number is in pixels: 50% gives
        // 10.24 px, and 40.96 is twice Size.
        var small = Label(ui, "<size=50%>aa</size>");
        var absolute = Label(ui, "<size=40.96>aa</size>");
        Assert.Equal(plain.preferredWidth / 2, small.preferredWidth, 3);
        Assert.Equal(plain.preferredWidth * 2, absolute.preferredWidth, 3);
        // A second line in a smaller size is shorter than a full line.
        var two = Label(ui, "a\n<size=80%>a</size>");
        // Each line is as high as its own text size asks: 27.89 + 0.8 × 27.89 = 50.2 px.
        Assert.Equal(LineHeight * 1.8f, two.preferredHeight, 2);
        var bold = Label(ui, "<b>aa</b>");
        Assert.Equal(2 * FontSource.Get(FontFace.Bold).Advance('a') * Size, bold.preferredWidth, 3);
    }

    /// <summary>
    /// A tag that is understood disappears from the shown text, and anything else stays as typed.
    /// In "&lt;&lt;b&gt;&gt;" the first '&lt;' is text, "&lt;b&gt;" is taken as a tag and the last
    /// '&gt;' is left, giving "&lt;&gt;".
    /// </summary>
    [Theory]
    [InlineData("<b>bold", "bold")]                      // an unclosed tag styles to the end
    [InlineData("a < b", "a < b")]
    [InlineData("a<b", "a<b")]                            // no '>' after it
    [InlineData("<color=#zzz>x</color>", "<color=#zzz>x</color>")]
    [InlineData("</i>", "</i>")]                          // nothing to close
    [InlineData("<size=80%>small</size>", "small")]
    [InlineData("<size=-3>x</size>", "<size=-3>x</size>")]
    [InlineData("<u>x</u>", "<u>x</u>")]                  // unknown tags are text
    [InlineData("<b><i>bi</i></b>", "bi")]
    [InlineData("<color=#FF000080>half</color> <color=red>r</color>", "half r")]
    [InlineData("<>", "<>")]
    [InlineData("<<b>>", "<>")]
    [InlineData("x</b>y", "x</b>y")]
    [InlineData("<b>a</b></b>", "a</b>")]
    public void Markup_is_read_or_shown_as_written(string text, string shown)
    {
        using var ui = new UIFixture();
        var label = Label(ui, text);
        Assert.Equal(shown, label.displayedText);
        Assert.True(label.preferredWidth > 0);
    }

    [Fact]
    public void Nested_tags_style_the_right_characters()
    {
        var p = new ParsedText();
        RichText.Parse("a<b>b<i>c</i><size=50%><color=#00ff00>d</color></size></b>e", true, false, p);
        Assert.Equal("abcde", p.Display);
        // Runs are half-open, from Start up to but not including End, and count characters of the
        // shown text, not of the markup: 'd' is index 3.
        TextRun At(int i) => p.Runs.First(r => r.Start <= i && i < r.End);
        Assert.False(At(0).Bold);
        Assert.True(At(1).Bold && !At(1).Italic);
        Assert.True(At(2).Bold && At(2).Italic);
        // Italic does not change the face here: bold italic text resolves to the bold one.
        Assert.Equal(FontFace.Bold, At(2).ResolveFace(FontFace.Regular));
        // The run keeps its size relative until a base size is given: 50% of 20 is 10.
        Assert.Equal(10f, At(3).ResolveSize(20f));
        Assert.True(At(3).HasColor);
        Assert.Equal(Color.green, At(3).Color);
        Assert.False(At(4).Bold || At(4).HasColor);
        Assert.Equal(20f, At(4).ResolveSize(20f));
    }

    [Fact]
    public void Upper_case_and_markup_off()
    {
        using var ui = new UIFixture();
        var label = Label(ui, "<b>Create</b> straße");
        label.upperCase = true;
        // The ß stays one character instead of becoming SS, and the tags are still read.
        Assert.Equal("CREATE STRAßE", label.displayedText);
        // With markup off the tags are ordinary text, so they are upper-cased too. The shown text
        // follows the change of the property without a layout call.
        label.richText = false;
        Assert.Equal("<B>CREATE</B> STRAßE", label.displayedText);
    }

    [Fact]
    public void Glyphs_are_placed_by_the_same_layout_that_measures()
    {
        using var ui = new UIFixture(960, 540);   // half the reference size: everything at half scale
        var label = Label(ui, "aa a", width: 400, height: 200);
        label.rectTransform.Place(new Vector2(0, 1), new Vector2(100, -50), new Vector2(400, 200));
        label.alignment = TextAnchor.UpperLeft;
        var list = new UIRenderList();
        UIRenderer.Build(ui.Rt, list);

        var glyphs = list.Glyphs;
        Assert.Equal(3, glyphs.Count);   // the space is not drawn
        float ascent = 2189 / Upm * Size;
        Assert.Equal(50f, glyphs[0].X, 3);                         // 100 reference px = 50 window px
        Assert.Equal(25f + ascent * 0.5f, glyphs[0].Y, 3);          // top 50 ref px, baseline one ascent below
        Assert.Equal(50f + A / 100f * 0.5f, glyphs[1].X, 3);
        // The undrawn space still moves the pen: 50 + (22.78 + 5.32) / 2 = 64.05.
        Assert.Equal(50f + (2 * A + Space) / 100f * 0.5f, glyphs[2].X, 3);
        Assert.All(glyphs, g => Assert.Equal(Size * 0.5f, g.Size, 4));

        // Right and bottom alignment move the glyphs by the spare space.
        label.alignment = TextAnchor.LowerRight;
        // The same list is filled again. Build has to start it afresh, or Glyphs[0] would still be
        // the glyph of the first pass.
        UIRenderer.Build(ui.Rt, list);
        float lineWidth = (3 * A + Space) / 100f;
        // The line is 39.49 px wide, so the first glyph starts at 50 + 360.51 / 2 = 230.255.
        Assert.Equal(50f + (400 - lineWidth) * 0.5f, list.Glyphs[0].X, 3);
        // The baseline lies one line height less the ascent above the bottom edge: 25 + (200 -
        // 27.89 + 21.89) / 2 = 122.
        Assert.Equal(25f + (200 - LineHeight + ascent) * 0.5f, list.Glyphs[0].Y, 3);
    }

    [Fact]
    public void Ellipsis_and_truncation_respect_the_rectangle()
    {
        using var ui = new UIFixture();
        // Ten letters need 113.9 px and get 60, and the height has room for a single line.
        var label = Label(ui, "aaaaaaaaaa", width: 60, height: 30, wrap: false);
        label.overflow = TextOverflow.Ellipsis;
        var list = new UIRenderList();
        UIRenderer.Build(ui.Rt, list);
        Assert.Equal('…', list.Glyphs[^1].Codepoint);
        var rect = label.rectTransform.GetScreenRect();
        var last = list.Glyphs[^1];
        Assert.True(last.X + FontSource.Get(FontFace.Regular).Advance('…') * Size <= rect.xMax + 0.01f);

        // Room for two lines and 1 px more (56.78 px); the third would need 83.67 px.
        var lines = Label(ui, "a\na\na", width: 100, height: LineHeight * 2 + 1);
        lines.overflow = TextOverflow.Truncate;
        // The first label is on the same canvas, so its glyphs would be counted below if it kept
        // its text.
        label.text = "";
        UIRenderer.Build(ui.Rt, list);
        Assert.Equal(2, list.Glyphs.Count);
    }

    [Fact]
    public void A_copied_label_measures_its_own_text()
    {
        using var ui = new UIFixture();
        var label = Label(ui, "aa");
        // Reading the width first means the label has been measured when it is copied, so state
        // shared with the copy would show up below.
        float width = label.preferredWidth;
        var copy = EngineObject.Instantiate(label.sceneObject, ui.Root).GetComponent<TextLabel>()!;
        copy.text = "aaaa aaaa";
        Assert.Equal("aaaa aaaa", copy.displayedText);
        Assert.Equal("aa", label.displayedText);
        Assert.Equal(width, label.preferredWidth, 4);
        // 96.44 px against 4 × 22.78 = 91.12 px.
        Assert.True(copy.preferredWidth > 4 * width);
    }

    [Fact]
    public void Setting_the_same_text_does_not_mark_layout()
    {
        using var ui = new UIFixture();
        var label = Label(ui, "same");
        ui.Layout();
        var passes = UISystem.Of(ui.Rt).LayoutPasses;
        // A new string object with equal characters, so a comparison by reference would not pass.
        label.text = new string("same".ToCharArray());
        ui.Layout();
        Assert.Equal(passes, UISystem.Of(ui.Rt).LayoutPasses);
        // The counterpart: a real change costs exactly one pass, which shows that the counter does
        // move.
        label.text = "other";
        ui.Layout();
        Assert.Equal(passes + 1, UISystem.Of(ui.Rt).LayoutPasses);
    }

    [Fact]
    public void Text_set_from_a_reused_buffer_measures_shows_and_reads_as_its_characters()
    {
        using var ui = new UIFixture();
        var label = Label(ui, "aa");
        label.upperCase = true;
        var buffer = "bb\naaaa".ToCharArray();
        label.SetText(buffer);
        // The label keeps its own copy: the caller's buffer can change at once.
        buffer[0] = 'x';
        Assert.Equal("BB\nAAAA", label.displayedText);
        Assert.Equal(2, label.lineCount);
        Assert.Equal(Label(ui, "BB\nAAAA").preferredWidth, label.preferredWidth, 3);
        // Reading the text back gives the characters as they were set; upper case affects only
        // what is shown.
        Assert.Equal("bb\naaaa", label.text);

        // The same characters again change nothing; a string of the same text neither.
        ui.Layout();
        var passes = UISystem.Of(ui.Rt).LayoutPasses;
        label.SetText("bb\naaaa");
        label.text = "bb\naaaa";
        ui.Layout();
        Assert.Equal(passes, UISystem.Of(ui.Rt).LayoutPasses);

        // Markup in buffered text is still read; a string set afterwards takes over.
        label.SetText("<b>a</b>");
        Assert.Equal("A", label.displayedText);
        label.text = "plain";
        Assert.Equal("PLAIN", label.displayedText);
        label.SetText("ab");
        // Copied while the text comes from SetText: the later "zz" must reach the original alone.
        var copy = EngineObject.Instantiate(label.sceneObject, ui.Root).GetComponent<TextLabel>()!;
        label.SetText("zz");
        Assert.Equal("AB", copy.displayedText);
        Assert.Equal("ZZ", label.displayedText);
    }
}

/// <summary>
/// Compares vectors axis by axis, with the tolerance itself still counting as equal.
/// </summary>
public sealed class Vec2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash, and nearness gives no finer grouping that
    /// keeps this true, so all of them get the same one.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
