using System.Text;
using System.Text.Json;

namespace Sonavera.ContentServer;

/// <summary>
/// The two posting endpoints the app's forms send to, standing in for a web form service and a
/// mailing list's sign-up: a POST to a path ending in "/formResponse", and a POST to a path ending
/// in "/subscribe/post" whose query names the account (<c>u</c>) and the list (<c>id</c>). Both take
/// a URL-encoded body (at most 64 KiB), append the submission as one JSON line to
/// "submissions.jsonl" in the folder given by <c>--forms DIR</c> (without it, only the field
/// names are logged), and answer with a short HTML page, as such services do.
/// </summary>
public static class FormPostings
{
    public const string FileName = "submissions.jsonl";
    public const int MaxBodyBytes = 64 * 1024;
    const string FormSuffix = "/formResponse";
    const string ListSuffix = "/subscribe/post";

    static readonly SemaphoreSlim Gate = new(1, 1);

    /// <summary>Which endpoint a path is: "formResponse", "subscribe", or null for neither.</summary>
    public static string? EndpointOf(string? path)
    {
        if (path is null) return null;
        if (path.EndsWith(FormSuffix, StringComparison.Ordinal)) return "formResponse";
        if (path.EndsWith(ListSuffix, StringComparison.Ordinal)) return "subscribe";
        return null;
    }

    /// <summary>The fields of a URL-encoded body, in order ('+' is a space, names may repeat).</summary>
    public static List<KeyValuePair<string, string>> ParseForm(string body)
    {
        var fields = new List<KeyValuePair<string, string>>();
        foreach (var pair in body.Split('&'))
        {
            if (pair.Length == 0) continue;
            int eq = pair.IndexOf('=');
            string name = eq < 0 ? pair : pair[..eq], value = eq < 0 ? "" : pair[(eq + 1)..];
            fields.Add(new(Decode(name), Decode(value)));
        }
        return fields;
    }

    static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    /// <summary>Takes one posting: checks it, records it and answers.</summary>
    public static async Task Handle(HttpContext context, string endpoint, string? formsDir, ILogger log)
    {
        var request = context.Request;
        var response = context.Response;
        var type = request.ContentType ?? "";
        if (!type.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            response.StatusCode = StatusCodes.Status415UnsupportedMediaType;
            return;
        }
        if (request.ContentLength > MaxBodyBytes)
        {
            response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return;
        }
        var u = request.Query["u"].ToString();
        var id = request.Query["id"].ToString();
        if (endpoint == "subscribe" && (u.Length == 0 || id.Length == 0))
        {
            response.StatusCode = StatusCodes.Status400BadRequest;
            await response.WriteAsync("The sign-up address needs the account (u) and the list (id).");
            return;
        }
        var body = await ReadCapped(request.Body);
        if (body is null)
        {
            response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return;
        }
        var fields = ParseForm(body);
        if (formsDir != null)
        {
            var line = JsonSerializer.Serialize(new
            {
                received = DateTimeOffset.UtcNow.ToString("O"),
                endpoint,
                path = request.Path.Value,
                u = endpoint == "subscribe" ? u : null,
                id = endpoint == "subscribe" ? id : null,
                fields = fields.Select(f => new[] { f.Key, f.Value }).ToArray(),
            }) + "\n";
            await Gate.WaitAsync();
            try { await File.AppendAllTextAsync(Path.Combine(formsDir, FileName), line, new UTF8Encoding(false)); }
            finally { Gate.Release(); }
        }
        log.LogInformation("{Endpoint} posting with fields {Names}", endpoint, string.Join(", ", fields.Select(f => f.Key)));
        response.ContentType = "text/html; charset=utf-8";
        await response.WriteAsync(endpoint == "formResponse"
            ? "<!doctype html><title>Thank you</title><p>Your response has been recorded.</p>"
            : "<!doctype html><title>Almost finished</title><p>Thank you for subscribing to our list.</p>");
    }

    static async Task<string?> ReadCapped(Stream body)
    {
        using var into = new MemoryStream();
        var buffer = new byte[8192];
        int n;
        while ((n = await body.ReadAsync(buffer)) > 0)
        {
            if (into.Length + n > MaxBodyBytes) return null;
            into.Write(buffer, 0, n);
        }
        return Encoding.UTF8.GetString(into.ToArray());
    }
}
