using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Builds the player panel: a bar at the bottom centre, 960 × 140, that slides up from below the
/// window. From left to right: previous, stop playlist, the stop control with the activation's
/// name, information, next. The playlist controls show only while a playlist plays; the layout
/// closes up around them when they are hidden.
/// <code>
/// Media Player              MediaPlayerManager, UITransitionHelper; the bar
///   Controls                a row, centred
///     Previous Track        ⏮ (PlayPrevious)
///     Stop Track            ■ (Close)
///     Stop Button           ■ and the name (Close)
///       Icon
///       Name                StopButtonText
///     Information Button    "i" (ShowInformation)
///     Next Track            ⏭ (PlayNext)
///   Timer                   always hidden
/// </code>
/// </summary>
public static class PlayerPanelLayout
{
    public static readonly Vector2 Size = new(960, 140);
    /// <summary>Where the bar rests when shown: its bottom edge 32 above the window's.</summary>
    public static readonly Vector2 ShownPosition = new(0, 32);
    /// <summary>Where it waits when hidden: wholly below the window.</summary>
    public static readonly Vector2 HiddenPosition = new(0, -180);

    const float ControlSize = 88;
    // Five controls, four gaps of 16 and the padding fill 948 of the 960.
    const float StopButtonWidth = 480;

    /// <summary>Builds the panel under <paramref name="canvasRoot"/> (a canvas or an object under one). It hides itself at once.</summary>
    public static MediaPlayerManager Build(Transform canvasRoot)
    {
        var panel = UIFactory.Panel("Media Player", canvasRoot);
        var rect = panel.rectTransform;
        rect.Place(new Vector2(0.5f, 0f), HiddenPosition, Size);
        var root = panel.sceneObject;

        var transition = root.AddComponent<UITransitionHelper>(h =>
        {
            h._animationRectTransform = rect;
            h._outV2 = HiddenPosition;
            h._inV2 = ShownPosition;
            h._animateInOnEnable = false;
        });

        var row = UIFactory.Rect("Controls", root.transform);
        row.Stretch();
        UIFactory.HorizontalLayout(row.sceneObject, 16, new RectOffset(26, 26, 26, 26), TextAnchor.MiddleCenter);

        var previous = IconButton("Previous Track", row, PlayerIcons.Previous);
        var stopTrack = IconButton("Stop Track", row, PlayerIcons.Stop);

        var stop = UIFactory.Button("Stop Button", row, "", null, UIPalette.Accent.WithAlpha(0.12f));
        UIFactory.LayoutSize(stop.sceneObject, preferredWidth: StopButtonWidth, preferredHeight: ControlSize);
        var stopImage = stop.GetComponent<Image>()!;
        stopImage.cornerRadius = ControlSize / 2;
        stopImage.borderColor = UIPalette.Accent.WithAlpha(0.6f);
        var stopIcon = UIFactory.Image("Icon", stop.transform, UIPalette.Accent);
        stopIcon.texture = PlayerIcons.Stop;
        stopIcon.raycastTarget = false;
        stopIcon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(40, 40));
        var name = UIFactory.Caption(stop)!;
        name.name = "Name";
        name.sceneObject.name = "Name";
        name.upperCase = false;
        name.fontSize = UIPalette.RowSize;
        name.overflow = TextOverflow.Ellipsis;
        name.rectTransform.Stretch(76, 28, 0, 0);

        var info = UIFactory.Button("Information Button", row, "i", null, UIPalette.Accent.WithAlpha(0.12f), 34);
        UIFactory.LayoutSize(info.sceneObject, preferredWidth: ControlSize, preferredHeight: ControlSize);
        info.GetComponent<Image>()!.cornerRadius = ControlSize / 2;
        var infoCaption = UIFactory.Caption(info)!;
        infoCaption.upperCase = false;
        infoCaption.face = FontFace.Bold;
        infoCaption.color = UIPalette.Accent;

        var next = IconButton("Next Track", row, PlayerIcons.Next);

        var timer = UIFactory.Label("Timer", root.transform, "", UIPalette.SecondLineSize, FontFace.Regular, UIPalette.TextSecondary, TextAnchor.MiddleRight);
        timer.rectTransform.Place(new Vector2(1, 1), new Vector2(-24, -8), new Vector2(160, 28));

        var manager = root.AddComponent<MediaPlayerManager>(m =>
        {
            m.StopButtonText = name;
            m._stopButton = stop.sceneObject;
            m._informationButton = info.sceneObject;
            m._previousTrack = previous.sceneObject;
            m._nextTrack = next.sceneObject;
            m._stopTrack = stopTrack.sceneObject;
            m._timer = timer.sceneObject;
            m._uiTransitionHelper = transition;
        });
        previous.onClick.AddListener(manager.PlayPrevious);
        next.onClick.AddListener(manager.PlayNext);
        stopTrack.onClick.AddListener(manager.Close);
        stop.onClick.AddListener(manager.Close);
        info.onClick.AddListener(manager.ShowInformation);
        return manager;
    }

    /// <summary>A round button showing a picture in the accent colour.</summary>
    static Button IconButton(string name, RectTransform parent, Texture2D picture)
    {
        var b = UIFactory.Button(name, parent, "", null, UIPalette.Accent.WithAlpha(0.12f));
        UIFactory.LayoutSize(b.sceneObject, preferredWidth: ControlSize, preferredHeight: ControlSize);
        b.GetComponent<Image>()!.cornerRadius = ControlSize / 2;
        var caption = UIFactory.Caption(b);
        if (caption != null) EngineObject.DestroyImmediate(caption.sceneObject);
        var icon = UIFactory.Image("Icon", b.transform, UIPalette.Accent);
        icon.texture = picture;
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        // The picture takes the state's tint, so a disabled control shows dimmed.
        b.targetGraphic = icon;
        return b;
    }
}
