namespace Sonavera.Engine;

/// <summary>
/// The look <see cref="UIFactory"/> gives what it makes: text and accent colours, the panel's fill,
/// border and corners, and the text sizes (reference pixels). <see cref="Plain"/> is the engine's
/// own neutral look; an application passes its own.
/// </summary>
public sealed class UIStyle
{
    public Color Text { get; init; } = Color.white;
    public Color TextSecondary { get; init; } = new(0.7f, 0.7f, 0.7f, 1f);
    /// <summary>Checked boxes, slider fills and handles; buttons are a faint fill and a border of it.</summary>
    public Color Accent { get; init; } = new(0.8f, 0.8f, 0.8f, 1f);
    public Color Panel { get; init; } = new(0.1f, 0.1f, 0.1f, 0.9f);
    /// <summary>The thin border of panels, input fields and check boxes.</summary>
    public Color PanelBorder { get; init; } = new(1f, 1f, 1f, 0.25f);
    public float PanelCornerRadius { get; init; } = 16f;
    /// <summary>Labels and input fields.</summary>
    public float TextSize { get; init; } = 24f;
    /// <summary>Button captions.</summary>
    public float ButtonTextSize { get; init; } = 22f;

    /// <summary>The engine's neutral look: white and greys.</summary>
    public static readonly UIStyle Plain = new();
}
