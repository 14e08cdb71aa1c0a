using System.Collections;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Fills a text label with a text file fetched each time the label is shown. Nothing is cached:
/// the label keeps its earlier text until the answer arrives, and keeps it when none comes.
/// </summary>
public class TextURLFeed : Behaviour
{
    /// <summary>The largest text taken, in bytes.</summary>
    public const int MaxBytes = 64 * 1024;

    public string URL = "";
    public TextLabel? _field;
    /// <summary>Set when the last fetch has ended (whatever the answer).</summary>
    public bool _lastDone;

    protected override void OnEnable()
    {
        if (string.IsNullOrWhiteSpace(URL)) return;
        _lastDone = false;
        StartRoutine(cFetch(URL));
    }

    IEnumerator cFetch(string url)
    {
        // A frame later: a panel that hides itself as the scene starts stops this before anything is sent.
        yield return null;
        using var request = WebRequest.Get(url);
        request.maxResponseBytes = MaxBytes;
        yield return request;
        if (request.isNetworkError || request.isHttpError)
            Log.Info($"The text at {url} could not be fetched: {request.error}");
        else if (_field != null) _field.text = request.text;
        _lastDone = true;
    }
}
