using Sonavera.Engine;

namespace Sonavera;

/// <summary>Settings held by a ring's depth pulse: seconds, curve, whether it loops and how deep it goes.</summary>
public sealed class RadialSlicePulseSO
{
    public string name = "";
    public float _duration = 1f;
    public AnimationCurve? _animationCurve;
    public bool _looping;
    public float _depth;
}
