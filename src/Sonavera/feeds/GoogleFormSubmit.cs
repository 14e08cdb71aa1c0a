using System.Collections;
using System.Net.Mail;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The three forms (the general sign-up, "SOREVIN" and "CONTACT US") in the input-field popup, and
/// their posting to the web form service (<see cref="FeedLinks.FormResponseUrl"/>). Each
/// submission also goes to the mailing list (<see cref="MailchimpFormSubmit"/>) when its address
/// is valid. The submitted flag is set, and "Thank you" shown, only when the form service took the
/// submission; when it could not be sent the user is told and can send the same text again.
/// </summary>
public class GoogleFormSubmit : Behaviour
{
    public const string SignUpTitle = "Lightworkers";
    public const string SignUpBody = "Please submit your Name, E-mail, and Phone Number to join the Global team of Lightworkers.  You will get exclusive information on Global Events and special Frequencies. \\n\\nName:";
    public const string SorevinTitle = "SOREVIN";
    public const string SorevinIntroduction = "Welcome to our Sorevin Global Lightworkers Collective.\\n\\nThis platform is for Healers, Lightworkers, Medicine People, and Starseeds, that would like to be involved in our collective prayer work through focused Planetary Service & Collective Prayer involving many beings from around the globe.";
    public const string SorevinBody = SorevinIntroduction + "\\n\\nName:";
    public const string ContactTitle = "CONTACT US";
    public const string ContactBody = "Send us a message with this form.  We will get back to you as soon as we can.";
    public const string EmailRequiredLabel = "E-Mail (required)";
    public const string PhoneLabel = "Phone Number (optional)";
    public const string EmailLabel = "E-Mail";
    public const string MessageLabel = "Message";
    public const string NamePlaceholder = "First / Last";
    public const string PhonePlaceholder = "1-234-5678";
    public const string MessagePlaceholder = "Your Message Here";
    public const string SubmitText = "Submit";

    public const string ExtraSorevin = "isSorevin";
    public const string ExtraContact = "contactUsMessage";

    public const string NotSentTitle = "Not Sent";
    public const string NotSentBody = "Your form could not be sent. Please check your connection and try again.";
    public const string TryAgainText = "Try again";

    static GoogleFormSubmit? _instance { get => Single<GoogleFormSubmit>.Value; set => Single<GoogleFormSubmit>.Value = value; }
    public static GoogleFormSubmit? instance => _instance;

    /// <summary>Which form was opened last; sent with every submission.</summary>
    public static string extraData { get => LastForm.Value; set => LastForm.Value = value; }

    sealed class FormName { public string Value = ""; }
    static FormName LastForm => Single<FormName>.Get(static () => new FormName());

    /// <summary>The form service's response address (a setting, read when the posting starts).</summary>
    public string BASE_URL => FeedLinks.FormResponseUrl;

    /// <summary>The last form-service posting: what it sent and how it ended (for the settings of a test or a person).</summary>
    public FormPosting? _lastPosting;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    // ---- showing the forms --------------------------------------------------------------------------

    /// <summary>Offers the general sign-up form to a user who has not sent it yet.</summary>
    public void ShowFormIfNotAccredited()
    {
        extraData = "";
        if (!PlayerData._submittedInfo) ShowNameEmailPhoneForm();
    }

    /// <summary>The general sign-up form; the last form's <see cref="extraData"/> is kept.</summary>
    public static void ShowNameEmailPhoneForm()
        => ShowForm(SignUpTitle, SignUpBody, SignUpPlaceholders(), () => _instance?.SubmitToGoogleForm());

    public void ShowSorevinForm()
    {
        extraData = ExtraSorevin;
        ShowForm(SorevinTitle, SorevinBody, SignUpPlaceholders(), SubmitToGoogleForm);
    }

    public void ShowContactUsForm()
    {
        extraData = ExtraContact;
        ShowForm(ContactTitle, ContactBody, [NamePlaceholder, FeedLinks.EmailPlaceholder, MessagePlaceholder], SubmitToGoogleFormMessage, EmailLabel, MessageLabel);
    }

    static string[] SignUpPlaceholders() => [NamePlaceholder, FeedLinks.EmailPlaceholder, PhonePlaceholder];

    static void ShowForm(string title, string body0, string[] placeholders, Action submit, string body1 = EmailRequiredLabel, string body2 = PhoneLabel)
        => PopupManager.ShowPopupWithInputFieldsAndCallback(title, [body0, body1, body2], placeholders, [SubmitText], [submit], true);

