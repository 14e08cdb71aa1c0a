using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Builds the player panel: a strip along the bottom of the window that slides up from below it,
/// holding the bar, at most 960 × 120 and centred, which <see cref="PlayerBarPlacement"/> keeps in
/// the free space between the main menu and an open panel sheet. From left to right: previous,
/// pause / resume, next (previous and next only while a playlist plays), the activation's name
/// with its time (elapsed; in a playlist also what is left of the item and its place in the list,
/// over a progress line), stop, the session timer, the volumes, the information control and the
/// add-to-playlist control.
/// <code>
/// Media Player              MediaPlayerManager, UITransitionHelper; the strip (no picture, takes no presses)
///   Controls                the bar: PlayerBarPlacement moves and narrows it; a row
///     Previous Track        ⏮ (PlayPrevious)
///     Pause Button          ❚❚ / ▶ (TogglePause, also the Space key)
///     Next Track            ⏭ (PlayNext)
///     Now Playing           grows and shrinks with the bar
///       Name                StopButtonText
///       Time                "1:23" / "1:23 · 3:37 left · 2 of 3"
///       Progress / Fill     the item's share played (playlists only)
///     Stop Button           ■ (Close)
///     Timer Button          the session timer (ToggleTimerMenu)
///       Timer Menu          "Stop after": Off, 10 … 90 min, End of playlist
///     Volume Button         speaker, crossed out while muted (PlayerVolumeMenu)
///       Volume Menu         the four volume sliders and the mute switch
///     Information Button    ⓘ (ShowInformation: name, description and text)
///     Add To Playlist       ≡+ (the add-to-playlist popup for the activation playing)
///   Timer                   always hidden
/// </code>
/// </summary>
public static class PlayerPanelLayout
{
    /// <summary>The bar's full size; it narrows (down to <see cref="MinBarWidth"/>) where the window leaves less room.</summary>
    public static readonly Vector2 Size = new(960, 120);
    public const float MinBarWidth = 740;
    /// <summary>Where the strip rests when shown: the bar's bottom edge 32 above the window's.</summary>
    public static readonly Vector2 ShownPosition = new(0, 32);
    /// <summary>Where it waits when hidden: wholly below the window.</summary>
    public static readonly Vector2 HiddenPosition = new(0, -160);

    const float PauseSize = 76;
    const float ControlSize = 60;

