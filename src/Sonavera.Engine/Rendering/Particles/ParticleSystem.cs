using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// Particles simulated in the engine: emission over time and in bursts from a shape, a lifetime,
/// speed, size and colour at birth (constant or random between two), gravity, colour and size over
/// lifetime, in local, world or custom space. The random numbers come from a seed, so the same
/// seed gives the same particles. The buffer is sized once to <c>main.maxParticles</c>; steps
/// allocate nothing. The desktop host draws live particles as soft camera-facing sprites,
/// additive by default, without writing depth.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    public ParticleMainModule main = new();
    public ParticleEmissionModule emission = new();
    public ParticleShapeModule shape = new();
    public ParticleColorOverLifetimeModule colorOverLifetime = new();
    public ParticleSizeOverLifetimeModule sizeOverLifetime = new();

    /// <summary>Drawn with this material (Additive by default when null); "_Color" tints every particle.</summary>
    public Material? material;
    /// <summary>Whether the host draws the particles (they are simulated either way).</summary>
    public bool renderingEnabled = true;
    public int sortingOrder;

    /// <summary>The seed used when <see cref="useAutoRandomSeed"/> is off.</summary>
    public uint randomSeed;
    /// <summary>On: each system takes its own seed from the runtime in creation order (still the same every run).</summary>
    public bool useAutoRandomSeed = true;

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    float _time;            // seconds into the current loop
    float _delayLeft;
    float _emitCarry;
    int[] _burstFired = Array.Empty<int>();
    ulong _rng;
    bool _seeded;
    bool _playing, _emitting, _paused;

    public int particleCount => _count;
    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _emitting && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && _count == 0;
    /// <summary>Seconds into the current loop.</summary>
    public float time => _time;

    protected override void OnEnable()
    {
        RenderWorld.Add(RenderWorld.Current.ParticleSystems, this);
        if (main.playOnAwake && !_playing) Play();
    }

    protected override void OnDisable() => RenderWorld.Current.ParticleSystems.Remove(this);

    protected override void Update()
    {
        float dt = main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Step(dt * main.simulationSpeed);
    }

    internal override void OnCloned(Component original)
    {
        // The copy starts with no particles and its own random sequence.
        _particles = Array.Empty<Particle>();
        _count = 0;
        _burstFired = Array.Empty<int>();
        _seeded = false;
        _playing = _emitting = _paused = false;
    }

    // ---- control ------------------------------------------------------------------------

    public void Play()
    {
        if (_paused) { _paused = false; return; }
        if (_playing) return;
        EnsureSeed();
        EnsureCapacity();
        _playing = _emitting = true;
        _time = 0;
        _emitCarry = 0;
        _delayLeft = main.startDelay;
        ResetBursts();
    }

    public void Pause() { if (_playing || _count > 0) _paused = true; }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        _playing = _emitting = false;
        _paused = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => _count = 0;

    /// <summary>Advances the system by <paramref name="t"/> seconds now (in steps of at most 1/30 s).</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = false)
    {
        if (restart) { Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear); _seeded = false; Play(); }
        else if (!_playing && _count == 0) Play();
        while (t > 1e-6f)
        {
            float dt = MathF.Min(t, 1f / 30f);
            StepCore(dt);
            t -= dt;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now (even when stopped), as far as the buffer allows.</summary>
    public void Emit(int count)
    {
        EnsureSeed();
        EnsureCapacity();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(0f);
    }

    // ---- particles ----------------------------------------------------------------------

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] into) => GetParticles(into, into.Length, 0);

    public int GetParticles(Particle[] into, int size, int offset = 0)
    {
        ArgumentNullException.ThrowIfNull(into);
        int n = Math.Max(0, Math.Min(Math.Min(size, into.Length), _count - offset));
        Array.Copy(_particles, offset, into, 0, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="particles"/>.</summary>
    public void SetParticles(Particle[] particles, int size, int offset = 0)
    {
        ArgumentNullException.ThrowIfNull(particles);
        EnsureCapacity();
        int n = Math.Max(0, Math.Min(Math.Min(size, particles.Length - offset), _particles.Length));
        Array.Copy(particles, offset, _particles, 0, n);
        _count = n;
    }

    public void SetParticles(Particle[] particles) => SetParticles(particles, particles.Length);

    /// <summary>The live particles (read-only view for the host; no copy).</summary>
    public ReadOnlySpan<Particle> LiveParticles => new(_particles, 0, _count);

    /// <summary>Where a particle position in simulation space lies in the world.</summary>
    public Vector3 ToWorld(Vector3 p)
    {
        var space = SpaceTransform;
        if (space is null) return p;
        return main.scalingMode switch
        {
            ParticleSystemScalingMode.Hierarchy => space.TransformPoint(p),
            ParticleSystemScalingMode.Local => Vector3.Transform(space.localScale * p, space.rotation) + space.position,
            _ => Vector3.Transform(p, space.rotation) + space.position,
        };
    }

    /// <summary>The transform particles are kept relative to, or null in world space.</summary>
    Transform? SpaceTransform => main.simulationSpace switch
    {
        ParticleSystemSimulationSpace.World => null,
        ParticleSystemSimulationSpace.Custom => main.customSimulationSpace ?? transform,
        _ => transform,
    };

    /// <summary>The world box around the live particles (with their size).</summary>
    public Bounds GetWorldBounds()
    {
        if (_count == 0) return new Bounds(transform.position, Vector3.Zero);
        var b = new Bounds(ToWorld(_particles[0].position), Vector3.Zero);
        float size = 0;
        for (int i = 0; i < _count; i++)
        {
            b.Encapsulate(ToWorld(_particles[i].position));
            size = MathF.Max(size, _particles[i].startSize);
        }
        b.Expand(size);
        return b;
    }

    /// <summary>Whether an enabled camera can see any live particle.</summary>
    public bool isVisible
    {
        get
        {
            if (!isActiveAndEnabled || _count == 0) return false;
            var b = GetWorldBounds();
            foreach (var cam in RenderWorld.Current.Cameras)
                if (cam.isActiveAndEnabled && cam.SeesBounds(b)) return true;
            return false;
        }
    }

    // ---- the buffer ---------------------------------------------------------------------

    void EnsureCapacity()
    {
        int max = Math.Max(0, main.maxParticles);
        if (_particles.Length == max) return;
        var next = new Particle[max];
        int keep = Math.Min(_count, max);
        Array.Copy(_particles, next, keep);
        _particles = next;
        _count = keep;
    }
}
