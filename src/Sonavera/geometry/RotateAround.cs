using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Turns its object by <see cref="_axis"/> (Euler degrees, in its own space) over
/// <see cref="_duration"/> seconds, again and again from the start orientation, on unscaled time.
/// </summary>
public class RotateAround : Behaviour
{
    public Vector3 _axis = new(0, 0, 360);
    public float _duration = 10f;
    public AnimationCurve? animationCurve;

    public static RotateAround CreateComponent(SceneObject where, Vector3 axis, float duration, AnimationCurve? animationCurve)
    {
        var r = where.AddComponent<RotateAround>();
        r._axis = axis;
        r._duration = duration;
        r.animationCurve = animationCurve;
        return r;
    }

    protected override void Start()
        => Tween.RotateBy(transform, _axis, _duration).SetEase(animationCurve).SetLoops(LoopMode.Restart).SetUnscaledTime();

    public void SetEaseInOut() => animationCurve = Easing.EaseInOut;

    public void SetLinear() => animationCurve = Easing.Linear;
}
