using System.Numerics;

namespace Sonavera.Engine;

public enum ParticleSystemSimulationSpace { Local, World, Custom }

/// <summary>How the transform's scale applies to particles kept in local or custom space.</summary>
public enum ParticleSystemScalingMode
{
    /// <summary>The whole transform of the space (its parents' scale too).</summary>
    Hierarchy,
    /// <summary>Only the space's own local scale.</summary>
    Local,
    /// <summary>No scale: rotation and position only.</summary>
    Shape,
}

/// <summary>Where new particles start, in the emitter's shape space (before the emitter's transform).</summary>
public enum ParticleSystemShapeType
{
    /// <summary>In a ball of <c>radius</c>, moving outwards.</summary>
    Sphere,
    /// <summary>The half of the ball with z ≥ 0, moving outwards.</summary>
    Hemisphere,
    /// <summary>In a disc of <c>radius</c> in the xy plane, moving outwards in the plane.</summary>
    Circle,
    /// <summary>From a disc of <c>radius</c> in the xy plane, moving along +z, spread by <c>angle</c> degrees at the rim.</summary>
    Cone,
    /// <summary>In a box of size <c>scale</c>, moving along +z.</summary>
    Box,
    /// <summary>On a segment from −radius to +radius along x, moving along +y.</summary>
    SingleSidedEdge,
}

public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>A number of particles emitted at a moment of each loop, possibly repeated.</summary>
[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;
    /// <summary>How many times the burst fires per loop; 0 = every <see cref="repeatInterval"/> for ever.</summary>
    public int cycleCount;
    public float repeatInterval;
    public ParticleBurst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time; this.count = count; this.cycleCount = cycleCount; this.repeatInterval = repeatInterval;
    }
}

/// <summary>One live particle. Positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    /// <summary>Seconds left; a particle with none left is removed at the next step.</summary>
    public float remainingLifetime;
    public float startSize;
    public Color startColor;
    /// <summary>Degrees about the view axis (billboards).</summary>
    public float rotation;
    public uint randomSeed;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => startLifetime > 0 ? Math.Clamp(1f - remainingLifetime / startLifetime, 0f, 1f) : 1f;

    /// <summary>The start colour with the system's colour over lifetime applied.</summary>
    public readonly Color GetCurrentColor(ParticleSystem system)
    {
        var col = system.colorOverLifetime;
        return col.enabled ? startColor * col.color.Evaluate(NormalizedAge) : startColor;
    }

    /// <summary>The start size with the system's size over lifetime applied.</summary>
    public readonly float GetCurrentSize(ParticleSystem system)
    {
        var sol = system.sizeOverLifetime;
        return sol.enabled ? startSize * sol.size.Evaluate(NormalizedAge) : startSize;
    }
}

/// <summary>The emitter's main settings.</summary>
[Serializable]
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one loop (emission bursts repeat each loop).</summary>
    public float duration = 5f;
    public bool loop = true;
    public float startDelay;
    public FloatRange startLifetime = 5f;
    public FloatRange startSpeed = 5f;
    public FloatRange startSize = 1f;
    public ColorRange startColor = Color.white;
    /// <summary>Degrees.</summary>
    public FloatRange startRotation = 0f;
    /// <summary>Multiplies the gravity (9.81 downwards in world space).</summary>
    public float gravityModifier;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public Transform? customSimulationSpace;
    public ParticleSystemScalingMode scalingMode = ParticleSystemScalingMode.Local;
    public float simulationSpeed = 1f;
    public bool useUnscaledTime;
    public bool playOnAwake = true;
    public int maxParticles = 1000;
}

[Serializable]
public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second.</summary>
    public FloatRange rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();

    public int burstCount => bursts.Count;
    public void SetBursts(ParticleBurst[] b) { bursts.Clear(); bursts.AddRange(b); }
    public void SetBurst(int index, ParticleBurst b) => bursts[index] = b;
    public ParticleBurst GetBurst(int index) => bursts[index];
}

[Serializable]
public sealed class ParticleShapeModule
{
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    public float radius = 1f;
    /// <summary>Cone spread at the rim, degrees.</summary>
    public float angle = 25f;
    /// <summary>1 = anywhere in the volume, 0 = on the surface only.</summary>
    public float radiusThickness = 1f;
    /// <summary>Degrees of the circle or cone rim used.</summary>
    public float arc = 360f;
    public Vector3 position;
    /// <summary>Euler degrees.</summary>
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;
    /// <summary>0 = along the shape's direction, 1 = a random direction.</summary>
    public float randomDirectionAmount;
}

