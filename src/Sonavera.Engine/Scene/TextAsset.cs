namespace Sonavera.Engine;

/// <summary>A named piece of built-in text (a document shipped with the program).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text) { this.name = name; this.text = text; }

    public string name { get; }
    public string text { get; }

    public override string ToString() => $"{name} (TextAsset, {text.Length} characters)";
}