    /// <summary>Builds the panel under <paramref name="canvasRoot"/> (a canvas or an object under one). It hides itself at once.</summary>
    public static MediaPlayerManager Build(Transform canvasRoot)
    {
        var strip = SceneObject.CreateUI("Media Player", canvasRoot);
        var rect = strip.rectTransform!;
        rect.anchorMin = new Vector2(0, 0);
        rect.anchorMax = new Vector2(1, 0);
        rect.pivot = new Vector2(0.5f, 0);
        rect.sizeDelta = new Vector2(0, Size.Y);
        rect.anchoredPosition = HiddenPosition;

        var transition = strip.AddComponent<UITransitionHelper>(h =>
        {
            h._animationRectTransform = rect;
            h._outV2 = HiddenPosition;
            h._inV2 = ShownPosition;
            h._animateInOnEnable = false;
        });

        var bar = Styled.Panel("Controls", strip.transform);
        var barRect = bar.rectTransform;
        barRect.anchorMin = barRect.anchorMax = new Vector2(0.5f, 0);
        barRect.pivot = new Vector2(0.5f, 0);
        barRect.sizeDelta = Size;
        barRect.anchoredPosition = Vector2.Zero;
        bar.cornerRadius = Size.Y / 2;
        var row = UIFactory.HorizontalLayout(bar.sceneObject, 14, new RectOffset(22, 22, 0, 0), TextAnchor.MiddleLeft);
        row.childForceExpandHeight = false;

        var previous = IconButton("Previous Track", barRect, PlayerIcons.Previous, ControlSize);
        var pause = IconButton("Pause Button", barRect, PlayerIcons.Pause, PauseSize, UIPalette.Accent.WithAlpha(0.22f));
        var next = IconButton("Next Track", barRect, PlayerIcons.Next, ControlSize);

        var now = UIFactory.Rect("Now Playing", barRect);
        UIFactory.LayoutSize(now.sceneObject, preferredHeight: 76, flexibleWidth: 1).minWidth = 120;
        var name = Styled.Label("Name", now, "", UIPalette.RowSize, FontFace.Semibold, UIPalette.Text, TextAnchor.MiddleLeft);
        name.wrapping = false;
        name.overflow = TextOverflow.Ellipsis;
        name.rectTransform.anchorMin = new Vector2(0, 1);
        name.rectTransform.anchorMax = new Vector2(1, 1);
        name.rectTransform.pivot = new Vector2(0.5f, 1);
        name.rectTransform.sizeDelta = new Vector2(0, 34);
        name.rectTransform.anchoredPosition = new Vector2(0, 0);
        var time = Styled.Label("Time", now, "", UIPalette.SecondLineSize, FontFace.Regular, UIPalette.TextSecondary, TextAnchor.MiddleLeft);
        time.wrapping = false;
        time.overflow = TextOverflow.Ellipsis;
        time.rectTransform.anchorMin = new Vector2(0, 1);
        time.rectTransform.anchorMax = new Vector2(1, 1);
        time.rectTransform.pivot = new Vector2(0.5f, 1);
        time.rectTransform.sizeDelta = new Vector2(0, 26);
        time.rectTransform.anchoredPosition = new Vector2(0, -36);
        var track = UIFactory.Image("Progress", now, new Color(1, 1, 1, 0.12f), 2);
        track.raycastTarget = false;
        track.rectTransform.anchorMin = new Vector2(0, 0);
        track.rectTransform.anchorMax = new Vector2(1, 0);
        track.rectTransform.pivot = new Vector2(0, 0);
        track.rectTransform.sizeDelta = new Vector2(0, 4);
        track.rectTransform.anchoredPosition = new Vector2(0, 4);
        var fill = UIFactory.Image("Fill", track.transform, UIPalette.Accent, 2);
        fill.raycastTarget = false;
        fill.rectTransform.anchorMin = new Vector2(0, 0);
        fill.rectTransform.anchorMax = new Vector2(0, 1);
        fill.rectTransform.pivot = new Vector2(0, 0.5f);
        fill.rectTransform.sizeDelta = Vector2.Zero;
        track.sceneObject.SetActive(false);

        var stop = IconButton("Stop Button", barRect, PlayerIcons.Stop, ControlSize);
        var timerControl = IconButton("Timer Button", barRect, PlayerIcons.Timer, ControlSize);
        var (timerMenu, endOfPlaylist) = BuildTimerMenu((RectTransform)timerControl.transform);
        var volume = IconButton("Volume Button", barRect, PlayerIcons.Volume, ControlSize);
        PlayerVolumeMenu.Build(volume);
        var info = IconButton("Information Button", barRect, PlayerIcons.Information, ControlSize);
        var add = PlaylistScreensLayout.BuildAddToPlaylistControl(barRect, ControlSize);
        if (add.transform.Find("Icon")?.GetComponent<Image>() is { } addIcon) addIcon.texture = PlayerIcons.AddToPlaylist;

        var timer = Styled.Label("Timer", strip.transform, "", UIPalette.SecondLineSize, FontFace.Regular, UIPalette.TextSecondary, TextAnchor.MiddleRight);
        timer.rectTransform.Place(new Vector2(1, 1), new Vector2(-24, -8), new Vector2(160, 28));

        bar.sceneObject.AddComponent<PlayerBarPlacement>(p =>
        {
            p._bar = barRect;
            p._fullWidth = Size.X;
            p._minWidth = MinBarWidth;
        });

        var manager = strip.AddComponent<MediaPlayerManager>(m =>
        {
            m.StopButtonText = name;
            m._timeText = time;
            m._progress = track.sceneObject;
            m._progressFill = fill.rectTransform;
            m._stopButton = stop.sceneObject;
            m._pauseButton = pause.sceneObject;
            m._timerButton = timerControl.sceneObject;
            m._timerMenu = timerMenu;
            m._endOfPlaylistChoice = endOfPlaylist;
            m._pauseIcon = pause.transform.Find("Icon")?.GetComponent<Image>();
            m._informationButton = info.sceneObject;
            m._addToPlaylistButton = add.sceneObject;
            m._previousTrack = previous.sceneObject;
            m._nextTrack = next.sceneObject;
            m._timer = timer.sceneObject;
            m._uiTransitionHelper = transition;
        });
        add._activationSource = () => manager.activationDataRef;
        previous.onClick.AddListener(manager.PlayPrevious);
        next.onClick.AddListener(manager.PlayNext);
        stop.onClick.AddListener(manager.Close);
        pause.onClick.AddListener(manager.TogglePause);
        timerControl.onClick.AddListener(manager.ToggleTimerMenu);
        info.onClick.AddListener(manager.ShowInformation);
        return manager;
    }

