using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The app's look: its colours (of the interface, the figures and the Earth view) and its type
/// sizes at the 1920 × 1080 reference. Every colour the app paints comes from here;
/// <see cref="Style"/> hands the interface colours to the engine's makers (through <see cref="Styled"/>).
/// </summary>
public static class UIPalette
{
    public static readonly Color SpaceEdge = Color.Hex("#03040B");
    public static readonly Color SpaceCentre = Color.Hex("#0A0F2C");
    public static readonly Color Panel = Color.Hex("#0A0E26", 0.88f);
    public static readonly Color PanelBorder = Color.Hex("#78C8FF", 0.25f);
    public static readonly Color PopupDim = new(0, 0, 0, 0.6f);
    /// <summary>The app's teal: controls, glows, lines and most figures.</summary>
    public static readonly Color Accent = Color.Hex("#3FE0D0");
    /// <summary>The dark caption on a button filled with <see cref="Accent"/>.</summary>
    public static readonly Color OnAccent = Color.Hex("#03141A");
    public static readonly Color Amethyst = Color.Hex("#A877F0");
    public static readonly Color Ruby = Color.Hex("#E8476A");
    public static readonly Color Gold = Color.Hex("#F2C94C");
    public static readonly Color Luminescence = Color.Hex("#F4F1C9");
    /// <summary>The warm white of sparks and of the intro cube's corners.</summary>
    public static readonly Color Dawn = Color.Hex("#F4E6B0");
    public static readonly Color Text = Color.Hex("#EAF2FF");
    public static readonly Color TextSecondary = Color.Hex("#9FB0D0");
    public static readonly Color TextDisabled = Color.Hex("#5A6788");
    public static readonly Color GroupBlue = Color.Hex("#4A90E2");
    public static readonly Color GroupRed = Color.Hex("#E8476A");
    public static readonly Color GroupAmethyst = Color.Hex("#A877F0");
    public static readonly Color GroupGreen = Color.Hex("#43C59E");
    public static readonly Color Badge = Color.Hex("#E8476A");

    // The Earth view's light and the pyramids' beams.
    public static readonly Color Sunlight = Color.Hex("#FFF6E8");
    public static readonly Color SunFlare = Color.Hex("#FFE9C4");
    /// <summary>The globe when its picture cannot be read.</summary>
    public static readonly Color Ocean = Color.Hex("#1E4E8C");
    /// <summary>The near-white core of a pyramid's beam.</summary>
    public static readonly Color BeamCore = Color.Hex("#E8FFFB");

    public const float PanelCornerRadius = 16f;
    public const float TitleSize = 40f;
    public const float PanelHeaderSize = 28f;
    public const float RowSize = 24f;
    public const float SecondLineSize = 19f;
    public const float PopupBodySize = 24f;
    public const float ButtonSize = 22f;

    /// <summary>The interface part of the palette, for the engine's makers.</summary>
    public static readonly UIStyle Style = new()
    {
        Text = Text,
        TextSecondary = TextSecondary,
        Accent = Accent,
        Panel = Panel,
        PanelBorder = PanelBorder,
        PanelCornerRadius = PanelCornerRadius,
        TextSize = RowSize,
        ButtonTextSize = ButtonSize,
    };
}
