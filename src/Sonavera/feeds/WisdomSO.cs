namespace Sonavera;

/// <summary>
/// One wisdom keeper's post, every field filled from the file's column of the same name.
/// <see cref="Subtext"/> is a property, which no column can name, so it stays unset.
/// </summary>
public sealed class WisdomSO
{
    public string? WisdomKeeper;
    public string? Title;
    public string? ButtonText;
    public string? ButtonType;
    public string? ButtonAction;
    public string? Message;

    /// <summary>A second line for the post's button; no column fills it.</summary>
    public string? Subtext { get; set; }

    /// <summary>The fields a header cell can name, spelled exactly.</summary>
    public static readonly IReadOnlyDictionary<string, Action<WisdomSO, string>> Fields = new Dictionary<string, Action<WisdomSO, string>>(StringComparer.Ordinal)
    {
        [nameof(WisdomKeeper)] = (w, v) => w.WisdomKeeper = v,
        [nameof(Title)] = (w, v) => w.Title = v,
        [nameof(ButtonText)] = (w, v) => w.ButtonText = v,
        [nameof(ButtonType)] = (w, v) => w.ButtonType = v,
        [nameof(ButtonAction)] = (w, v) => w.ButtonAction = v,
        [nameof(Message)] = (w, v) => w.Message = v,
    };

    public bool GenerateData() => true;

    /// <summary>Whether the post's popup offers its link ("URL" in any case).</summary>
    public bool HasLink => string.Equals(ButtonType, "URL", StringComparison.OrdinalIgnoreCase);
}