    const float ChoiceWidth = 220, ChoiceHeight = 40;

    /// <summary>
    /// The session timer's choices in a card standing on the bar above its control, right edges
    /// lined up: "Off", the minutes, and "End of playlist" (shown while a playlist plays). Hidden
    /// until the control is pressed; a choice sets the timer and hides the card.
    /// </summary>
    static (SceneObject menu, SceneObject endOfPlaylist) BuildTimerMenu(RectTransform control)
    {
        var card = Styled.Panel("Timer Menu", control);
        card.cornerRadius = 16;
        var rect = card.rectTransform;
        rect.anchorMin = rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(1, 0);
        rect.anchoredPosition = new Vector2(0, 40);
        rect.sizeDelta = new Vector2(ChoiceWidth + 24, 0);
        UIFactory.VerticalLayout(card.sceneObject, 4, new RectOffset(12, 12, 12, 12));
        card.sceneObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);

        var title = Styled.Label("Title", rect, "Stop after", UIPalette.SecondLineSize, FontFace.Semibold, UIPalette.TextSecondary, TextAnchor.MiddleLeft);
        title.upperCase = true;
        title.characterSpacing = 2;
        UIFactory.LayoutSize(title.sceneObject, preferredHeight: 32);
        Choice(rect, "Off", 0);
        foreach (var minutes in SessionTimer.Minutes) Choice(rect, $"{minutes} min", minutes);
        var end = Choice(rect, "End of playlist", SessionTimer.EndOfPlaylist);
        card.sceneObject.SetActive(false);
        return (card.sceneObject, end);
    }

    static SceneObject Choice(RectTransform menu, string caption, int choice)
    {
        var b = Styled.Button(caption, menu, caption, () =>
        {
            SessionTimer.Choose(choice);
            MediaPlayerManager._instance?.HideTimerMenu();
        }, new Color(1, 1, 1, 0.05f), UIPalette.SecondLineSize);
        UIFactory.LayoutSize(b.sceneObject, preferredHeight: ChoiceHeight);
        if (UIFactory.Caption(b) is { } text) text.upperCase = false;
        return b.sceneObject;
    }

    /// <summary>A round button showing a picture in the accent colour.</summary>
    static Button IconButton(string name, RectTransform parent, Texture2D picture, float size, Color? background = null)
    {
        var b = Styled.Button(name, parent, "", null, background ?? UIPalette.Accent.WithAlpha(0.12f));
        ((RectTransform)b.transform).sizeDelta = new Vector2(size, size);
        UIFactory.LayoutSize(b.sceneObject, preferredWidth: size, preferredHeight: size);
        b.GetComponent<Image>()!.cornerRadius = size / 2;
        var caption = UIFactory.Caption(b);
        if (caption != null) EngineObject.DestroyImmediate(caption.sceneObject);
        var icon = UIFactory.Image("Icon", b.transform, UIPalette.Accent);
        icon.texture = picture;
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f));
        // The picture takes the state's tint, so a disabled control shows dimmed.
        b.targetGraphic = icon;
        return b;
    }
}
