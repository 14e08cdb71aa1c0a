using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A web between the particles of the emitter on the same object: late in each frame every
/// particle is joined to the later particles within <see cref="maxDistance"/> (at most
/// <see cref="maxConnections"/> lines each, <see cref="maxLineRenderers"/> in all), each line fading
/// with the distance it spans. Lines are pooled copies of <see cref="lineRendererTemplate"/>,
/// enabled and disabled rather than made and destroyed. Neighbours are found through a grid of
/// cells one link long, so a large cloud costs what its near pairs cost, not all its pairs; the
/// lines come out in the same order as a pass over every pair would give them.
/// </summary>
public class HalvekPlexus : Behaviour
{
    public const string UnsupportedScalingMode = "Unsupported scaling mode '{0}'.";
    /// <summary>Below this many particles every pair is simply tried.</summary>
    const int GridFrom = 48;

    public float maxDistance = 1f;
    public float alphaMaxDistance = 0.8f;
    public int maxConnections = 5;
    public int maxLineRenderers = 100;
    public float widthFromParticle = 0.125f;
    public float colourFromParticle = 1f;
    public float alphaFromParticle = 1f;
    public LineRenderer? lineRendererTemplate;
    public float delay;
    public bool alwaysUpdate;
    public float _alphaMod = 1f;

    public ParticleSystem? particleSystem;
    ParticleMainModule? _main;
    Transform? _transform;
    Particle[] particles = Array.Empty<Particle>();
    Vector3[] particlePositions = Array.Empty<Vector3>();
    Color[] particleColours = Array.Empty<Color>();
    float[] particleSizes = Array.Empty<float>();
    public readonly List<LineRenderer> lineRenderers = new();
    float timer;
    public bool visible;

    // The fade-out's snapshot.
    Particle[] fadeParticles = Array.Empty<Particle>();
    int numParticles;
    Color[] fadeStartColor = Array.Empty<Color>();
    Color[] fadeEndColor = Array.Empty<Color>();
    public float fadePct;
    TweenHandle _fade;

    // The neighbour grid, reused between rebuilds.
    int[] _bucketOf = Array.Empty<int>();
    int[] _bucketStart = Array.Empty<int>();
    int[] _bucketItems = Array.Empty<int>();
    int[] _candidates = Array.Empty<int>();
    int[] _bucketSeen = Array.Empty<int>();
    int[] _fill = Array.Empty<int>();
    readonly int[] _near = new int[27];

    /// <summary>Lines in use after the last rebuild.</summary>
    public int LinesUsed { get; private set; }

    protected override void Start() => Cache();

    void Cache()
    {
        particleSystem ??= GetComponent<ParticleSystem>();
        _main = particleSystem?.main;
        _transform = transform;
    }

    protected override void OnDisable()
    {
        foreach (var l in lineRenderers) if (Alive(l)) l.enabled = false;
    }

    protected override void LateUpdate()
    {
        if (_transform is null) Cache();
        TrimPool();
        if (particleSystem is null) return;
        // Whether a camera sees the cloud costs a pass over it; it only matters when not always updating.
        if (!alwaysUpdate) visible = particleSystem.isVisible;
        if (!alwaysUpdate && !visible) return;
        timer += Time.deltaTime;
        if (timer < delay) return;
        timer = 0f;
        Rebuild();
    }

    void TrimPool()
    {
        int keep = Math.Max(0, maxLineRenderers);
        for (int i = lineRenderers.Count - 1; i >= keep; i--)
        {
            if (Alive(lineRenderers[i])) Destroy(lineRenderers[i].sceneObject);
            lineRenderers.RemoveAt(i);
        }
    }

    /// <summary>Joins the live particles anew.</summary>
    public void Rebuild()
    {
        int used = 0;
        if (maxConnections > 0 && maxLineRenderers > 0 && particleSystem is not null && lineRendererTemplate is not null)
        {
            int n = ReadParticles();
            used = Join(n);
        }
        for (int k = used; k < lineRenderers.Count; k++)
            if (Alive(lineRenderers[k]) && lineRenderers[k].enabled) lineRenderers[k].enabled = false;
        LinesUsed = used;
    }

    int ReadParticles()
    {
        var ps = particleSystem!;
        int max = Math.Max(ps.main.maxParticles, ps.particleCount);
        if (particles.Length < max)
        {
            particles = new Particle[max];
            particlePositions = new Vector3[max];
            particleColours = new Color[max];
            particleSizes = new float[max];
        }
        int n = ps.GetParticles(particles);
        for (int i = 0; i < n; i++)
        {
            particlePositions[i] = ToWorld(ps, particles[i].position);
            particleColours[i] = particles[i].GetCurrentColor(ps);
            particleSizes[i] = particles[i].GetCurrentSize(ps);
        }
        return n;
    }

