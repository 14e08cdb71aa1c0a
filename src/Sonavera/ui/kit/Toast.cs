using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A short notice that something happened, in a small card at the bottom centre above the player:
/// a caption and a line, faded in, held for a moment and faded out. A new notice replaces the one
/// showing. The card takes no clicks.
/// <code>
/// Toast            Canvas (sort 30)
///   Card           the panel, 620 × 96 at 196 above the bottom, a 2-wide border in the notice's colour
///     Icon         an optional picture at the left, 52 × 52, in the notice's colour
///     Caption      17 semibold, upper case, in the notice's colour
///     Text         the line, 24
/// </code>
/// </summary>
public sealed class Toast : Behaviour
{
    public const int SortOrder = 30;
    public const float FadeInSeconds = 0.3f, HoldSeconds = 2.6f, FadeOutSeconds = 0.7f;
    public static float TotalSeconds => FadeInSeconds + HoldSeconds + FadeOutSeconds;

    static Toast? _instance { get => Single<Toast>.Value; set => Single<Toast>.Value = value; }
    public static Toast? instance => _instance;

    public CanvasGroup? _group;
    public Image? _card;
    public TextLabel? _caption;
    public TextLabel? _text;
    public Image? _icon;
    float _shownAt = float.NegativeInfinity;

    /// <summary>Whether a notice is on screen now.</summary>
    public bool IsShowing => _group != null && _group.sceneObject.activeSelf;

    /// <summary>
    /// Shows <paramref name="text"/> under <paramref name="caption"/>, tinted <paramref name="color"/>,
    /// with <paramref name="icon"/> at the left when there is one.
    /// </summary>
    public static void Show(string caption, string text, Color color, Texture2D? icon = null)
    {
        var t = _instance ?? Build();
        if (t._caption != null) { t._caption.text = caption; t._caption.color = color; }
        if (t._text != null) t._text.text = text;
        if (t._card != null) t._card.borderColor = color.WithAlpha(0.85f);
        if (t._icon != null)
        {
            t._icon.texture = icon;
            t._icon.color = color;
            t._icon.sceneObject.SetActive(icon != null);
        }
        t._shownAt = Time.unscaledTime;
        t._group?.sceneObject.SetActive(true);
        t.Apply();
    }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Update() => Apply();

    void Apply()
    {
        if (_group == null || !_group.sceneObject.activeSelf) return;
        float t = Time.unscaledTime - _shownAt;
        if (t >= TotalSeconds) { _group.sceneObject.SetActive(false); return; }
        float a = t < FadeInSeconds ? t / FadeInSeconds
            : t < FadeInSeconds + HoldSeconds ? 1f
            : 1f - (t - FadeInSeconds - HoldSeconds) / FadeOutSeconds;
        a = Math.Clamp(a, 0f, 1f);
        _group.alpha = a * a * (3f - 2f * a);
    }

    static Toast Build()
    {
        var canvas = UIFactory.Canvas("Toast", SortOrder);
        var card = Styled.Panel("Card", canvas.transform);
        card.raycastTarget = false;
        card.color = UIPalette.Panel.WithAlpha(0.96f);
        card.borderWidth = 2;
        card.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 196), new Vector2(620, 96));
        var group = card.sceneObject.AddComponent<CanvasGroup>(g => { g.blocksRaycasts = false; g.interactable = false; });
        var icon = UIFactory.Image("Icon", card.transform, UIPalette.Accent);
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(52, 52));
        icon.sceneObject.SetActive(false);
        var caption = Styled.Label("Caption", card.transform, "", 17, FontFace.Semibold, UIPalette.Accent, TextAnchor.MiddleCenter);
        caption.upperCase = true;
        caption.characterSpacing = 1.5f;
        caption.wrapping = false;
        caption.rectTransform.Stretch(92, 92, 12, 52);
        var text = Styled.Label("Text", card.transform, "", UIPalette.RowSize, FontFace.Regular, UIPalette.Text, TextAnchor.MiddleCenter);
        text.wrapping = false;
        text.overflow = TextOverflow.Ellipsis;
        text.rectTransform.Stretch(92, 92, 40, 14);
        card.sceneObject.SetActive(false);
        return canvas.sceneObject.AddComponent<Toast>(t => { t._group = group; t._card = card; t._caption = caption; t._text = text; t._icon = icon; });
    }
}
