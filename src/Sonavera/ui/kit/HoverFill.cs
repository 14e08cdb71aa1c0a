using Sonavera.Engine;

namespace Sonavera;

/// <summary>Fills a row's clear background while the pointer is over it.</summary>
public sealed class HoverFill : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Image? image;
    public Color hover = new(1, 1, 1, 0.08f);
    public Color normal = Color.clear;

    public void OnPointerEnter(PointerEventData e) { if (image != null) image.color = hover; }
    public void OnPointerExit(PointerEventData e) { if (image != null) image.color = normal; }

    protected override void OnDisable() { if (image != null) image.color = normal; }
}
