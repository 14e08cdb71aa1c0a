using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// One ring of slices of a <see cref="SliceRings"/> figure (a data asset of the visual scenes):
/// how many arc-shaped slices, where they lie, how the ring turns and the gradient its slices
/// cycle through.
/// </summary>
public class SliceRing
{
    public int _slices = 12;
    public float _innerRadius = 20f;
    public float _outerRadius = 24f;
    /// <summary>Share of each slice's section left empty, 0..0.95.</summary>
    public float _gap = 0.15f;
    /// <summary>Depth of the ring along the figure's z axis.</summary>
    public float _z;
    /// <summary>Turn of the whole ring, in slice sections (0.5 = half a section).</summary>
    public float _rotationOffset;
    /// <summary>Continuous turn, degrees per second (negative: the other way).</summary>
    public float _degreesPerSecond = 4f;
    /// <summary>The gradient the slices cycle through.</summary>
    public Color[] _colors = { UIPalette.Accent, UIPalette.GroupBlue, UIPalette.Amethyst };
    /// <summary>Seconds to pass once through the gradient.</summary>
    public float _cyclePeriod = 12f;
    /// <summary>Gradient offset from one slice to the next (1 = a whole cycle over the ring).</summary>
    public float _sliceShift = 1f;
    /// <summary>Brightness of the ring, 0..1.</summary>
    public float _intensity = 0.8f;
}
