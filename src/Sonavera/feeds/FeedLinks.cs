using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The outside addresses of the messages-and-forms subsystem, all
/// settings (appsettings.json, <c>SONAVERA_Key</c>, <c>--Key=Value</c>). The defaults point at the
/// local content server (<c>tools/ContentServer</c> on 127.0.0.1:8080), which serves the pages,
/// the text feed and the resonance chart from the content folder and records form postings.
/// </summary>
public static class FeedLinks
{
    public const string FormResponseUrlKey = "FormResponseUrl";
    public const string DefaultFormResponseUrl = "http://127.0.0.1:8080/forms/d/e/sonavera-lightworkers/formResponse";

    public const string MailingListSubscribeUrlKey = "MailingListSubscribeUrl";
    public const string DefaultMailingListSubscribeUrl = "http://127.0.0.1:8080/lists/subscribe/post";
    public const string MailingListAccountIdKey = "MailingListAccountId";
    public const string DefaultMailingListAccountId = "7d1e5c2b9a4f8e3d6c0b1a2f5";
    public const string MailingListListIdKey = "MailingListListId";
    public const string DefaultMailingListListId = "4b8e2d6f1a";
    /// <summary>The list's anti-bot field; unset, it is "b_" + account + "_" + list.</summary>
    public const string MailingListAntiBotFieldKey = "MailingListAntiBotField";

    public const string SorevinUrlKey = "SorevinUrl";
    public const string DefaultSorevinUrl = "http://127.0.0.1:8080/web/sorevin.html";
    public const string ProductSiteUrlKey = "ProductSiteUrl";
    public const string DefaultProductSiteUrl = "http://127.0.0.1:8080/web/index.html";
    public const string TextFeedUrlKey = "TextFeedUrl";
    public const string DefaultTextFeedUrl = "http://127.0.0.1:8080/web/whatsnew.txt";

    /// <summary>The e-mail field's placeholder: an example address.</summary>
    public const string EmailPlaceholderKey = "FormEmailPlaceholder";
    public const string DefaultEmailPlaceholder = "name@example.com";

    /// <summary>The form service's field keys (settings, in case the form is rebuilt).</summary>
    public const string FormFieldNameKey = "FormFieldName";
    public const string FormFieldEmailKey = "FormFieldEmail";
    public const string FormFieldPhoneKey = "FormFieldPhone";
    public const string FormFieldExtraKey = "FormFieldExtra";
    public const string FormFieldMessageKey = "FormFieldMessage";

    static string S(string key, string fallback)
    {
        var v = AppConfig.Current.GetString(key, fallback).Trim();
        return v.Length == 0 ? fallback : v;
    }

    public static string FormResponseUrl => S(FormResponseUrlKey, DefaultFormResponseUrl);
    public static string MailingListAccountId => S(MailingListAccountIdKey, DefaultMailingListAccountId);
    public static string MailingListListId => S(MailingListListIdKey, DefaultMailingListListId);
    public static string MailingListAntiBotField => S(MailingListAntiBotFieldKey, "b_" + MailingListAccountId + "_" + MailingListListId);
    public static string SorevinUrl => S(SorevinUrlKey, DefaultSorevinUrl);
    public static string ProductSiteUrl => S(ProductSiteUrlKey, DefaultProductSiteUrl);
    public static string TextFeedUrl => S(TextFeedUrlKey, DefaultTextFeedUrl);
    public static string EmailPlaceholder => S(EmailPlaceholderKey, DefaultEmailPlaceholder);
    public static string FormFieldName => S(FormFieldNameKey, "entry.1356386126");
    public static string FormFieldEmail => S(FormFieldEmailKey, "entry.456621716");
    public static string FormFieldPhone => S(FormFieldPhoneKey, "entry.517633572");
    public static string FormFieldExtra => S(FormFieldExtraKey, "entry.795316580");
    public static string FormFieldMessage => S(FormFieldMessageKey, "entry.615642618");

    /// <summary>
    /// The list's subscribe address with the account identifier under <c>u</c> and the list
    /// identifier under <c>id</c> (added to any query the setting already has).
    /// </summary>
    public static string MailingListSubscribeUrl
    {
        get
        {
            var b = S(MailingListSubscribeUrlKey, DefaultMailingListSubscribeUrl);
            var sep = b.Contains('?') ? "&" : "?";
            return b + sep + "u=" + Uri.EscapeDataString(MailingListAccountId) + "&id=" + Uri.EscapeDataString(MailingListListId);
        }
    }
}
