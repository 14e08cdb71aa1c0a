using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The player's compact volume control: its button shows a speaker (crossed out while muted) and
/// opens a card standing on the bar above it with the four volume sliders and the mute switch,
/// the same values as the settings panel's. A press anywhere else, Escape, or the button again
/// hides the card.
/// <code>
/// Volume Button             speaker / muted speaker (Toggle)
///   Volume Menu             the card (hidden until pressed)
///     Title                 "Volume"
///     Master … Interface    caption and slider, one row each
///     Mute                  "Mute all sound (M)"
/// </code>
/// </summary>
public class PlayerVolumeMenu : Behaviour
{
    public const float Width = 340;

    public static PlayerVolumeMenu? _instance { get => Single<PlayerVolumeMenu>.Value; set => Single<PlayerVolumeMenu>.Value = value; }

    public SceneObject? _card;
    public RectTransform? _button;
    public Image? _icon;
    bool _shownMuted;

    /// <summary>Whether the card is up.</summary>
    public bool Shown => _card is { activeInHierarchy: true };

    public void Toggle()
    {
        if (_card == null) return;
        if (_card.activeSelf) Hide();
        else
        {
            MediaPlayerManager._instance?.HideTimerMenu();
            VireVodizod.PlayRandomOpenButton();
            _card.SetActive(true);
        }
    }

    public void Hide() => _card?.SetActive(false);

    protected override void Awake()
    {
        _instance = this;
        ShowMute();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Update()
    {
        if (_shownMuted != SoundVolumes.Muted) ShowMute();
        if (!Shown || !Input.GetMouseButtonDown(0)) return;
        var p = Input.mousePosition;
        bool onCard = ((RectTransform)_card!.transform).ContainsScreenPoint(p);
        bool onButton = _button != null && _button.ContainsScreenPoint(p);
        if (!onCard && !onButton) Hide();
    }

    void ShowMute()
    {
        _shownMuted = SoundVolumes.Muted;
        if (_icon != null) _icon.texture = _shownMuted ? PlayerIcons.Muted : PlayerIcons.Volume;
    }

    /// <summary>Builds the card above <paramref name="control"/> (the button) and its behaviour.</summary>
    public static PlayerVolumeMenu Build(Button control)
    {
        var controlRect = (RectTransform)control.transform;
        var card = Styled.Panel("Volume Menu", controlRect);
        card.cornerRadius = 16;
        var rect = card.rectTransform;
        rect.anchorMin = rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(1, 0);
        rect.anchoredPosition = new Vector2(0, 40);
        rect.sizeDelta = new Vector2(Width, 0);
        UIFactory.VerticalLayout(card.sceneObject, 2, new RectOffset(16, 16, 12, 12));
        card.sceneObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);

        var title = Styled.Label("Title", rect, "Volume", UIPalette.SecondLineSize, FontFace.Semibold, UIPalette.TextSecondary, TextAnchor.MiddleLeft);
        title.upperCase = true;
        title.characterSpacing = 2;
        UIFactory.LayoutSize(title.sceneObject, preferredHeight: 30);

        var controls = card.sceneObject.AddComponent<VolumeControls>();
        foreach (var channel in SoundVolumes.Channels)
        {
            var row = SceneObject.CreateUI(channel.ToString(), rect);
            UIFactory.LayoutSize(row, preferredHeight: 40);
            var caption = Styled.Label("Label", row.transform, SettingsLayout.VolumeCaption(channel), UIPalette.SecondLineSize, FontFace.Regular, UIPalette.Text, TextAnchor.MiddleLeft);
            caption.wrapping = false;
            caption.rectTransform.Stretch(0, 160, 0, 0);
            var slider = Styled.Slider("Slider", row.transform, SoundVolumes.Get(channel));
            ((RectTransform)slider.transform).Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(150, 40));
            var c = channel;
            slider.onValueChanged.AddListener(v => SoundVolumes.Set(c, v));
            controls.Add(channel, slider);
        }
        var mute = Styled.Toggle("Mute", rect, "Mute all sound (M)", SoundVolumes.Muted);
        UIFactory.LayoutSize(mute.sceneObject, preferredHeight: 44);
        if (mute.transform.Find("Label")?.GetComponent<TextLabel>() is { } muteLabel) muteLabel.fontSize = UIPalette.SecondLineSize;
        mute.onValueChanged.AddListener(on => SoundVolumes.Muted = on);
        controls.mute = mute;
        // The card stands inside its button: a press on the card is not a press on the button.
        card.sceneObject.AddComponent<KeepsClicks>();
        card.sceneObject.SetActive(false);

        var menu = control.sceneObject.AddComponent<PlayerVolumeMenu>(m =>
        {
            m._card = card.sceneObject;
            m._button = controlRect;
            m._icon = control.transform.Find("Icon")?.GetComponent<Image>();
        });
        control.onClick.AddListener(menu.Toggle);
        return menu;
    }
}

/// <summary>Takes the clicks on its object (a card inside a button), so they do not reach the button.</summary>
public class KeepsClicks : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) { }
}