    /// <summary>A particle position in the world, by the emitter's simulation space and scaling mode.</summary>
    static Vector3 ToWorld(ParticleSystem ps, Vector3 p)
    {
        var main = ps.main;
        Transform? space = main.simulationSpace switch
        {
            ParticleSystemSimulationSpace.World => null,
            ParticleSystemSimulationSpace.Local => ps.transform,
            ParticleSystemSimulationSpace.Custom => main.customSimulationSpace ?? ps.transform,
            _ => throw new InvalidOperationException(string.Format(UnsupportedScalingMode, main.simulationSpace)),
        };
        if (space is null) return p;
        return main.scalingMode switch
        {
            ParticleSystemScalingMode.Hierarchy => space.TransformPoint(p),
            ParticleSystemScalingMode.Local => Vector3.Transform(space.localScale * p, space.rotation) + space.position,
            ParticleSystemScalingMode.Shape => Vector3.Transform(p, space.rotation) + space.position,
            _ => throw new InvalidOperationException(string.Format(UnsupportedScalingMode, main.scalingMode)),
        };
    }

    int Join(int n)
    {
        var template = lineRendererTemplate!;
        float a = alphaMaxDistance, m = maxDistance;
        float a2 = a * a, m2 = m * m;
        var ts = template.startColor;
        var te = template.endColor;
        float tws = template.startWidth * template.widthMultiplier;
        float twe = template.endWidth * template.widthMultiplier;
        bool grid = n >= GridFrom && float.IsFinite(m) && m > 0f && BuildGrid(n, m * 1.0001f);
        int used = 0;
        for (int i = 0; i < n && used < maxLineRenderers; i++)
        {
            var pi = particlePositions[i];
            var ci = particleColours[i];
            float runningAlpha = LerpUnclamped(ts.a, ci.a, alphaFromParticle);
            int lines = 0;
            int count = grid ? Candidates(i, m) : 0;
            int last = grid ? count : n;
            for (int c = grid ? 0 : i + 1; c < last; c++)
            {
                int j = grid ? _candidates[c] : c;
                float s = Vector3.DistanceSquared(pi, particlePositions[j]);
                if (s > m2) continue;
                var lr = LineAt(used);
                if (!lr.enabled) lr.enabled = true;
                lr.SetPosition(0, pi);
                lr.SetPosition(1, particlePositions[j]);
                float f = s <= a2 ? 1f : Sq(1f - (s - a2) / (m2 - a2)) * _alphaMod;
                runningAlpha *= f;
                var cj = particleColours[j];
                lr.startColor = new Color(
                    LerpUnclamped(ts.r, ci.r, colourFromParticle), LerpUnclamped(ts.g, ci.g, colourFromParticle),
                    LerpUnclamped(ts.b, ci.b, colourFromParticle), runningAlpha);
                lr.endColor = new Color(
                    LerpUnclamped(te.r, cj.r, colourFromParticle), LerpUnclamped(te.g, cj.g, colourFromParticle),
                    LerpUnclamped(te.b, cj.b, colourFromParticle), f * LerpUnclamped(te.a, cj.a, alphaFromParticle));
                lr.startWidth = LerpUnclamped(tws, particleSizes[i], widthFromParticle);
                lr.endWidth = LerpUnclamped(twe, particleSizes[j], widthFromParticle);
                used++;
                if (++lines >= maxConnections || used >= maxLineRenderers) break;
            }
        }
        return used;
    }

    static float Sq(float x) => x * x;
    static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The pool's line <paramref name="index"/>, copying the template when the pool is short.</summary>
    LineRenderer LineAt(int index)
    {
        if (index < lineRenderers.Count && Alive(lineRenderers[index])) return lineRenderers[index];
        var copy = Instantiate(lineRendererTemplate!.sceneObject, transform, false);
        copy.SetActive(true);
        var lr = copy.GetComponent<LineRenderer>()!;
        // The widths written to each line already carry the template's multiplier.
        lr.widthMultiplier = 1f;
        lr.useWorldSpace = true;
        if (lr.positionCount < 2) lr.positionCount = 2;
        if (index < lineRenderers.Count) lineRenderers[index] = lr;
        else lineRenderers.Add(lr);
        return lr;
    }

    // ---- the neighbour grid ------------------------------------------------------------------

