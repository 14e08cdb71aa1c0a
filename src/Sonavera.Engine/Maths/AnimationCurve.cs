namespace Sonavera.Engine;

/// <summary>One key of a curve: a value at a time with the slopes on its left and right.</summary>
public struct Keyframe : IEquatable<Keyframe>
{
    public float time;
    public float value;
    /// <summary>Slope (value per unit of time) arriving at the key from the left.</summary>
    public float inTangent;
    /// <summary>Slope leaving the key to the right.</summary>
    public float outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }

    public readonly bool Equals(Keyframe o) => time == o.time && value == o.value && inTangent == o.inTangent && outTangent == o.outTangent;
    public override readonly bool Equals(object? o) => o is Keyframe k && Equals(k);
    public override readonly int GetHashCode() => HashCode.Combine(time, value, inTangent, outTangent);
    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);
    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);
    public override readonly string ToString() => FormattableString.Invariant($"({time}, {value}, {inTangent}, {outTangent})");
}

/// <summary>
/// A curve through keys sorted by time, evaluated by cubic Hermite interpolation between
/// neighbouring keys. Before the first key it holds the first value, after the last the last
/// value; an empty curve reads 0. An infinite tangent on either side of a segment makes it a step
/// (the left key's value is held up to the right key).
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] _keys;
    int _count;
    bool _readOnly;
    // Per segment i (keys i and i + 1): the Hermite cubic as a·s³ + b·s² + c·s + d, and 1/dt.
    // Rebuilt on every change, so evaluation only reads (the shared curves are read from many threads).
    float[] _coef = Array.Empty<float>();

    public AnimationCurve() { _keys = Array.Empty<Keyframe>(); }

    /// <summary>A curve through the given keys (sorted by time; the array is copied).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        _count = _keys.Length;
        SortKeys();
        Rebuild();
    }

    /// <summary>A copy of the keys; setting replaces them (sorted by time).</summary>
    public Keyframe[] keys
    {
        get
        {
            var copy = new Keyframe[_count];
            Array.Copy(_keys, copy, _count);
            return copy;
        }
        set
        {
            CheckWritable();
            _keys = value is null ? Array.Empty<Keyframe>() : (Keyframe[])value.Clone();
            _count = _keys.Length;
            SortKeys();
            Rebuild();
        }
    }

    public int length => _count;

    public Keyframe this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _keys[index];
        }
    }

    /// <summary>True for the shared named curves of <see cref="Easing"/>, which cannot be changed.</summary>
    public bool IsReadOnly => _readOnly;

    internal AnimationCurve Freeze() { _readOnly = true; return this; }

    /// <summary>Adds a key with flat tangents; its index, or −1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key in time order; its index, or −1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        CheckWritable();
        int i = Lower(key.time);
        if (i < _count && _keys[i].time == key.time) return -1;
        if (_count == _keys.Length) Array.Resize(ref _keys, Math.Max(4, _count * 2));
        Array.Copy(_keys, i, _keys, i + 1, _count - i);
        _keys[i] = key;
        _count++;
        Rebuild();
        return i;
    }

    /// <summary>Replaces the key at <paramref name="index"/> and returns where it now stands in time order.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        CheckWritable();
        RemoveKey(index);
        int i = AddKey(key);
        return i;
    }

    public void RemoveKey(int index)
    {
        CheckWritable();
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        Array.Copy(_keys, index + 1, _keys, index, _count - index - 1);
        _count--;
        Rebuild();
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        int n = _count;
        if (n == 0) return 0f;
        var k = _keys;
        if (!(time > k[0].time)) return k[0].value;          // also NaN
        if (time >= k[n - 1].time) return k[n - 1].value;
        // The segment [k[i], k[i + 1]] that holds time: i is the last key at or before it. Few keys:
        // count them without branches (tween progress jumps about, so branches would mispredict).
        int i = 0;
        if (n <= 10)
        {
            for (int j = 1; j < n - 1; j++) i += time >= k[j].time ? 1 : 0;
        }
        else
        {
            int hi = n - 1;
            while (hi - i > 1)
            {
                int mid = (i + hi) >> 1;
                if (k[mid].time <= time) i = mid; else hi = mid;
            }
        }
        var c = _coef;
        int o = i * 5;
        float s = (time - k[i].time) * c[o + 4];
        return ((c[o] * s + c[o + 1]) * s + c[o + 2]) * s + c[o + 3];
    }

    /// <summary>
    /// Expands each segment's Hermite form h00·v0 + h10·m0 + h01·v1 + h11·m1 (m = dt · tangent) into
    /// powers of s: (2v0 + m0 − 2v1 + m1)s³ + (−3v0 − 2m0 + 3v1 − m1)s² + m0·s + v0.
    /// </summary>
    void Rebuild()
    {
        int segs = Math.Max(0, _count - 1);
        if (_coef.Length < segs * 5) _coef = new float[segs * 5];
        for (int i = 0; i < segs; i++)
        {
            ref readonly var k0 = ref _keys[i];
            ref readonly var k1 = ref _keys[i + 1];
            float dt = k1.time - k0.time;
            int o = i * 5;
            if (dt <= 0f || float.IsInfinity(k0.outTangent) || float.IsInfinity(k1.inTangent))
            {
                // A zero-length segment is never inside; a stepped one holds its left value.
                _coef[o] = _coef[o + 1] = _coef[o + 2] = 0f;
                _coef[o + 3] = dt <= 0f ? k1.value : k0.value;
                _coef[o + 4] = 0f;
                continue;
            }
            float v0 = k0.value, v1 = k1.value, m0 = dt * k0.outTangent, m1 = dt * k1.inTangent;
            _coef[o] = 2f * v0 + m0 - 2f * v1 + m1;
            _coef[o + 1] = -3f * v0 - 2f * m0 + 3f * v1 - m1;
            _coef[o + 2] = m0;
            _coef[o + 3] = v0;
            _coef[o + 4] = 1f / dt;
        }
    }

    /// <summary>The straight line from (t0, v0) to (t1, v1): both tangents are its slope.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>The smooth step from (t0, v0) to (t1, v1): flat tangents at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>A flat curve of <paramref name="value"/> from t0 to t1.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    int Lower(float time)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].time < time) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    void SortKeys()
    {
        // Stable insertion sort: key lists are short and usually sorted already.
        for (int i = 1; i < _count; i++)
        {
            var key = _keys[i];
            int j = i - 1;
            while (j >= 0 && _keys[j].time > key.time) { _keys[j + 1] = _keys[j]; j--; }
            _keys[j + 1] = key;
        }
    }

    void CheckWritable()
    {
        if (_readOnly) throw new InvalidOperationException("This easing curve is shared and cannot be changed; copy it with new AnimationCurve(curve.keys).");
    }
}
