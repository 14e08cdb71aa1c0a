using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Keeps an interface element at the screen position of a point in the scene (raised by
/// <see cref="yOffset"/> window pixels), and slides it down into place or up out of view.
/// </summary>
public class ScreenSpaceScannerOverlay : Behaviour
{
    public const float InSeconds = 1f;
    public const float OutSeconds = 0.6f;

    /// <summary>Window pixels upward from the followed point.</summary>
    public float yOffset;
    public Transform? _worldSpaceTarget;

    protected override void Update() => Follow();

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (_worldSpaceTarget == null || _worldSpaceTarget.IsDestroyed) return;
        var cam = Camera.main;
        if (cam == null || transform is not RectTransform rt) return;
        var screen = cam.WorldToScreenPoint(_worldSpaceTarget.position);
        var at = new Vector2(screen.X, screen.Y + yOffset);
        if (rt.parent is RectTransform parent)
        {
            var local = parent.ScreenPointToLocal(at);
            rt.localPosition = new Vector3(local.X, local.Y, rt.localPosition.Z);
        }
    }

    public void AnimateIn()
    {
        sceneObject.SetActive(true);
        float h = Runtime.Current.Screen.Height;
        yOffset = h;
        Tween.Value(h, 0f, InSeconds, UpdateYOffset).SetEase(Easing.StrongEaseOut).SetTarget(this);
    }

    public void AnimateOut()
    {
        float h = Runtime.Current.Screen.Height;
        Tween.Value(0f, h, OutSeconds, UpdateYOffset).SetEase(Easing.EaseIn).SetTarget(this).OnComplete(Hide);
    }

    void Hide() => sceneObject.SetActive(false);

    public void UpdateYOffset(float v) => yOffset = v;
}