    bool BuildGrid(int n, float cell)
    {
        int buckets = 1;
        while (buckets < n * 2) buckets <<= 1;
        if (_bucketStart.Length < buckets + 1) { _bucketStart = new int[buckets + 1]; _bucketSeen = new int[buckets]; _fill = new int[buckets]; }
        if (_bucketOf.Length < n) { _bucketOf = new int[particles.Length]; _bucketItems = new int[particles.Length]; _candidates = new int[particles.Length]; }
        float inv = 1f / cell;
        Array.Clear(_bucketStart, 0, buckets + 1);
        for (int i = 0; i < n; i++)
        {
            var p = particlePositions[i] * inv;
            // Far-flung or broken positions: the plain pass is exact for them.
            if (!(MathF.Abs(p.X) < 1e8f && MathF.Abs(p.Y) < 1e8f && MathF.Abs(p.Z) < 1e8f)) return false;
            int b = Bucket((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y), (int)MathF.Floor(p.Z), buckets);
            _bucketOf[i] = b;
            _bucketStart[b + 1]++;
        }
        for (int b = 0; b < buckets; b++) _bucketStart[b + 1] += _bucketStart[b];
        _gridBuckets = buckets;
        _gridInv = inv;
        // Filled in particle order, so each bucket lists its particles in rising index.
        Array.Clear(_bucketSeen, 0, buckets);
        var fill = _fill;
        for (int b = 0; b < buckets; b++) fill[b] = _bucketStart[b];
        for (int i = 0; i < n; i++) _bucketItems[fill[_bucketOf[i]]++] = i;
        return true;
    }

    int _gridBuckets;
    float _gridInv;

    static int Bucket(int x, int y, int z, int buckets)
    {
        unchecked
        {
            int h = x * 73856093 ^ y * 19349663 ^ z * 83492791;
            return h & (buckets - 1);
        }
    }

    /// <summary>The particles after <paramref name="i"/> in its cell and the 26 around it, in rising index.</summary>
    int Candidates(int i, float cell)
    {
        var p = particlePositions[i] * _gridInv;
        int cx = (int)MathF.Floor(p.X), cy = (int)MathF.Floor(p.Y), cz = (int)MathF.Floor(p.Z);
        int nearCount = 0;
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    int b = Bucket(cx + dx, cy + dy, cz + dz, _gridBuckets);
                    // Two neighbouring cells may share a bucket: visit each bucket once per particle.
                    if (_bucketSeen[b] == i + 1) continue;
                    _bucketSeen[b] = i + 1;
                    if (_bucketStart[b + 1] > _bucketStart[b]) _near[nearCount++] = b;
                }
        int count = 0;
        for (int k = 0; k < nearCount; k++)
        {
            int b = _near[k];
            for (int q = _bucketStart[b], end = _bucketStart[b + 1]; q < end; q++)
            {
                int j = _bucketItems[q];
                if (j > i) _candidates[count++] = j;
            }
        }
        new Span<int>(_candidates, 0, count).Sort();
        return count;
    }

    // ---- fading out ------------------------------------------------------------------------

    /// <summary>Fades every particle alive now to transparent over <paramref name="duration"/> seconds, then switches the object off.</summary>
    public void FadeOut(float duration)
    {
        if (particleSystem is null) Cache();
        var ps = particleSystem;
        if (ps is null) { FadedOut(); return; }
        int cap = Math.Max(ps.main.maxParticles, ps.particleCount);
        if (fadeParticles.Length < cap)
        {
            fadeParticles = new Particle[cap];
            fadeStartColor = new Color[cap];
            fadeEndColor = new Color[cap];
        }
        numParticles = ps.GetParticles(fadeParticles);
        for (int i = 0; i < numParticles; i++)
        {
            fadeStartColor[i] = fadeParticles[i].startColor;
            fadeEndColor[i] = fadeParticles[i].startColor.WithAlpha(0f);
        }
        _fade.Cancel();
        _fade = Tween.Value(0f, 1f, duration, UpdatePlexusFade).SetTarget(this).OnComplete(FadedOut);
    }

    public void UpdatePlexusFade(float pct)
    {
        fadePct = pct;
        var ps = particleSystem;
        if (ps is null) return;
        int n = Math.Min(ps.GetParticles(fadeParticles), numParticles);
        for (int i = 0; i < n; i++) fadeParticles[i].startColor = Color.LerpUnclamped(fadeStartColor[i], fadeEndColor[i], pct);
        ps.SetParticles(fadeParticles, n);
    }

    void FadedOut()
    {
        UpdatePlexusFade(1f);
        sceneObject.SetActive(false);
    }
}
