/*
 * Drives a text input field through a simulated window host, sending clicks, keys, typed text,
 * clipboard pastes and elapsed time, and then reads back the field's text, caret, focus and
 * events. The tests share no state: each one builds its own UIFixture and disposes it when it
 * ends. Most start from Focused, which places a field and clicks it, because typed text reaches a
 * field only while it has the focus. The caret and scrolling tests also build a render list and
 * inspect the draw commands, since blinking and horizontal scrolling show there and not in the
 * field's text.
 */
using System.Numerics;

namespace Sonavera.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Fields are 60 high and start y pixels below the top-left corner, so y is negated for the
    /// upward axis. The defaults cover 100 to 700 across and 100 to 160 down; a second field needs
    /// another y, such as 300, so that a click hits only one of them.
    /// </summary>
    static InputField Field(UIFixture ui, string name = "Field", float y = 100)
    {
        var f = UIFactory.InputField(name, ui.Root, "Your intention");
        f.rectTransform.Place(new Vector2(0, 1), new Vector2(100, -y), new Vector2(600, 60));
        return f;
    }

    /// <summary>
    /// Takes the focus with a real click instead of ActivateInputField, so a broken pointer path
    /// fails here before the test body runs. The caller owns the returned fixture and must dispose
    /// it.
    /// </summary>
    static UIFixture Focused(out InputField field)
    {
        var ui = new UIFixture();
        field = Field(ui);
        ui.Host.Click(UIFixture.Centre(field));
        Assert.True(field.isFocused);
        return ui;
    }

    [Theory]
    [InlineData("hello", "hello")]
    [InlineData("héllo wörld", "héllo wörld")]
    [InlineData("Straße 日本", "Straße 日本")]
    [InlineData("a😀b👍🏽", "a😀b👍🏽")]
    [InlineData("tab\there", "tabhere")]          // control characters are not text
    [InlineData("ab\bc", "ac")]                   // a typed backspace character erases
    public void Typed_text_goes_in_at_the_caret(string typed, string expected)
    {
        using var ui = Focused(out var field);
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        ui.Host.Type(typed);
        Assert.Equal(expected, field.text);
        Assert.Equal(expected, field.textComponent!.text);
        // The caret index counts UTF-16 units, not visible characters: "a😀b👍🏽" ends at 1 + 2 + 1 +
        // 4 = 8, the thumb and its skin tone taking two units each.
        Assert.Equal(expected.Length, field.caretPosition);
        Assert.NotEmpty(changes);
        Assert.False(field.placeholder!.enabled);
    }

    [Fact]
    public void Editing_keys_treat_surrogate_pairs_and_clusters_as_one_character()
    {
        using var ui = Focused(out var field);
        ui.Host.Type("x😀👍🏽é");
        ui.Host.Key(KeyCode.Backspace);
        Assert.Equal("x😀👍🏽", field.text);
        ui.Host.Key(KeyCode.Backspace);           // the thumb with its skin tone goes as one
        Assert.Equal("x😀", field.text);
        ui.Host.Key(KeyCode.LeftArrow);
        Assert.Equal(1, field.caretPosition);     // before the emoji, not inside it
        ui.Host.Type("ß");
        Assert.Equal("xß😀", field.text);
        // The caret stands at 2, after the ß, so Delete has to remove both units of the emoji that
        // follows it; removing one would leave a lone surrogate.
        ui.Host.Key(KeyCode.Delete);
        Assert.Equal("xß", field.text);
        ui.Host.Key(KeyCode.Home);
        ui.Host.Type("<");
        ui.Host.Key(KeyCode.End);
        ui.Host.Type(">");
        Assert.Equal("<xß>", field.text);
        // Two steps left from the end of "<xß>" put the caret at 2, between x and ß, so Backspace
        // takes the x.
        ui.Host.Key(KeyCode.LeftArrow);
        ui.Host.Key(KeyCode.LeftArrow);
        ui.Host.Key(KeyCode.Backspace);
        Assert.Equal("<ß>", field.text);
        ui.Host.Key(KeyCode.Home);
        ui.Host.Key(KeyCode.Backspace);           // nothing before the caret
        ui.Host.Key(KeyCode.LeftArrow);
        Assert.Equal("<ß>", field.text);
        Assert.Equal(0, field.caretPosition);

        // Half of a pair at the end of one frame waits for its other half.
        ui.Host.Key(KeyCode.End);
        // D83D is a high surrogate and DE00 the low one that completes it as 😀. They arrive in
        // separate Type calls, so the field has to hold the first until the second comes.
        ui.Host.Type("\uD83D");
        ui.Host.Type("\uDE00");
        Assert.Equal("<ß>😀", field.text);
    }

    [Fact]
    public void Paste_strips_line_breaks_and_the_limit_holds()
    {
        using var ui = Focused(out var field);
        ui.Host.Clipboard = "one\r\ntwo\nthree";
        ui.Host.Key(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("onetwothree", field.text);

        // Clearing the text from code keeps the focus, so the typing below still lands in the
        // field.
        field.text = "";
        field.characterLimit = 5;
        ui.Host.Type("abcdefg");
        Assert.Equal("abcde", field.text);
        // The clipboard still holds the three words from above. The field is already full at five
        // characters, so the paste adds nothing and replaces nothing.
        ui.Host.Key(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("abcde", field.text);
        field.text = "";
        // Six characters are typed and the sixth is dropped whole. The limit counts a surrogate
        // pair once: the five that stay fill 2 + 3 × 2 = 8 chars of the string, so a check on
        // string length would cut too early.
        ui.Host.Type("日本😀😀😀😀");
        Assert.Equal("日本😀😀😀", field.text);    // five characters, seven UTF-16 units
    }

    [Fact]
    public void Enter_submits_and_clicks_elsewhere_take_the_focus()
    {
        using var ui = Focused(out var field);
        var submitted = new List<string>();
        var ended = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        field.onEndEdit.AddListener(ended.Add);
        ui.Host.Type("peace");
        ui.Host.Key(KeyCode.Return);
        Assert.Equal(new[] { "peace" }, submitted);
        // Enter raises both events, and it is the end of editing that drops the focus.
        Assert.Equal(new[] { "peace" }, ended);
        Assert.False(field.isFocused);
        ui.Host.Type("more");                      // not focused: nothing goes in
        Assert.Equal("peace", field.text);

        ui.Host.Click(UIFixture.Centre(field));
        Assert.True(field.isFocused);
        Assert.True(ui.Events.IsTextInputActive);
        ui.Host.Click(ui.TopLeft(1500, 900));      // empty space
        Assert.False(field.isFocused);
        Assert.False(ui.Events.IsTextInputActive);
        // One end came from Enter and one from the click on empty space. Only the second was
        // without a submit, so leaving a field by pointer still reports its text.
        Assert.Equal(2, ended.Count);

        // A click on another field moves the focus there.
        var other = Field(ui, "Other", 300);
        ui.Host.Click(UIFixture.Centre(field));
        ui.Host.Click(UIFixture.Centre(other));
        Assert.False(field.isFocused);
        Assert.True(other.isFocused);
        ui.Host.Type("x");
        Assert.Equal("x", other.text);
        Assert.Equal("peace", field.text);
    }

    [Fact]
    public void A_click_places_the_caret_near_the_pointer()
    {
        using var ui = Focused(out var field);
        ui.Host.Type("aaaa");
        var text = field.textComponent!;
        var r = text.rectTransform.GetScreenRect();
        // Advance is per unit of font size, so the product is the width of one "a" in pixels. That
        // equals window pixels here because the canvas scale is 1.
        float a = FontSource.Get(FontFace.Regular).Advance('a') * text.fontSize;
        // Caret stops lie at whole multiples of a. 1.2 is nearest to stop 1 and 1.8 to stop 2, so
        // the click rounds to the closer edge of the letter instead of always taking its left one.
        ui.Host.Click(new Vector2(r.xMin + a * 1.2f, r.center.Y));
        Assert.Equal(1, field.caretPosition);
        ui.Host.Click(new Vector2(r.xMin + a * 1.8f, r.center.Y));
        Assert.Equal(2, field.caretPosition);
    }

    [Fact]
    public void Focus_asked_while_hidden_is_taken_when_shown_and_the_last_asker_wins()
    {
        using var ui = new UIFixture();
        var panel = UIFactory.Rect("Popup", ui.Root);
        panel.Stretch();
        var first = UIFactory.InputField("First", panel);
        var second = UIFactory.InputField("Second", panel);
        second.rectTransform.anchoredPosition = new Vector2(0, -100);
        // Both requests are made while the panel is inactive, so they have to be remembered. The
        // frame run before it is shown proves that a request is neither granted early nor lost.
        panel.sceneObject.SetActive(false);
        first.ActivateInputField();
        second.ActivateInputField();
        ui.Host.RunFrame();
        Assert.False(second.isFocused);
        panel.sceneObject.SetActive(true);
        ui.Host.RunFrame();
        Assert.True(second.isFocused);
        Assert.False(first.isFocused);
        ui.Host.Type("ok");
        Assert.Equal("ok", second.text);

        // Hiding the focused field takes its focus away.
        panel.sceneObject.SetActive(false);
        ui.Host.RunFrame();
        Assert.False(second.isFocused);
    }

    [Fact]
    public void The_caret_is_drawn_and_blinks_only_while_focused()
    {
        using var ui = new UIFixture();
        var field = Field(ui);
        // Recognises the caret by shape, as a filled rectangle at most 2 pixels wide, with a
        // little room for rounding. Another thin rectangle in the scene would be counted too. A
        // fresh list is built on each call, so it shows the state at that moment.
        int Carets()
        {
            var list = new UIRenderList();
            UIRenderer.Build(ui.Rt, list);
            return list.Commands.Count(c => c.Kind == UIDrawKind.Rect && c.Rect.width <= 2.01f);
        }
        Assert.Equal(0, Carets());
        ui.Host.Click(UIFixture.Centre(field));
        Assert.Equal(1, Carets());
        // One blink lasts 1 / 0.85 ≈ 1.18 s, so the caret shows for about 0.59 s and 0.7 s falls
        // in the hidden half.
        ui.Host.RunSeconds(0.7f);                  // 0.85 blinks a second: hidden in the second half
        Assert.Equal(0, Carets());
        ui.Host.Type("a");                         // typing shows it again at once
        Assert.Equal(1, Carets());
    }

    [Fact]
    public void Long_text_scrolls_to_keep_the_caret_inside()
    {
        using var ui = Focused(out var field);
        ui.Host.Type(new string('m', 80));
        var text = field.textComponent!;
        var list = new UIRenderList();
        UIRenderer.Build(ui.Rt, list);
        // Takes the last rectangle as the caret, which holds only while nothing else draws a
        // rectangle after it.
        var caret = list.Commands.Last(c => c.Kind == UIDrawKind.Rect);
        var box = text.rectTransform.GetScreenRectTopLeft();
        Assert.InRange(caret.Rect.x, box.x, box.x + box.width);
        Assert.True(list.Glyphs[0].X < box.x);     // the start of the text moved out to the left
        ui.Host.Key(KeyCode.Home);
        // The same list is used again, so Build has to replace the earlier commands; otherwise
        // Glyphs[0] would still be the scrolled position. Home brings the first letter back to the
        // left edge of the box.
        UIRenderer.Build(ui.Rt, list);
        Assert.Equal(box.x, list.Glyphs[0].X, 2);
    }
}
