using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Keeps the player bar usable whatever else is on screen: it stands centred on the window while
/// it fits between the main menu's rail and the right edge; when an open panel's sheet (or the
/// rail) would cover part of it, it moves into the free space left between them, and narrows when
/// that space is smaller than the bar (down to a least width). It follows a sheet as it slides.
/// </summary>
public sealed class PlayerBarPlacement : Behaviour
{
    /// <summary>Room kept between the bar and whatever stands beside it.</summary>
    public const float Margin = 24;

    public RectTransform? _bar;
    public float _fullWidth = 960;
    public float _minWidth = 600;

    MenuPanel[]? _panels;

    /// <summary>The free span the bar was last placed in (canvas units, left and right), for checks.</summary>
    public (float left, float right) FreeSpan { get; private set; }

    protected override void LateUpdate() => Place();

    /// <summary>Moves and sizes the bar for the window and the panels as they are now.</summary>
    public void Place()
    {
        if (_bar?.parent is not RectTransform strip) return;
        var canvas = sceneObject.GetComponentInParent<Canvas>();
        float scale = canvas?.currentScale ?? 1f;
        float width = strip.rect.width;
        if (width <= 0) return;

        float left = 0, right = width;
        if (MainMenuManager.instance is { } menu && menu.sceneObject.activeInHierarchy && menu._slideContainer is { } rail)
            left = MathF.Max(left, rail.GetScreenRect().xMax / scale);
        _panels ??= SceneObject.FindObjectsOfType<MenuPanel>(includeInactive: true);
        foreach (var panel in _panels)
        {
            if (panel.IsDestroyed || !panel.sceneObject.activeInHierarchy) continue;
            if (panel._canvas != null && !panel._canvas.enabled) continue;
            if (panel.transform.Find("Sheet") is RectTransform sheet)
                right = MathF.Min(right, sheet.GetScreenRect().xMin / scale);
        }
        left = Math.Clamp(left, 0, width);
        right = Math.Clamp(right, left, width);
        FreeSpan = (left, right);

        float free = right - left - 2 * Margin;
        float barWidth = Math.Clamp(free, _minWidth, _fullWidth);
        // Centred on the window while that leaves it clear; otherwise centred in the free span.
        float centre = width / 2;
        if (centre - barWidth / 2 < left + Margin || centre + barWidth / 2 > right - Margin)
            centre = (left + right) / 2;
        var size = new Vector2(barWidth, _bar.sizeDelta.Y);
        var at = new Vector2(centre - width / 2, _bar.anchoredPosition.Y);
        if (_bar.sizeDelta != size) _bar.sizeDelta = size;
        if (_bar.anchoredPosition != at) _bar.anchoredPosition = at;
    }
}