    // ---- submitting -----------------------------------------------------------------------------------

    /// <summary>The address is valid when it is not empty and a mail-address parser accepts it.</summary>
    public static bool IsValidEmail(string? email)
        => !string.IsNullOrWhiteSpace(email) && MailAddress.TryCreate(email.Trim(), out _);

    /// <summary>First name: the first piece split at single spaces; last name: the second piece or "".</summary>
    public static (string first, string last) SplitName(string name)
    {
        var pieces = name.Split(' ');
        return (pieces[0], pieces.Length > 1 ? pieces[1] : "");
    }

    /// <summary>The sign-up forms' Submit.</summary>
    public void SubmitToGoogleForm()
    {
        Log.Info("submitted");
        string name = PopupManager.GetInputFieldText(0), email = PopupManager.GetInputFieldText(1), phone = PopupManager.GetInputFieldText(2);
        if (!IsValidEmail(email))
        {
            PopupManager.ShowPopup("E-Mail Required", "Please enter a valid e-mail", true);
            return;
        }
        var (first, last) = SplitName(name);
        MailchimpFormSubmit.SendToMailchimp(email, first, last, phone, "", extraData);
        var reopen = extraData == ExtraSorevin ? (Action)ShowSorevinForm : ShowNameEmailPhoneForm;
        StartPosting(new FormPosting(name, email, phone, "", extraData, [name, email, phone], reopen));
    }

    /// <summary>The contact form's Submit (the address is not required).</summary>
    public void SubmitToGoogleFormMessage()
    {
        Log.Info("submitted");
        string name = PopupManager.GetInputFieldText(0), email = PopupManager.GetInputFieldText(1), message = PopupManager.GetInputFieldText(2);
        var (first, last) = SplitName(name);
        if (IsValidEmail(email)) MailchimpFormSubmit.SendToMailchimp(email, first, last, "", message, extraData);
        else Log.Info("The contact form's address is not valid; it is not sent to the mailing list");
        StartPosting(new FormPosting(name, email, "none", message, extraData, [name, email, message], ShowContactUsForm));
    }

    void StartPosting(FormPosting posting)
    {
        _lastPosting = posting;
        StartRoutine(cPostToGoogle(posting));
    }

    /// <summary>The form service's fields, in the order the service expects them.</summary>
    public static KeyValuePair<string, string>[] FormFields(FormPosting p) =>
    [
        new(FeedLinks.FormFieldName, p.name),
        new(FeedLinks.FormFieldEmail, p.email),
        new(FeedLinks.FormFieldPhone, p.phone),
        new(FeedLinks.FormFieldExtra, p.extra),
        new(FeedLinks.FormFieldMessage, p.message),
    ];

    IEnumerator cPostToGoogle(FormPosting posting)
    {
        using var request = WebRequest.Post(BASE_URL, FormFields(posting));
        Log.Info("submitting form");
        yield return request;
        Log.Info("form submitted");
        if (request.isNetworkError || request.isHttpError)
        {
            posting.error = request.error ?? "no answer";
            posting.isDone = true;
            Log.Warning($"The form could not be sent to {request.url}: {posting.error}");
            PopupManager.ShowPopupWithCallback(NotSentTitle, NotSentBody, TryAgainText, () => Retry(posting), ButtonLayout.Horizontal, true);
            yield break;
        }
        posting.succeeded = true;
        posting.isDone = true;
        PlayerData.SetSubmittedInfo(1);
        PlayerData._submittedInfo = true;
        PopupManager.ShowPopup("Thank you", "We will be in touch.", true);
    }

    /// <summary>Opens the same form again with what the user typed.</summary>
    void Retry(FormPosting posting)
    {
        posting.reopen();
        var p = PopupManager.instance;
        if (p == null) return;
        for (int i = 0; i < posting.typed.Length && i < p._inputFields.Length; i++)
            if (p._inputFields[i] != null) p._inputFields[i].text = posting.typed[i];
    }
}

/// <summary>One submission to the form service and how it ended.</summary>
public sealed class FormPosting(string name, string email, string phone, string message, string extra, string[] typed, Action reopen)
{
    public readonly string name = name, email = email, phone = phone, message = message, extra = extra;
    /// <summary>The three input texts as typed, to fill the form again for a retry.</summary>
    public readonly string[] typed = typed;
    public readonly Action reopen = reopen;
    public bool isDone;
    public bool succeeded;
    public string? error;
}
