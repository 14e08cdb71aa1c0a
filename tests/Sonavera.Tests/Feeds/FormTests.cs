/*
 * Drives the sign-up, contact and Sorevin forms, the link controls and the news text through a
 * running app, and compares the outcome with what FeedSite recorded. A typical test opens the
 * information panel, clicks a control, fills the popup and submits, then runs frames until the
 * answer shows, because postings travel over real connections. The popup, the form code and the
 * player data are reached through static members, so the app built in the constructor must exist
 * before a helper is used. Links go to a replaced launcher that only records them.
 */
using Sonavera.Engine;
using Sonavera.Tests.App;
using Sonavera.Tests.Support;
using Sonavera.Testing;

namespace Sonavera.Tests.Feeds;

/// <summary>
/// The forms, the links and the "What's new" text of the information panel, in the app, against
/// the content server's posting endpoints and pages. What the server recorded is read back.
/// </summary>
public sealed class FormTests : IDisposable
{
    readonly FeedSite _site = new();
    readonly AppFixture _f;
    /// <summary>
    /// One entry per launch: the file name, a space, then the arguments. Tests search inside an
    /// entry, so it does not matter which of these carries the address.
    /// </summary>
    readonly List<string> _opened = new();

    public FormTests()
    {
        // The site's arguments point the app at the test server, so the site has to exist first;
        // its field initializer runs before this body.
        _f = new AppFixture(extraArgs: _site.Args);
        // Returning true reports a successful launch, so the app carries on as if a browser had
        // opened while nothing is started.
        _f.Rt.SetService(new LinkOpener(_f.Rt.Logger) { Launcher = psi => { _opened.Add(psi.FileName + " " + string.Join(" ", psi.ArgumentList) + psi.Arguments); return true; } });
    }

    /// <summary>
    /// The app goes first, so it is not still running frames against a server that has been shut
    /// down.
    /// </summary>
    public void Dispose()
    {
        _f.Dispose();
        _site.Dispose();
    }

    static PopupManager Popup => PopupManager.instance!;

    /// <summary>
    /// Leaves the information panel settled and visible, which the clicks on "Connect/..." paths
    /// depend on.
    /// </summary>
    void OpenInformation()
    {
        _f.ClickEntry("Information");
        _f.Settle();
        Assert.True(InformationManager.instance!.sceneObject.activeSelf);
    }

    /// <summary>Runs frames (giving the network time) until <paramref name="done"/> holds.</summary>
    void RunUntil(Func<bool> done, string what)
    {
        // The 2 ms pause between frames gives sockets time to progress; frames run back to back
        // could use up the attempts before a reply arrives.
        bool held = RealTime.RunFramesUntil(_f.Host.RunFrame, done, pauseMs: 2);
        // The failure text gathers the popup title, the number of postings and the last eight log
        // messages, since a timeout alone would not tell which side stalled.
        Assert.True(held, what + $" (popup {(Popup.IsShown ? Popup._title!.text : "hidden")}, {_site.Postings().Count} postings; "
            + string.Join(" | ", _f.Messages().TakeLast(8)) + ")");
        _f.Settle();
    }

    /// <summary>
    /// Sets inputs by position, so the values must follow the form's field order. An empty string
    /// clears its field, and fields past the last value keep what they had.
    /// </summary>
    void Fill(params string[] typed)
    {
        for (int i = 0; i < typed.Length; i++) Popup._inputFields[i].text = typed[i];
    }

    /// <summary>
    /// Does not settle after the click: the caller decides whether to wait for the network or only
    /// for the popup.
    /// </summary>
    void Submit()
    {
        // Single throws unless exactly one button is visible, so this also checks that the form
        // offers no second choice.
        var submit = Popup._buttons.Single(b => b.sceneObject.activeInHierarchy);
        Assert.Equal(GoogleFormSubmit.SubmitText, Popup._buttonsText[Array.IndexOf(Popup._buttons, submit)].text, ignoreCase: true);
        _f.Click(submit.sceneObject);
    }

    /// <summary>
    /// Hidden labels are left out because the popup's array can hold more labels than the current
    /// form shows; array order is kept.
    /// </summary>
    static string[] Texts(PopupManager p) => p._bodyTexts.Where(t => t.sceneObject.activeInHierarchy).Select(t => t.text).ToArray();

    /// <summary>A text as the popup shows it (its "\n" marks are line breaks).</summary>
    static string Shown(string text) => text.Replace("\\n", "\n");

