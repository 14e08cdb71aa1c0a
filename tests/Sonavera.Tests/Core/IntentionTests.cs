/*
 * Tests IntentionManager with the popup that asks and the pill that shows the answer.
 * SetAnIntention opens the popup and keeps one callback; the popup's first button takes the typed
 * text, closes the popup and runs the callback once. Text that is not blank stays in the pill
 * until it is hidden by type, hidden regardless of type, or the player closes. The constructor
 * builds player, popup and pill in one runtime, and Settle runs frames so that slides end before
 * the next click or check.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Core;

/// <summary>
/// The intention prompt with the real popup and the intention pill, driven by clicks and typing
/// on the headless host (1920 × 1080).
/// </summary>
public sealed class IntentionTests : IDisposable
{
    readonly FlowFixture _f = new();
    readonly PopupManager _popup;
    readonly IntentionManager _intention;
    readonly SceneObject _pill;

    public IntentionTests()
    {
        // The position checks count on this size: the middle is 1920 / 2 = 960, and the top fifth
        // of the height is 1080 / 5 = 216.
        _f.Rt.Screen.Width = 1920;
        _f.Rt.Screen.Height = 1080;
        // The pill's height follows whether the player is open, so the tests need a player whose
        // state they can switch.
        new SceneObject("Player").AddComponent<MediaPlayerManager>();
        _popup = PopupLayout.Build();
        _intention = IntentionLayout.Build();
        _pill = _intention._intentionPanel!;
        // The popup hides itself on its first frame; without this one, a prompt opened by a test
        // would meet that hiding.
        _f.Host.RunFrame();
    }

    public void Dispose() => _f.Dispose();

    void Settle() => _f.Host.RunSeconds(0.7f);

    void Click(Component c) => _f.Host.Click(((RectTransform)c.transform).GetScreenRect().center);

    /// <summary>Types into the prompt's field and presses "Set Intention", as the user does.</summary>
    void Confirm(string text)
    {
        // Click aims at the centre of a control's present rectangle, so the popup must have
        // stopped sliding first.
        Settle();
        // With empty text the field is not even clicked, so the button is pressed on an untouched
        // prompt.
        if (text.Length > 0)
        {
            Click(_popup._inputFields[0]);
            _f.Host.Type(text);
        }
        Click(_popup._buttons[0]);
    }

    List<string> DrawnTexts() => DrawnText.Of(_f.Rt);

    [Theory]
    [InlineData(IntentionType.FREQUENCY, "Please Set an Intention for working with this Frequency", "PleaseSetIntention_Frequency")]
    [InlineData(IntentionType.LIGHT_PACKET, "Please Set an Intention for working with this Light Packet", "PleaseSetIntention_LightPacket")]
    [InlineData(IntentionType.AQUA_PLASMA_PYRAMIDS, "Please Set an Intention for working with the Aqua Plasma Waves", "PleaseSetIntention")]
    public void Each_type_asks_in_its_own_words_and_voice(IntentionType type, string body, string clip)
    {
        IntentionManager.SetAnIntention(type, () => { });
        Settle();

        Assert.Equal(type, _intention._intentionType);
        Assert.Equal("INTENTION", _popup._title!.text);
        Assert.Equal(body, _popup._bodyTexts[0].text);
        Assert.Equal("intention goes here", _popup._inputFields[0].placeholder!.text);
        // Hidden buttons are filtered out, so the popup may own more of them as long as one alone
        // shows.
        Assert.Equal(new[] { "SET INTENTION" }, _popup._buttons.Where(b => b.sceneObject.activeInHierarchy).Select(b => UIFactory.Caption(b)!.text));
        // The prompt can be cancelled with its back control.
        Assert.True(_popup._backButton!.activeSelf);
        // The quotes are part of the search: without the closing one, "PleaseSetIntention" would
        // also match the log line of "PleaseSetIntention_Frequency".
        Assert.True(_f.Logged($"\"{clip}\""));
    }

    [Fact]
    public void A_typed_intention_shows_in_the_pill_at_the_top_centre_and_the_work_starts()
    {
        int started = 0;
        IntentionManager.SetAnIntention(IntentionType.FREQUENCY, () => started++);
        Confirm("calm and clear");
        Settle();

        Assert.Equal(1, started);
        Assert.True(IntentionManager.IsIntentionSet());
        Assert.True(IntentionManager.HasIntention());
        Assert.False(_popup.IsShown);
        Assert.Contains("calmandclear", DrawnTexts());   // spaces draw no glyph
        var pill = ((RectTransform)_pill.transform).GetScreenRect();
        Assert.Equal(960, pill.center.X, 1);
        // Screen y grows upwards here, so the top fifth runs from 864 to 1080. Both edges must lie
        // in it, which keeps the whole pill there.
        Assert.InRange(pill.yMin, 1080 - 216, 1080);
        Assert.InRange(pill.yMax, 1080 - 216, 1080);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_blank_intention_still_starts_the_work_but_shows_no_pill(string typed)
    {
        int started = 0;
        IntentionManager.SetAnIntention(IntentionType.LIGHT_PACKET, () => started++);
        Confirm(typed);
        Settle();

        Assert.Equal(1, started);
        // White space counts as no text: the callback has run, yet neither an intention nor a pill
        // exists.
        Assert.False(IntentionManager.IsIntentionSet());
        Assert.False(IntentionManager.HasIntention());
    }

    [Fact]
    public void A_second_request_replaces_the_first_callback()
    {
        var ran = new List<string>();
        IntentionManager.SetAnIntention(IntentionType.FREQUENCY, () => ran.Add("first"));
        // Asked while the first prompt is still waiting. One callback is kept, so this one takes
        // the place of the first.
        IntentionManager.SetAnIntention(IntentionType.LIGHT_PACKET, () => ran.Add("second"));
        Confirm("x");
        Settle();
        Assert.Equal(new[] { "second" }, ran);

        // The callback ran once; another confirmation finds none waiting.
        IntentionManager.IntentionSetCallback();
        Assert.Single(ran);
    }

    [Fact]
    public void A_callback_that_asks_again_is_there_for_the_next_confirmation()
    {
        int switchedOn = 0;
        // Serves as the request and as its own callback: with no intention set it asks again,
        // otherwise it counts. The blank answer takes the first way and "waves of light" the
        // second, so the count ends at 1.
        void ActivatePyramids()
        {
            if (IntentionManager.IsIntentionSet()) switchedOn++;
            else IntentionManager.SetAnIntention(IntentionType.AQUA_PLASMA_PYRAMIDS, ActivatePyramids);
        }

        IntentionManager.SetAnIntention(IntentionType.AQUA_PLASMA_PYRAMIDS, ActivatePyramids);
        // While this confirmation runs, the callback registers itself anew. The manager must let
        // go of the old callback before calling it, or it would wipe the new one and the second
        // confirmation would start nothing.
        Confirm("");
        Settle();
        Assert.True(_popup.IsShown);   // asked again
        Confirm("waves of light");
        Settle();

        Assert.Equal(1, switchedOn);
        Assert.True(IntentionManager.IsIntentionSet());
    }

    [Fact]
    public void Hiding_by_type_leaves_an_intention_of_another_type_on_screen()
    {
        IntentionManager.SetAnIntention(IntentionType.AQUA_PLASMA_PYRAMIDS, () => { });
        Confirm("waves");
        Settle();
        // Forgets the lines logged so far, so that the counts below cover the two hide calls
        // alone.
        _f.ClearLogs();

        IntentionManager.HideAndClearIntention(IntentionType.FREQUENCY);
        Settle();
        Assert.True(IntentionManager.HasIntention());
        Assert.True(IntentionManager.IsIntentionSet());
        Assert.Equal(0, _f.CountExact("hiding intention"));

        IntentionManager.HideAndClearIntention(IntentionType.AQUA_PLASMA_PYRAMIDS);
        Assert.True(IntentionManager.HasIntention());   // sliding out
        Settle();
        // HasIntention follows the pill on screen, so it turns false only after the slide has
        // ended.
        Assert.False(IntentionManager.HasIntention());
        Assert.False(IntentionManager.IsIntentionSet());
        Assert.Equal(1, _f.CountExact("hiding intention"));
    }

    [Theory]
    [InlineData(true, 95)]
    [InlineData(false, 10)]
    public void The_pill_sits_higher_while_the_player_is_open_and_goes_when_it_closes(bool playerOpen, float height)
    {
        // Set before the prompt, so the confirmed pill goes straight to the height for that state:
        // 95 with an open player, 10 without.
        MediaPlayerManager.SetOpen(playerOpen);
        IntentionManager.SetAnIntention(IntentionType.FREQUENCY, () => { });
        Confirm("focus");
        Settle();
        var pillRect = (RectTransform)_pill.transform;
        Assert.Equal(new Vector2(0, height), pillRect.anchoredPosition);

        // A frequency playlist opens the player: the pill moves up above it.
        MediaPlayerManager.SetOpen(true);
        // Called after SetOpen so that it sees the new state: an open player lifts the pill to 95,
        // a closed one hides and clears the intention.
        IntentionManager.UpdateIntentionPosition();
        Settle();
        Assert.Equal(new Vector2(0, 95), pillRect.anchoredPosition);

        // The player closes: the intention goes.
        MediaPlayerManager.SetOpen(false);
        IntentionManager.UpdateIntentionPosition();
        Settle();
        Assert.False(IntentionManager.HasIntention());
        Assert.False(IntentionManager.IsIntentionSet());
    }

    [Fact]
    public void A_new_intention_confirmed_while_the_old_one_slides_out_stays()
    {
        IntentionManager.SetAnIntention(IntentionType.FREQUENCY, () => { });
        Confirm("first");
        Settle();

        // Starts the slide out. No frame runs before the second confirmation, so this slide would
        // end after the new intention is set, and its end must not clear it.
        IntentionManager.HideAndClearIntentionRegardlessOfType();
        IntentionManager.SetAnIntention(IntentionType.FREQUENCY, () => { });
        // Field and button are driven directly, because Confirm settles first and would let the
        // old slide finish.
        _popup._inputFields[0].text = "second";
        _popup.Button0Press();
        Settle();

        Assert.True(IntentionManager.HasIntention());
        Assert.True(IntentionManager.IsIntentionSet());
        Assert.Contains("second", DrawnTexts());
    }
}
