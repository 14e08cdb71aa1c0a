namespace Sonavera.Engine;

/// <summary>
/// Clips everything below to the rectangle of the graphic on the same object, for drawing and for
/// the pointer. The graphic itself is drawn when <see cref="showMaskGraphic"/> is set.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;

    protected override void OnEnable() => UILayoutStamp.Bump();
    protected override void OnDisable() => UILayoutStamp.Bump();
}

/// <summary>Clips everything below to its own rectangle (less <see cref="padding"/>), for drawing and for the pointer.</summary>
public sealed class RectMask2D : Behaviour
{
    /// <summary>Insets of the clip from the rectangle, in reference pixels.</summary>
    public RectOffset padding;

    protected override void OnEnable() => UILayoutStamp.Bump();
    protected override void OnDisable() => UILayoutStamp.Bump();
}
