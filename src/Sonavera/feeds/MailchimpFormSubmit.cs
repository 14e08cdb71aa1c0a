using System.Collections;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Posts a submission to the mailing list's subscribe endpoint
/// (<see cref="FeedLinks.MailingListSubscribeUrl"/>, with the account and list identifiers in its
/// query). The outcome is only logged; the user hears about the form service's answer instead.
/// </summary>
public class MailchimpFormSubmit : Behaviour
{
    static MailchimpFormSubmit? _instance { get => Single<MailchimpFormSubmit>.Value; set => Single<MailchimpFormSubmit>.Value = value; }
    public static MailchimpFormSubmit? instance => _instance;

    /// <summary>The field set of the submission being sent (the last one).</summary>
    public KeyValuePair<string, string>[] form = [];
    /// <summary>Set when the last posting has ended.</summary>
    public bool _lastDone;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The list's fields in the order the service takes them; the anti-bot field last and empty.</summary>
    public static KeyValuePair<string, string>[] Fields(string email, string firstname, string lastname, string phone, string message, string extraInfo) =>
    [
        new("EMAIL", email),
        new("FNAME", firstname),
        new("LNAME", lastname),
        new("PHONE", phone),
        new("MESSAGE", message),
        new("EXTRAINFO", extraInfo),
        new(FeedLinks.MailingListAntiBotField, ""),
    ];

    /// <summary>Starts the posting on the single instance.</summary>
    public static void SendToMailchimp(string email, string firstname, string lastname, string phone, string message, string extraInfo)
    {
        var m = _instance;
        if (m == null) { Log.Warning("There is no mailing-list sender in the scene"); return; }
        m.form = Fields(email, firstname, lastname, phone, message, extraInfo);
        m._lastDone = false;
        m.StartRoutine(m.cPost(m.form));
    }

    IEnumerator cPost(KeyValuePair<string, string>[] fields)
    {
        using var request = WebRequest.Post(FeedLinks.MailingListSubscribeUrl, fields);
        yield return request;
        if (request.isNetworkError || request.isHttpError) Log.Info(": Error: " + request.error);
        else Log.Info(":\nReceived: " + request.text);
        _lastDone = true;
    }
}
