using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Keeps the ping's points on the switched-on pyramids, in the order they were switched on, a
/// little above the ground: the ping travels the loop of active sites along great-circle arcs.
/// </summary>
public class PyramidPingLines : Behaviour
{
    public LinePingSystem? _ping;
    /// <summary>Height of the path above the globe's surface, scene units.</summary>
    public float _lift = 0.8f;
    public float _globeRadius = GeoLocator.GlobeRadius;

    readonly List<Pyramid> _synced = new();
    readonly List<Vector3> _points = new();

    protected override void Update()
    {
        var active = Pyramids._instance?._activePyramids;
        if (_ping == null || active == null) return;
        // A hidden and shown again ping has stopped its loop: the same points start it again.
        if (Same(active) && (_ping.IsRunning || _points.Count < 2)) return;
        _synced.Clear();
        _points.Clear();
        foreach (var p in active)
        {
            if (p == null || p.IsDestroyed) continue;
            _synced.Add(p);
            _points.Add(Vector3Ex.Normalized(p.transform.position) * (_globeRadius + _lift));
        }
        _ping.SetPoints(_points);
    }

    bool Same(List<Pyramid> active)
    {
        if (active.Count != _synced.Count) return false;
        for (int i = 0; i < active.Count; i++) if (!ReferenceEquals(active[i], _synced[i])) return false;
        return true;
    }
}
