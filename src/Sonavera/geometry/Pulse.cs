using Sonavera.Engine;

namespace Sonavera;

/// <summary>Holds the settings of a ring's depth pulse and its resting depth; it starts no animation itself.</summary>
public class Pulse : Behaviour
{
    public bool _looping;
    public float _time = 1f;
    public float _delay;
    public float _depth;
    public AnimationCurve? _animationCurve;
    public float _baseZ;

    public static Pulse CreateComponent(SceneObject on, float time, float delay, float depth, AnimationCurve? animationCurve, bool looping)
    {
        var p = on.AddComponent<Pulse>();
        p._time = time;
        p._delay = delay;
        p._depth = depth;
        p._animationCurve = animationCurve;
        p._looping = looping;
        return p;
    }

    protected override void Awake() => _baseZ = transform.localPosition.Z;
}
