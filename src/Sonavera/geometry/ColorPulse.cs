using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Cycles its renderer's own material colour "_Color" through a gradient, over and over, after a
/// delay. A cycle is scheduled every time the behaviour is enabled (and by every later call of
/// <see cref="StartColorPulseWithDelay"/>).
/// </summary>
public class ColorPulse : Behaviour
{
    public float _duration = 4f;
    public float _delay;
    public Gradient _gradient = new();
    public Material? _mat;
    public int myColorID;

    /// <summary>Attaches a colour cycle to <paramref name="target"/> and sets its duration, gradient and delay.</summary>
    public static ColorPulse CreateComponent(SceneObject target, float duration, Gradient gradient, float delay)
    {
        // Attached first and set afterwards: a cycle scheduled as it is enabled runs with these values.
        var c = target.AddComponent<ColorPulse>();
        c._duration = duration;
        c._gradient = gradient;
        c._delay = delay;
        return c;
    }

    protected override void OnEnable() => StartColorPulseWithDelay();

    public void StartColorPulseWithDelay()
    {
        var r = GetComponent<Renderer>();
        if (r != null) _mat = r.material;
        myColorID = Material.PropertyToID(Material.ColorProperty);
        Invoke(nameof(StartColorPulse), _delay);
    }

    public void StartColorPulse()
    {
        // A material given to the renderer after the behaviour was enabled replaces the instance
        // taken then: the cycle paints the material that is drawn.
        var r = GetComponent<Renderer>();
        if (r != null && !ReferenceEquals(r.sharedMaterial, _mat)) _mat = r.material;
        if (_mat == null) return;
        Tween.Value(0f, 1f, _duration, Paint).SetLoops(LoopMode.Restart).SetTarget(this);
    }

    void Paint(float v) => _mat?.SetColor(myColorID, _gradient.Evaluate(v));
}
