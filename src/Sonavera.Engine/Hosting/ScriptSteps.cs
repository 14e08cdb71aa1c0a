namespace Sonavera.Engine;

/// <summary>
/// Steps a program adds to the script language (for example "play NAME"), registered on the
/// runtime before a <see cref="ScriptRunner"/> is made. Each step gets the rest of its line,
/// trimmed; an exception it throws fails the script with its message.
/// </summary>
public sealed class ScriptSteps
{
    readonly Dictionary<string, Action<string>> _steps = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The steps of <paramref name="rt"/>, made on first use.</summary>
    public static ScriptSteps Of(Runtime rt) => rt.GetOrAddService(_ => new ScriptSteps());

    /// <summary>Adds (or replaces) the step <paramref name="word"/>.</summary>
    public void Add(string word, Action<string> run) => _steps[word] = run;

    public bool TryGet(string word, out Action<string> run) => _steps.TryGetValue(word, out run!);

    public IEnumerable<string> Words => _steps.Keys;
}
