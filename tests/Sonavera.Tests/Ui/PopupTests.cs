/*
 * Drives the popup through the static PopupManager calls and simulated input on a headless host,
 * then checks what is visible as well as internals such as listener counts and slide positions. A
 * typical test shows a dialog, lets its slide end, clicks or presses a key, and runs simulated
 * time forward again, so a check made right after the click sees the dialog while it is still
 * closing. One popup with a fixed set of button and input slots serves successive dialogs, which
 * is why several tests look for leftovers. The second class covers calls made when no popup has
 * been built.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Ui;

public sealed class PopupTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no popup state or log line
    /// carries over from one case to the next.
    /// </summary>
    readonly UiFixture _f = new();

    public void Dispose() => _f.Dispose();

    PopupManager P => _f.Popup;
    UITransitionHelper Slide => _f.Popup._transition!;

    /// <summary>
    /// Uses activeInHierarchy, so a button that is switched on under a hidden layout or a hidden
    /// popup does not count.
    /// </summary>
    Button[] ActiveButtons => P._buttons.Where(b => b.sceneObject.activeInHierarchy).ToArray();

    /// <summary>
    /// Settling runs 0.7 s, longer than the 0.3 s slide, so the positions a later click aims at are
    /// the final ones.
    /// </summary>
    void ShowAndSettle(Action show)
    {
        show();
        _f.Settle();
    }

    [Fact]
    public void Starts_hidden_and_reset()
    {
        Assert.False(P.sceneObject.activeSelf);
        Assert.False(P._canvas!.enabled);
        Assert.All(P._buttonCallbacks, c => Assert.Equal(0, c.ListenerCount));
    }

    /// <summary>
    /// In these literals a doubled backslash gives the two characters backslash and n, while a
    /// single one gives a real line break. The body turns the pair into a break, but a title or
    /// caption keeps it and has it upper-cased: "a\\nb" is shown as A\NB. A null shownTitle means
    /// the title object must be switched off.
    /// </summary>
    [Theory]
    [InlineData("Create Playlist", "Line one\\nLine two", "Create", "CREATE PLAYLIST", "Line one\nLine two", "CREATE", 2)]
    [InlineData("a\\nb", "no break here", "ok\\nx", "A\\NB", "no break here", "OK\\NX", 1)]
    [InlineData("", "Thank you\\n\\nPlease write", "Send", null, "Thank you\n\nPlease write", "SEND", 3)]
    public void Title_and_captions_are_upper_cased_and_only_bodies_break_lines(
        string title, string body, string caption, string? shownTitle, string shownBody, string shownCaption, int bodyLines)
    {
        ShowAndSettle(() => PopupManager.ShowPopupWithCallback(title, body, caption, null, ButtonLayout.Horizontal, true));

        if (shownTitle == null) Assert.False(P._title!.sceneObject.activeSelf);
        else
        {
            Assert.True(P._title!.sceneObject.activeInHierarchy);
            Assert.Equal(shownTitle, P._title.text);
        }
        // The text and the line count are checked separately: "Thank you\n\nPlease write" must be
        // laid out as 3 lines, the empty one included.
        Assert.Equal(shownBody, P._bodyTexts[0].text);
        Assert.Equal(bodyLines, P._bodyTexts[0].lineCount);
        Assert.Equal(shownCaption, P._buttonsText[0].text);
        Assert.Single(ActiveButtons);
    }

    [Fact]
    public void A_click_on_the_button_runs_its_callback_once_then_the_dialog_slides_out_and_resets()
    {
        int runs = 0;
        ShowAndSettle(() => PopupManager.ShowPopupWithCallback("Activate", "Begin?", "Activate", () => runs++, ButtonLayout.Horizontal, false));
        Assert.Equal(Slide._inV2, Slide._animationRectTransform!.anchoredPosition);
        Assert.Equal(Slide._imageColorIn, Slide._imageColor!.color);

        _f.Click(P._buttons[0]);

        // The callback runs with the click, not at the end of the slide, so the dialog is still
        // active and closing at this point.
        Assert.Equal(1, runs);
        Assert.True(P.IsClosing);
        Assert.True(P.sceneObject.activeSelf);
        // A second click while it slides out does nothing.
        _f.Click(P._buttons[0]);
        Assert.Equal(1, runs);

        // The reset belongs to the end of the slide: only now are the object and its canvas off,
        // the panel and backdrop at their out values, and the listeners gone.
        _f.Settle();
        Assert.False(P.sceneObject.activeSelf);
        Assert.False(P._canvas!.enabled);
        Assert.Equal(Slide._outV2, Slide._animationRectTransform.anchoredPosition);
        Assert.Equal(Slide._imageColorOut, Slide._imageColor.color);
        Assert.All(P._buttonCallbacks, c => Assert.Equal(0, c.ListenerCount));
        Assert.All(P._buttons, b => Assert.False(b.sceneObject.activeSelf));
    }

    [Fact]
    public void Callbacks_read_the_typed_text_while_the_dialog_slides_out()
    {
        string? first = null, second = null;
        bool closing = false;
        // The callback also records IsClosing, which shows that closing has already begun when it
        // runs and that the field texts are still readable then.
        ShowAndSettle(() => PopupManager.ShowPopupWithInputFieldsAndCallback("Sign Up", ["Name", "Mail"], ["Your name", "Your mail"], ["Submit"],
            [() => { first = PopupManager.GetInputFieldText(0); second = PopupManager.GetInputFieldText(1); closing = P.IsClosing; }], true));

        Assert.Equal("Your name", P._inputFields[0].placeholder!.text);
        // The first field takes the focus by itself, so typing needs no click; Tab then moves on
        // to the second.
        Assert.True(P._inputFields[0].isFocused);
        _f.Host.Type("Ada");
        _f.Host.Key(KeyCode.Tab);
        Assert.True(P._inputFields[1].isFocused);
        _f.Host.Type("ada@example.org");
        _f.Click(P._buttons[0]);

        Assert.Equal("Ada", first);
        Assert.Equal("ada@example.org", second);
        Assert.True(closing);
        // 0.15 s is halfway through the 0.3 s slide. The typed text must survive that long and is
        // cleared by the reset once the slide has ended.
        _f.Host.RunSeconds(0.15f);
        Assert.Equal("Ada", PopupManager.GetInputFieldText(0));
        _f.Settle();
        Assert.Equal("", PopupManager.GetInputFieldText(0));
        // A field is hidden through its parent object, so the parent's own active flag is the one
        // to check.
        Assert.All(P._inputFields, f => Assert.False(f.transform.parent!.sceneObject.activeSelf));
    }

    [Fact]
    public void A_dialog_shown_from_a_callback_stays_on_screen()
    {
        int okRuns = 0;
        // Nothing is typed, so the callback finds an empty text and shows a second dialog while
        // the first is already closing.
        ShowAndSettle(() => PopupManager.ShowPopupWithInputFieldsAndCallback("Contact", ["Message"], ["Your message"], ["Submit"],
            [() => { if (PopupManager.GetInputFieldText(0) == "") PopupManager.ShowPopupWithCallback("Invalid", "Please write a message.", "OK", () => okRuns++, ButtonLayout.Horizontal, true); }],
            true));

        _f.Click(P._buttons[0]);
        // One second outlasts the slide, so a completion left over from the first dialog would
        // have hidden the second by now.
        _f.Host.RunSeconds(1f);

        Assert.True(P.sceneObject.activeSelf);
        Assert.True(P._canvas!.enabled);
        Assert.False(P.IsClosing);
        Assert.Equal("INVALID", P._title!.text);
        Assert.Equal(Slide._inV2, Slide._animationRectTransform!.anchoredPosition);
        // Exactly one listener means the first dialog's callback was removed before the new one
        // was added to the same slot.
        Assert.Equal(1, P._buttonCallbacks[0].ListenerCount);
        Assert.All(P._inputFields, f => Assert.False(f.sceneObject.activeSelf));

        _f.Click(P._buttons[0]);
        Assert.Equal(1, okRuns);
    }

    [Fact]
    public void ShowPopupNoClose_leaves_no_way_out_but_another_show_or_HidePopup()
    {
        ShowAndSettle(() => PopupManager.ShowPopupNoClose("Update Required", "Please update."));
        Assert.Empty(ActiveButtons);
        Assert.False(P._backButton!.activeSelf);
        // The position is taken from the hidden back button, so the click below lands where that
        // control would be if it were shown.
        var backCorner = UiFixture.CentreOf(P._backButton.transform);

        // Tries each way out in turn: the back key, Enter, the back button's corner and a point
        // away from the dialog.
        _f.Host.Key(KeyCode.Escape);
        _f.Host.Key(KeyCode.Return);
        _f.Host.Click(backCorner);
        _f.Host.Click(new Vector2(40, 40));
        _f.Settle();
        Assert.True(P.sceneObject.activeSelf);
        Assert.False(P.IsClosing);
        Assert.Equal("UPDATE REQUIRED", P._title!.text);

        PopupManager.sHidePopup();
        _f.Settle();
        Assert.False(P.sceneObject.activeSelf);
    }

    [Fact]
    public void Slots_of_a_bigger_dialog_are_not_left_over()
    {
        // Collects which callbacks ran over three dialogs that use the slots differently: three
        // stacked buttons, one input field with one button, then one plain button.
        var ran = new List<string>();
        ShowAndSettle(() => PopupManager.ShowPopupWithCallback("Choose", "Which?", ["One", "Two", "Three"],
            [() => ran.Add("one"), () => ran.Add("two"), () => ran.Add("three")], ButtonLayout.Vertical, true));
        Assert.Equal(3, ActiveButtons.Length);
        // All slots move to the vertical layout, not just the ones with a caption, and the
        // horizontal layout is switched off.
        Assert.All(P._buttons, b => Assert.Same(P._verticalLayout, b.transform.parent));
        Assert.False(P._horizontalLayout!.sceneObject.activeSelf);
        // Stacked: each button below the one before.
        Assert.True(UiFixture.CentreOf(P._buttons[0]).Y > UiFixture.CentreOf(P._buttons[1]).Y);

        ShowAndSettle(() => PopupManager.ShowPopupWithInputFieldsAndCallback("Name", ["Body"], ["Name"], ["Save"], [() => ran.Add("save")], false));
        ShowAndSettle(() => PopupManager.ShowPopupWithCallback("Done", "Saved.", "Fine", () => ran.Add("fine"), ButtonLayout.Horizontal, false));

        Assert.Single(ActiveButtons);
        Assert.Equal("FINE", P._buttonsText[0].text);
        Assert.All(P._buttons, b => Assert.Same(P._horizontalLayout, b.transform.parent));
        // Moving the buttons between layouts must keep their sibling order, because the layout
        // places them by it.
        Assert.Equal([0, 1, 2], P._buttons.Select(b => b.transform.GetSiblingIndex()));
        Assert.All(P._inputFields, f => Assert.False(f.transform.parent!.sceneObject.activeSelf));
        // Slot 0 is skipped because it rightly holds the callback of the current dialog.
        Assert.All(P._buttonCallbacks.Skip(1), c => Assert.Equal(0, c.ListenerCount));

        _f.Click(P._buttons[0]);
        // A listener left from "One" or "Save" in slot 0 would add its own entry here.
        Assert.Equal(["fine"], ran);
    }

    [Theory]
    [InlineData(0.1f, false)]  // the first one still slides in
    [InlineData(0.15f, true)]  // the first one slides out
    public void A_new_show_replaces_the_dialog_at_once_and_slides_in_again_from_the_out_position(float after, bool closeFirst)
    {
        int firstRuns = 0;
        PopupManager.ShowPopupWithCallback("First", "one", "Go", () => firstRuns++, ButtonLayout.Horizontal, true);
        if (closeFirst)
        {
            _f.Settle();
            PopupManager.sHidePopup();
        }
        _f.Host.RunSeconds(after);
        // Makes sure the panel really is partway, so finding it at the out position below proves
        // that the new show moved it there.
        Assert.NotEqual(Slide._outV2, Slide._animationRectTransform!.anchoredPosition);

        PopupManager.ShowPopup("Second", "two", true);

        // No frame has run since the call, so the position, colour, title and listeners must all
        // have changed inside ShowPopup itself.
        Assert.Equal(Slide._outV2, Slide._animationRectTransform.anchoredPosition);
        Assert.Equal(Slide._imageColorOut, Slide._imageColor!.color);
        Assert.Equal("SECOND", P._title!.text);
        Assert.Equal(0, P._buttonCallbacks[0].ListenerCount);
        // Two frames are enough to see the panel leave the out position, which shows that a fresh
        // slide is running.
        _f.Host.RunFrames(2);
        Assert.NotEqual(Slide._outV2, Slide._animationRectTransform.anchoredPosition);
        _f.Host.RunSeconds(1f);
        Assert.True(P.sceneObject.activeSelf);
        Assert.Equal(Slide._inV2, Slide._animationRectTransform.anchoredPosition);

        // The second dialog has a button but no callback; the click must not reach the one given
        // to the first.
        _f.Click(P._buttons[0]);
        Assert.Equal(0, firstRuns);
    }

    /// <summary>
    /// With two buttons Enter has no single target, so it neither runs a callback nor closes.
    /// Escape closes without running a callback, and does nothing when the dialog has no back
    /// control.
    /// </summary>
    public static TheoryData<string, KeyCode, bool, bool> KeyCases => new()
    {
        // dialog, key, callback runs, dialog closes
        { "one button", KeyCode.Return, true, true },
        { "one button", KeyCode.KeypadEnter, true, true },
        { "two buttons", KeyCode.Return, false, false },
        { "one button", KeyCode.Escape, false, true },
        { "one button, no back", KeyCode.Escape, false, false },
        { "input", KeyCode.Return, true, true },
        { "input", KeyCode.Escape, false, true },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Enter_presses_the_only_button_and_Escape_is_the_back_control(string dialog, KeyCode key, bool runs, bool closes)
    {
        var typed = new List<string>();
        int count = 0;
        switch (dialog)
        {
            case "one button": PopupManager.ShowPopupWithCallback("T", "B", "Go", () => count++, ButtonLayout.Horizontal, true); break;
            case "one button, no back": PopupManager.ShowPopupWithCallback("T", "B", "Go", () => count++, ButtonLayout.Horizontal, false); break;
            case "two buttons": PopupManager.ShowPopupWithCallback("T", "B", ["Yes", "No"], [() => count++, () => count++], ButtonLayout.Horizontal, true); break;
            case "input":
                PopupManager.ShowPopupWithInputFieldsAndCallback("Intention", ["Set it"], ["intention goes here"], ["Set Intention"],
                    [() => { count++; typed.Add(PopupManager.GetInputFieldText(0)); }], true);
                break;
        }
        _f.Settle();
        if (dialog == "input") _f.Host.Type("peace");

        // The key is pressed twice on purpose: once the first press has started the closing, the
        // second must not run the callback again, so the count stays at 1.
        _f.Host.Key(key);
        _f.Host.Key(key);
        _f.Settle();

        Assert.Equal(runs ? 1 : 0, count);
        Assert.Equal(!closes, P.sceneObject.activeSelf);
        if (dialog == "input" && runs) Assert.Equal(["peace"], typed);
    }

    [Fact]
    public void The_Enter_press_that_brought_a_dialog_up_does_not_also_press_its_button()
    {
        var canvas = UIFactory.Canvas("Form", 5);
        var field = UIFactory.InputField("Mail", canvas.transform, "Your mail");
        int okRuns = 0;
        // The dialog is opened from the field's own submit event, that is, while the Enter press
        // is still being handled.
        field.onSubmit.AddListener(_ => PopupManager.ShowPopupWithCallback("Invalid", "Please enter a mail address.", "OK", () => okRuns++, ButtonLayout.Horizontal, true));
        _f.Host.RunFrame();
        field.ActivateInputField();
        _f.Host.Type("not a mail");

        // This one press submits the field and brings up the dialog. If the popup also reacted to
        // it, okRuns would be 1 and the dialog would be closing.
        _f.Host.Key(KeyCode.Return);
        _f.Settle();
        Assert.True(P.sceneObject.activeSelf);
        Assert.Equal(0, okRuns);

        _f.Host.Key(KeyCode.Return);
        Assert.Equal(1, okRuns);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_dialog_still_closes()
    {
        // The exception must be caught around the callback, so that it ends up as a log line and
        // does not stop the slide out.
        ShowAndSettle(() => PopupManager.ShowPopupWithCallback("T", "B", "Go", () => throw new InvalidOperationException("boom"), ButtonLayout.Horizontal, true));
        _f.Click(P._buttons[0]);
        _f.Settle();
        Assert.Equal(1, _f.Count("boom"));
        Assert.False(P.sceneObject.activeSelf);
    }

    [Fact]
    public void More_buttons_than_slots_or_too_few_callbacks_are_logged_and_the_rest_is_shown()
    {
        int runs = 0;
        // Four captions meet three slots, so index 3 is logged and dropped. The single callback
        // belongs to "A"; "B" and "C" are shown without one.
        ShowAndSettle(() => PopupManager.ShowPopupWithCallback("T", "B", ["A", "B", "C", "D"], [() => runs++], ButtonLayout.Horizontal, true));
        Assert.Equal(3, ActiveButtons.Length);
        Assert.Equal(1, _f.Count("no button slot 3"));
        Assert.Equal(1, _f.Count("4 buttons but 1 callbacks"));
        // "C" has no callback, yet clicking it still closes the dialog.
        _f.Click(P._buttons[2]);
        _f.Settle();
        Assert.Equal(0, runs);
        Assert.False(P.sceneObject.activeSelf);
    }
}

/// <summary>
/// Uses a bare Runtime in place of UiFixture, because the fixture builds a popup.
/// </summary>
public sealed class PopupWithoutSceneTests
{
    [Fact]
    public void Show_operations_without_a_popup_in_the_scene_log_and_do_nothing()
    {
        using var rt = new Runtime();
        var logs = new List<string>();
        rt.Logger.SetHandlers(e => logs.Add(e.Message));
        PopupManager.ShowPopup("T", "B", true);
        // Reading a field gives an empty string here and does not throw, so callers need no check
        // of their own.
        Assert.Equal("", PopupManager.GetInputFieldText(0));
        Assert.Contains(logs, l => l.Contains("PopupManager.ShowPopup: there is no popup in the scene"));
    }
}