    static string[] Placeholders(PopupManager p) => p._inputFields.Where(i => i.sceneObject.activeInHierarchy).Select(i => i.placeholder!.text).ToArray();

    /// <summary>
    /// Name of a list field expected last and empty in each subscription; it is built from the same
    /// account and list that the posting's U and Id must carry.
    /// </summary>
    const string AntiBot = "b_" + FeedSite.Account + "_" + FeedSite.List;

    /// <summary>
    /// The form service gets the name whole, while the list gets the first two parts of a split at
    /// single spaces: "Ann Marie Lee" becomes Ann and Marie, and "Ann  Lee" with two spaces becomes
    /// Ann and an empty last name. The contact form's third input is a message, so its phone field
    /// is "none" for the service and empty for the list.
    /// </summary>
    public static TheoryData<string, string[], string[], (string, string)[], (string, string)[]> Forms() => new()
    {
        // the control, what is typed, the form's title and first body text → the form service's fields, the list's fields
        {
            FeedsLayout.SignUpControl, ["Ann Marie Lee", "ann@example.org", "1-555-0100"], [GoogleFormSubmit.SignUpTitle, GoogleFormSubmit.SignUpBody],
            [("entry.1356386126", "Ann Marie Lee"), ("entry.456621716", "ann@example.org"), ("entry.517633572", "1-555-0100"), ("entry.795316580", ""), ("entry.615642618", "")],
            [("EMAIL", "ann@example.org"), ("FNAME", "Ann"), ("LNAME", "Marie"), ("PHONE", "1-555-0100"), ("MESSAGE", ""), ("EXTRAINFO", ""), (AntiBot, "")]
        },
        {
            FeedsLayout.SorevinSignUpControl, ["Ann", "ann@example.org", ""], [GoogleFormSubmit.SorevinTitle, GoogleFormSubmit.SorevinBody],
            [("entry.1356386126", "Ann"), ("entry.456621716", "ann@example.org"), ("entry.517633572", ""), ("entry.795316580", "isSorevin"), ("entry.615642618", "")],
            [("EMAIL", "ann@example.org"), ("FNAME", "Ann"), ("LNAME", ""), ("PHONE", ""), ("MESSAGE", ""), ("EXTRAINFO", "isSorevin"), (AntiBot, "")]
        },
        {
            FeedsLayout.ContactControl, ["Ann  Lee", "ann@example.org", "Hello & thank you = 100%"], [GoogleFormSubmit.ContactTitle, GoogleFormSubmit.ContactBody],
            [("entry.1356386126", "Ann  Lee"), ("entry.456621716", "ann@example.org"), ("entry.517633572", "none"), ("entry.795316580", "contactUsMessage"), ("entry.615642618", "Hello & thank you = 100%")],
            [("EMAIL", "ann@example.org"), ("FNAME", "Ann"), ("LNAME", ""), ("PHONE", ""), ("MESSAGE", "Hello & thank you = 100%"), ("EXTRAINFO", "contactUsMessage"), (AntiBot, "")]
        },
    };