[Serializable]
public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    public ColorRamp color = new();
}

[Serializable]
public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    public FloatRamp size = new();
}

/// <summary>
/// Particles simulated in the engine: emission over time and in bursts from a shape, a lifetime,
/// speed, size and colour at birth (constant or random between two), gravity, colour and size over
/// lifetime, in local, world or custom space. The random numbers come from a seed, so the same
/// seed gives the same particles. The buffer is sized once to <c>main.maxParticles</c>; steps
/// allocate nothing. The desktop host draws live particles as soft camera-facing sprites,
/// additive by default, without writing depth.
/// </summary>
public sealed class ParticleSystem : Behaviour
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

    // ---- simulation ---------------------------------------------------------------------

    void Step(float dt)
    {
        if (_paused || dt <= 0) return;
        if (!_playing && _count == 0) return;
        StepCore(dt);
    }

    void StepCore(float dt)
    {
        EnsureCapacity();
        // Age, move and drop the dead, keeping the order of the living.
        var gravity = Vector3.Zero;
        if (main.gravityModifier != 0)
        {
            gravity = new Vector3(0, -9.81f * main.gravityModifier, 0);
            var space = SpaceTransform;
            if (space != null) gravity = space.InverseTransformDirection(gravity);
        }
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0) continue;
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            if (w != i) _particles[w] = p;
            w++;
        }
        _count = w;

        if (!_emitting) return;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        float before = _time;
        _time += dt;
        if (emission.enabled)
        {
            float rate = (emission.rateOverTime.IsConstant ? emission.rateOverTime.min : emission.rateOverTime.Evaluate(NextFloat())) * QualitySettings.current.particleRate;
            _emitCarry += MathF.Max(0, rate) * dt;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            // Spread this step's particles over the step, so a steady rate gives an even stream.
            for (int k = 0; k < n && _count < _particles.Length; k++) Spawn(dt * (n - k - 0.5f) / n);
            FireBursts(before, MathF.Min(_time, main.duration));
        }
        if (_time >= main.duration)
        {
            if (main.loop)
            {
                _time -= main.duration <= 0 ? _time : main.duration;
                ResetBursts();
                if (emission.enabled) FireBursts(-1e-6f, _time);
            }
            else
            {
                _emitting = false;
                _playing = false;
            }
        }
    }

    void FireBursts(float from, float to)
    {
        var bursts = emission.bursts;
        if (bursts.Count == 0) return;
        if (_burstFired.Length != bursts.Count) _burstFired = new int[bursts.Count];
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            while (burst.cycleCount == 0 || _burstFired[b] < burst.cycleCount)
            {
                float at = burst.time + _burstFired[b] * MathF.Max(burst.repeatInterval, 1e-3f);
                if (at > to || at > main.duration) break;
                _burstFired[b]++;
                if (at < from) continue;
                for (int i = 0; i < burst.count && _count < _particles.Length; i++) Spawn(to - at);
            }
        }
    }

    void ResetBursts()
    {
        if (_burstFired.Length != emission.bursts.Count) _burstFired = new int[emission.bursts.Count];
        else Array.Clear(_burstFired);
    }

    void Spawn(float preAge)
    {
        SampleShape(out var pos, out var dir);
        float speed = main.startSpeed.Evaluate(NextFloat());
        float life = MathF.Max(1e-4f, main.startLifetime.Evaluate(NextFloat()));
        var p = new Particle
        {
            startLifetime = life,
            remainingLifetime = life - preAge,
            startSize = main.startSize.Evaluate(NextFloat()),
            startColor = main.startColor.Evaluate(NextFloat()),
            rotation = main.startRotation.Evaluate(NextFloat()),
            randomSeed = (uint)(NextU64() >> 32),
        };
        // Shape space → emitter space → simulation space.
        var localPos = pos;
        var localVel = dir * speed;
        if (main.simulationSpace == ParticleSystemSimulationSpace.World || main.simulationSpace == ParticleSystemSimulationSpace.Custom && main.customSimulationSpace != null && main.customSimulationSpace != transform)
        {
            var t = transform;
            var worldPos = main.scalingMode switch
            {
                ParticleSystemScalingMode.Hierarchy => t.TransformPoint(localPos),
                ParticleSystemScalingMode.Local => Vector3.Transform(t.localScale * localPos, t.rotation) + t.position,
                _ => Vector3.Transform(localPos, t.rotation) + t.position,
            };
            var worldVel = t.TransformDirection(localVel);
            if (main.simulationSpace == ParticleSystemSimulationSpace.World) { p.position = worldPos; p.velocity = worldVel; }
            else
            {
                var space = main.customSimulationSpace!;
                p.position = space.InverseTransformPoint(worldPos);
                p.velocity = space.InverseTransformDirection(worldVel);
            }
        }
        else { p.position = localPos; p.velocity = localVel; }
        p.position += p.velocity * preAge;
        if (p.remainingLifetime <= 0) return;
        _particles[_count++] = p;
    }

    void SampleShape(out Vector3 pos, out Vector3 dir)
    {
        var s = shape;
        if (!s.enabled) { pos = Vector3.Zero; dir = Vector3.UnitZ; return; }
        float thick = Math.Clamp(s.radiusThickness, 0f, 1f);
        float arc = Math.Clamp(s.arc, 0f, 360f) * Rotation.Deg2Rad;
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                dir = RandomUnit();
                if (s.shapeType == ParticleSystemShapeType.Hemisphere) dir.Z = MathF.Abs(dir.Z);
                float r = s.radius * (1f - thick + thick * MathF.Cbrt(NextFloat()));
                pos = dir * r;
                break;
            }
            case ParticleSystemShapeType.Circle:
            {
                float a = NextFloat() * arc;
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos = d * s.radius * (1f - thick + thick * MathF.Sqrt(NextFloat()));
                dir = d;
                break;
            }
            case ParticleSystemShapeType.Cone:
            {
                float a = NextFloat() * arc;
                float f = 1f - thick + thick * MathF.Sqrt(NextFloat());
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos = radial * s.radius * f;
                float spread = Math.Clamp(s.angle, 0f, 89.9f) * Rotation.Deg2Rad;
                // At radius 0 the cone still spreads: take a random rim fraction for the direction.
                float df = s.radius > 1e-6f ? f : MathF.Sqrt(NextFloat());
                dir = Vector3.Normalize(radial * MathF.Tan(spread) * df + Vector3.UnitZ);
                break;
            }
            case ParticleSystemShapeType.Box:
                pos = new Vector3(NextFloat() - 0.5f, NextFloat() - 0.5f, NextFloat() - 0.5f) * s.scale;
                dir = Vector3.UnitZ;
                break;
            default: // single-sided edge
                pos = new Vector3((NextFloat() * 2f - 1f) * s.radius, 0, 0);
                dir = Vector3.UnitY;
                break;
        }
        if (s.randomDirectionAmount > 0)
        {
            var blended = Vector3.Lerp(dir, RandomUnit(), Math.Clamp(s.randomDirectionAmount, 0f, 1f));
            dir = blended.LengthSquared() > 1e-12f ? Vector3.Normalize(blended) : dir;
        }
        if (s.shapeType != ParticleSystemShapeType.Box) pos *= s.scale;
        if (s.rotation != Vector3.Zero)
        {
            var q = Rotation.Euler(s.rotation);
            pos = Vector3.Transform(pos, q);
            dir = Vector3.Transform(dir, q);
        }
        pos += s.position;
    }

    // ---- buffers and random numbers -----------------------------------------------------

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

    void EnsureSeed()
    {
        if (_seeded) return;
        uint seed = useAutoRandomSeed ? AutoSeeds.Next(Runtime.Current) : randomSeed;
        _rng = 0x9E3779B97F4A7C15UL ^ (seed * 0xBF58476D1CE4E5B9UL);
        if (_rng == 0) _rng = 1;
        _seeded = true;
    }

    ulong NextU64()
    {
        // xorshift64*: small, fast and the same on every machine.
        var x = _rng;
        x ^= x >> 12; x ^= x << 25; x ^= x >> 27;
        _rng = x;
        return x * 0x2545F4914F6CDD1DUL;
    }

    float NextFloat() => (NextU64() >> 40) * (1f / (1 << 24));

    Vector3 RandomUnit()
    {
        float z = NextFloat() * 2f - 1f;
        float a = NextFloat() * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    sealed class AutoSeeds
    {
        uint _next = 1;
        public static uint Next(Runtime rt) => rt.GetOrAddService(static _ => new AutoSeeds())._next++ * 2654435761u;
    }
}
