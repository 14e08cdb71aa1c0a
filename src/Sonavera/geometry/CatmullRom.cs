using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A Catmull–Rom curve through the positions of <see cref="controlPointsList"/>. In the
/// development view (<see cref="_previewLine"/>, when set) each segment is drawn as ten straight
/// pieces in white; segments that need a neighbour from the other end of the list are drawn only
/// when <see cref="isLooping"/> is set.
/// </summary>
public class CatmullRom : Behaviour
{
    public const int PiecesPerSegment = 10;

    public Transform[] controlPointsList = Array.Empty<Transform>();
    public bool isLooping = true;
    /// <summary>The line the development view draws the curve into; no view when unset.</summary>
    public LineRenderer? _previewLine;

    readonly List<Vector3> _preview = new();

    /// <summary>The curve between <paramref name="p1"/> and <paramref name="p2"/> at <paramref name="t"/>, with neighbours <paramref name="p0"/> and <paramref name="p3"/>.</summary>
    public static Vector3 GetCatmullRomPosition(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3) => Spline.CatmullRom(t, p0, p1, p2, p3);

    /// <summary>A neighbour index taken round the ends: −1 is the last, the count is 0, the count + 1 is 1.</summary>
    public int ClampListPos(int pos)
    {
        int n = controlPointsList.Length;
        if (pos < 0) pos = n - 1;
        if (pos > n) pos = 1;
        else if (pos > n - 1) pos = 0;
        return pos;
    }

    /// <summary>Whether segment <paramref name="i"/> is drawn: it needs a wrapped neighbour at the first and the last two.</summary>
    public bool DrawsSegment(int i)
    {
        int n = controlPointsList.Length;
        if (n < 2) return false;
        bool wraps = i == 0 || i == n - 2 || i == n - 1;
        return !wraps || isLooping;
    }

    /// <summary>The ten end points of segment <paramref name="i"/> (t = 0.1 … 1.0), after its start point.</summary>
    public void SegmentPoints(int i, List<Vector3> into)
    {
        var p0 = controlPointsList[ClampListPos(i - 1)].position;
        var p1 = controlPointsList[i].position;
        var p2 = controlPointsList[ClampListPos(i + 1)].position;
        var p3 = controlPointsList[ClampListPos(i + 2)].position;
        for (int k = 1; k <= PiecesPerSegment; k++) into.Add(GetCatmullRomPosition(k / (float)PiecesPerSegment, p0, p1, p2, p3));
    }

    protected override void LateUpdate()
    {
        if (_previewLine is null) return;
        _preview.Clear();
        // The drawn segments are one connected run (the skipped ones are at the ends), so one line holds them.
        for (int i = 0; i < controlPointsList.Length; i++)
        {
            if (!DrawsSegment(i)) continue;
            if (_preview.Count == 0) _preview.Add(controlPointsList[i].position);
            SegmentPoints(i, _preview);
        }
        _previewLine.useWorldSpace = true;
        _previewLine.startColor = _previewLine.endColor = Color.white;
        _previewLine.positionCount = _preview.Count;
        _previewLine.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_preview));
    }
}
