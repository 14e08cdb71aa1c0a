/*
 * Makes one of each element under a fresh canvas and compares the colours and sizes it shows with
 * those of the style. Looks is an iterator, so the elements come into being as the theory reads
 * its triples. The theory runs once with Odd and once with null, and gathers the mismatches into
 * one message.
 */
namespace Sonavera.Engine.Tests.UI;

/// <summary>The makers paint with the style they are given, and with the engine's plain one when given none.</summary>
public class UIStyleTests
{
    /// <summary>
    /// No two of these colours are the same, nor any two sizes, so a maker that reads the wrong
    /// field is caught.
    /// </summary>
    static readonly UIStyle Odd = new()
    {
        Text = new Color(0.9f, 0.1f, 0.1f, 1), TextSecondary = new Color(0.1f, 0.9f, 0.1f, 1), Accent = new Color(0.1f, 0.1f, 0.9f, 1),
        Panel = new Color(0.3f, 0.2f, 0.1f, 0.5f), PanelBorder = new Color(0.5f, 0.6f, 0.7f, 0.4f),
        PanelCornerRadius = 5, TextSize = 31, ButtonTextSize = 17,
    };

    /// <summary>What each maker takes from a style, as (part, the colour or size it shows, the one the style gives).</summary>
    static IEnumerable<(string part, object shown, object expected)> Looks(Transform root, UIStyle? style)
    {
        // Only the expected side falls back here. The makers are handed style as it is, null
        // included, so their own default is what gets tested.
        var s = style ?? UIStyle.Plain;
        var panel = UIFactory.Panel("Panel", root, style);
        yield return ("panel fill", panel.color, s.Panel);
        yield return ("panel border", panel.borderColor, s.PanelBorder);
        yield return ("panel corners", panel.cornerRadius, s.PanelCornerRadius);
        var label = UIFactory.Label("Label", root, "text", style: style);
        yield return ("label colour", label.color, s.Text);
        yield return ("label size", label.fontSize, s.TextSize);
        var button = UIFactory.Button("Button", root, "go", style: style);
        // The accent at 0.6 alpha: for Odd that is (0.1, 0.1, 0.9, 0.6).
        yield return ("button border", button.GetComponent<Image>()!.borderColor, s.Accent.WithAlpha(0.6f));
        yield return ("button caption", UIFactory.Caption(button)!.color, s.Text);
        yield return ("button caption size", UIFactory.Caption(button)!.fontSize, s.ButtonTextSize);
        var field = UIFactory.InputField("Field", root, "hint", style: style);
        yield return ("field border", field.GetComponent<Image>()!.borderColor, s.PanelBorder);
        yield return ("field hint", field.placeholder!.color, s.TextSecondary);
        yield return ("field text", field.textComponent!.color, s.Text);
        yield return ("field size", field.textComponent!.fontSize, s.TextSize);
        var toggle = UIFactory.Toggle("Toggle", root, "on", style: style);
        yield return ("toggle check", toggle.graphic!.color, s.Accent);
        yield return ("toggle box border", ((Image)toggle.targetGraphic!).borderColor, s.PanelBorder);
        var slider = UIFactory.Slider("Slider", root, style: style);
        yield return ("slider fill", slider.fillRect!.GetComponent<Image>()!.color, s.Accent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_makers_take_their_colours_and_sizes_from_the_style(bool given)
    {
        using var ui = new UIFixture();
        // Equals on boxed values is exact and also compares their types. ToList runs the iterator
        // to its end while the canvas still exists.
        var wrong = Looks(ui.Root, given ? Odd : null).Where(l => !Equals(l.shown, l.expected)).Select(l => $"{l.part}: {l.shown}, not {l.expected}").ToList();
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }
}
