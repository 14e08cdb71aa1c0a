using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>Settings of a ring's continuous turn: the turn per pass (Euler degrees), its seconds and curve.</summary>
public sealed class RadialRotatePulseSO
{
    public string name = "";
    public float _duration = 10f;
    public Vector3 _rotateV3 = new(0, 0, 360);
    public AnimationCurve? _animationCurve;
}