    /// <summary>
    /// Fields are compared as ordered sequences, so a changed order fails just as a changed value
    /// does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_form_sends_its_fields_in_order_to_the_form_service_and_the_mailing_list(
        string control, string[] typed, string[] texts, (string, string)[] formFields, (string, string)[] listFields)
    {
        OpenInformation();
        // Only the Sorevin sign-up sits in the second row; the other two controls share the first.
        _f.Click("Connect/" + (control == FeedsLayout.SorevinSignUpControl ? "Forms Row 2/" : "Forms Row 1/") + control);
        _f.Settle();
        Assert.Equal(texts[0], Popup._title!.text, ignoreCase: true);
        // Both sign-up forms share their labels and placeholders; the contact form asks for a
        // message in the place of the phone number.
        bool contact = control == FeedsLayout.ContactControl;
        Assert.Equal([Shown(texts[1]), contact ? "E-Mail" : "E-Mail (required)", contact ? "Message" : "Phone Number (optional)"], Texts(Popup));
        Assert.Equal(["First / Last", "name@example.com", contact ? "Your Message Here" : "1-234-5678"], Placeholders(Popup));
        Assert.True(Popup._backButton!.activeSelf);

        Fill(typed);
        Submit();
        // Waits for the count and the title together, because the thanks could show before the
        // server has recorded the second posting.
        RunUntil(() => _site.Postings().Count == 2 && Popup.IsShown && string.Equals(Popup._title!.text, "Thank you", StringComparison.OrdinalIgnoreCase), "both postings and the thanks");

        var postings = _site.Postings();
        // Picked by endpoint rather than position, so the two postings may arrive in either order.
        var form = Assert.Single(postings, p => p.Endpoint == "formResponse");
        var list = Assert.Single(postings, p => p.Endpoint == "subscribe");
        Assert.Equal(formFields, form.Fields);
        Assert.Equal(listFields, list.Fields);
        Assert.Equal((FeedSite.Account, FeedSite.List), (list.U, list.Id));
        Assert.Equal(["We will be in touch."], Texts(Popup));
        // The flag is checked in memory and in the stored settings, as only the stored one
        // outlives the app.
        Assert.True(PlayerData._submittedInfo);
        Assert.Equal(1, StoredSettings.GetInt(PlayerData.SUBMITTED_INFO));
        Assert.True(_f.Logged(":\nReceived: "));

        // Sent once, the sign-up form is no longer offered.
        _f.Click(Popup._backButton!);
        // The thanks must be gone before the form is offered again, or the last check could not
        // tell the two popups apart.
        _f.Settle();
        GoogleFormSubmit.instance!.ShowFormIfNotAccredited();
        _f.Settle();
        Assert.False(Popup.IsShown);
    }

    /// <summary>
    /// The cases are an empty address, one with nothing after the @, and one without an @.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ann@")]
    [InlineData("ann at example.org")]
    public void A_sign_up_without_a_valid_address_sends_nothing_and_asks_for_one(string email)
    {
        OpenInformation();
        _f.Click("Connect/Forms Row 1/" + FeedsLayout.SignUpControl);
        _f.Settle();
        Fill("Ann Lee", email, "1-555-0100");
        Submit();
        _f.Settle();

        Assert.Equal("E-Mail Required", Popup._title!.text, ignoreCase: true);
        Assert.Equal(["Please enter a valid e-mail"], Texts(Popup));
        // An absence can only be checked after waiting: a posting started by mistake gets 300 ms
        // to reach the server before the list is read.
        Thread.Sleep(300);
        _f.Settle();
        Assert.Empty(_site.Postings());
        Assert.False(PlayerData._submittedInfo);
    }

    [Fact]
    public void A_form_the_service_cannot_take_says_so_keeps_the_flag_unset_and_opens_again_with_what_was_typed()
    {
        // The addresses are read as each posting starts: the form service's now refuses.
        _f.Rt.SetService(new AppConfig(null, null, [.. _site.Args, "--FormResponseUrl=" + Remote.FaultServer.RefusingBaseUrl() + "formResponse"]));
        OpenInformation();
        _f.Click("Connect/Forms Row 1/" + FeedsLayout.ContactControl);
        _f.Settle();
        Fill("Ann Lee", "ann@example.org", "Are you there?");
        Submit();
        // The refused connection is reported through the popup, so the wait is for its title and
        // not for a posting.
        RunUntil(() => Popup.IsShown && string.Equals(Popup._title!.text, GoogleFormSubmit.NotSentTitle, StringComparison.OrdinalIgnoreCase), "the note that the form was not sent");

        Assert.Equal([GoogleFormSubmit.NotSentBody], Texts(Popup));
        // The flag follows the form service's answer: it stays unset here although the mailing
        // list receives its own posting.
        Assert.False(PlayerData._submittedInfo);
        Assert.Equal(0, StoredSettings.GetInt(PlayerData.SUBMITTED_INFO));
        Assert.True(_f.Logged("The form could not be sent to"));
        // The mailing list is a separate posting; it went through.
        RunUntil(() => _site.Postings().Count == 1, "the mailing-list posting");

        // The note's only button leads back to the form, with the three inputs still filled, so
        // the user need not type them again.
        _f.Click(Popup._buttons.Single(b => b.sceneObject.activeInHierarchy).sceneObject);
        _f.Settle();
        Assert.Equal(GoogleFormSubmit.ContactTitle, Popup._title!.text, ignoreCase: true);
        Assert.Equal(["Ann Lee", "ann@example.org", "Are you there?"], Popup._inputFields.Take(3).Select(i => i.text));
    }

    /// <summary>
    /// extraData is static and outlives the form that set it. Showing the sign-up form directly
    /// leaves the contact form's value in place; only ShowFormIfNotAccredited empties it, and it
    /// shows the form here because nothing has been submitted.
    /// </summary>
    [Fact]
    public void The_sign_up_form_keeps_the_last_forms_extra_data_unless_it_is_offered_as_the_first_sign_up()
    {
        var forms = GoogleFormSubmit.instance!;
        forms.ShowContactUsForm();
        GoogleFormSubmit.ShowNameEmailPhoneForm();
        Assert.Equal(GoogleFormSubmit.SignUpTitle, Popup._title!.text, ignoreCase: true);
        Assert.Equal("contactUsMessage", GoogleFormSubmit.extraData);
        forms.ShowFormIfNotAccredited();
        Assert.Equal("", GoogleFormSubmit.extraData);
        Assert.Equal(GoogleFormSubmit.SignUpTitle, Popup._title!.text, ignoreCase: true);
    }

    /// <summary>
    /// Two spaces enclose an empty part, so "Ann  Lee" splits into "Ann", "" and "Lee", and the
    /// second part is taken as the last name. Parts after the second are dropped.
    /// </summary>
    [Theory]
    [InlineData("Ann Lee", "Ann", "Lee")]
    [InlineData("Ann", "Ann", "")]
    [InlineData("Ann  Lee", "Ann", "")]
    [InlineData("Ann Marie Lee", "Ann", "Marie")]
    public void A_name_is_split_at_single_spaces(string name, string first, string last)
        => Assert.Equal((first, last), GoogleFormSubmit.SplitName(name));

    /// <summary>
    /// The introduction needs a second click on its popup button, while the web site control opens
    /// its page directly.
    /// </summary>
    [Fact]
    public void The_sorevin_introduction_and_the_web_site_control_open_their_pages()
    {
        OpenInformation();
        _f.Click("Connect/Forms Row 2/" + FeedsLayout.SorevinControl);
        _f.Settle();
        Assert.Equal("SOREVIN", Popup._title!.text, ignoreCase: true);
        Assert.Equal([Shown(GoogleFormSubmit.SorevinIntroduction)], Texts(Popup));
        var button = Popup._buttons.Single(b => b.sceneObject.activeInHierarchy);
        Assert.Equal(Sorevin.ButtonText, Popup._buttonsText[Array.IndexOf(Popup._buttons, button)].text, ignoreCase: true);
        _f.Click(button.sceneObject);
        _f.Settle();
        Assert.Contains(_opened, o => o.Contains("http://127.0.0.1:8080/web/sorevin.html", StringComparison.Ordinal));

        _f.Click("Connect/Forms Row 3/" + FeedsLayout.WebSiteControl);
        Assert.Contains(_opened, o => o.Contains("http://127.0.0.1:8080/web/index.html", StringComparison.Ordinal));
        // The total shows that neither click launched a page twice.
        Assert.Equal(2, _opened.Count);
    }

    /// <summary>
    /// The hidden state is asserted in between, so that the following opening counts as a new
    /// showing and starts a new fetch.
    /// </summary>
    void Reshow()
    {
        _f.ClosePanel("Information Panel");
        _f.Settle();
        Assert.False(InformationManager.instance!.sceneObject.activeSelf);
        OpenInformation();
    }

    [Fact]
    public void The_whats_new_text_is_fetched_at_each_showing_and_kept_when_none_comes()
    {
        // Put and Remove take the path without a leading slash; Count takes it with one.
        const string Path = "web/whatsnew.txt";
        _site.Put(Path, "<b>First</b> news");
        OpenInformation();
        var label = SceneObject.Find("Connect/Whats New")!.GetComponent<TextLabel>()!;
        var feed = label.GetComponent<TextURLFeed>()!;
        // The waits rely on _lastDone standing for the fetch of the latest showing.
        RunUntil(() => feed._lastDone, "the first fetch");
        Assert.Equal("<b>First</b> news", label.text);

        _site.Put(Path, "Second news");
        Reshow();
        RunUntil(() => feed._lastDone, "the second fetch");
        Assert.Equal("Second news", label.text);

        // With the page gone the fetch still ends, but brings no text, and the label must keep the
        // second news.
        _site.Remove(Path);
        Reshow();
        RunUntil(() => feed._lastDone, "the third fetch");
        Assert.Equal("Second news", label.text);
        // Counts requests, including the one for the removed page; without this, an unchanged
        // label would also pass if the third showing had never asked.
        Assert.Equal(3, _site.Count("/" + Path));
    }
}
