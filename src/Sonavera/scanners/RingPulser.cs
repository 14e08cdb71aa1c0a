using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Emits expanding rings from its object: a train of rings that grow from the object's own scale
/// to <see cref="_endScale"/>, each starting the next once it has grown past
/// <see cref="_createNewRingAtPct"/>, for as long as <see cref="_looping"/> is on. Rings come from a
/// pool made on creation (and grown when more are alive at once), so a steady train makes nothing.
/// </summary>
public class RingPulser : Behaviour
{
    public const int InitialPoolSize = 10;

    /// <summary>The template ring; deactivated on creation and copied for every pooled ring.</summary>
    public SceneObject? _baseRing;
    /// <summary>Uniform scale a ring reaches at the end of its growth (read every frame).</summary>
    public float _endScale = 2f;
    public float _baseEndScale;
    public Stack<SceneObject> _ringPool = new();
    public List<SceneObject> _activeRings = new();
    /// <summary>Growth per second as a share of the whole growth (read every frame).</summary>
    public float _pulseSpeed = 0.5f;
    public float _basePulseSpeed;
    /// <summary>Growth share at which a ring starts the next one.</summary>
    public float _createNewRingAtPct = 0.5f;
    public bool _pulseOnAwake;

    /// <summary>New rings keep being started.</summary>
    public bool _looping { get; set; }

    /// <summary>One ring's growth in flight: where it is and whether it has started its successor.</summary>
    sealed class Growth
    {
        public SceneObject Ring = null!;
        public float P;
        public bool NextPulsed;
        public int SteppedFrame = -1;
    }

    readonly Dictionary<SceneObject, Growth> _growthOf = new();
    readonly List<Growth> _growing = new();

    /// <summary>Rings made so far (the pool's size when none is alive).</summary>
    public int RingsMade => _growthOf.Count;

    protected override void Awake()
    {
        _basePulseSpeed = _pulseSpeed;
        _baseEndScale = _endScale;
        _baseRing?.SetActive(false);
        _ringPool = new Stack<SceneObject>();
        _activeRings = new List<SceneObject>();
        for (int i = 0; i < InitialPoolSize; i++)
        {
            var ring = CreateRing();
            if (ring != null) _ringPool.Push(ring);
        }
        if (_pulseOnAwake) StartPulse();
    }

    SceneObject? CreateRing()
    {
        if (_baseRing == null) return null;
        var ring = Instantiate(_baseRing, transform, false);
        ring.transform.localPosition = Vector3.Zero;
        ring.transform.localScale = Vector3.One;
        ring.SetActive(false);
        _growthOf[ring] = new Growth { Ring = ring };
        return ring;
    }

    public void StartPulse()
    {
        _pulseSpeed = _basePulseSpeed;
        _endScale = _baseEndScale;
        _looping = true;
        PulseRing(0f);
    }

    /// <summary>
    /// Takes a ring from the pool and starts its growth at <paramref name="startPctOffset"/>. The
    /// ring shows that share now and grows from the next frame on, so a successor started at its
    /// predecessor's overshoot stays exactly <see cref="_createNewRingAtPct"/> behind it.
    /// </summary>
    public void PulseRing(float startPctOffset)
    {
        var ring = TakeRing();
        if (ring == null) return;
        var g = _growthOf[ring];
        g.P = startPctOffset;
        g.NextPulsed = false;
        g.SteppedFrame = Time.frameCount;
        _growing.Add(g);
        if (g.P >= 1f) { Finish(g); return; }
        Place(g);
    }

    public void EndPulse() => _looping = false;

    public void EndPulseOutward() => _looping = false;

    public void UpdateSpeed(float v) => _pulseSpeed = v;

    public void UpdateScale(float v) => _endScale = v;

    SceneObject? TakeRing()
    {
        var ring = _ringPool.Count > 0 ? _ringPool.Pop() : CreateRing();
        if (ring == null) return null;
        ring.transform.localScale = Vector3.One;
        ring.SetActive(true);
        _activeRings.Add(ring);
        return ring;
    }

    void ReturnRing(SceneObject ring)
    {
        ring.SetActive(false);
        _activeRings.Remove(ring);
        _ringPool.Push(ring);
    }

    /// <summary>One frame of a ring's growth; false when the growth is over.</summary>
    bool Step(Growth g)
    {
        if (g.P >= 1f) return false;
        g.SteppedFrame = Time.frameCount;
        g.P += _pulseSpeed * Time.deltaTime;
        Place(g);
        if (_looping && !g.NextPulsed && g.P > _createNewRingAtPct)
        {
            g.NextPulsed = true;
            PulseRing(g.P - _createNewRingAtPct);
        }
        // A negative speed shrinks a ring back and ends it.
        return g.P >= 0f;
    }

    void Place(Growth g)
    {
        var b = transform.localScale;
        g.Ring.transform.localScale = b + (new Vector3(_endScale) - b) * Math.Clamp(g.P, 0f, 1f);
    }

    void Finish(Growth g)
    {
        g.Ring.transform.localScale = transform.localScale;
        _growing.Remove(g);
        ReturnRing(g.Ring);
    }

    protected override void Update()
    {
        for (int i = 0; i < _growing.Count; i++)
        {
            var g = _growing[i];
            if (g.SteppedFrame == Time.frameCount) continue;
            if (Step(g)) continue;
            Finish(g);
            i--;
        }
    }

    protected override void OnDisable()
    {
        for (int i = _growing.Count - 1; i >= 0; i--)
        {
            var g = _growing[i];
            g.Ring.transform.localScale = transform.localScale;
            ReturnRing(g.Ring);
        }
        _growing.Clear();
    }
}
