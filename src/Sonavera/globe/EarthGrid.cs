using System.Collections;
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A graticule: meridians and parallels of latitude and longitude, one line object per line under
/// this object, placed by <see cref="GeoLocator"/> so they agree with everything else on the globe.
/// Lines run in latitude and longitude (not along great circles) and stop one step short of their
/// end coordinates.
/// </summary>
public class EarthGrid : Behaviour
{
    public float earthRadius = 1f;
    public double startLatitude = 0;
    public double maxLatitude = 180;
    public double latitudeIncrement = 30;
    public double startLongitude = 0;
    public double maxLongitude = 180;
    public double longitudeIncrement = 30;
    public Material? LineRendererMaterial;
    /// <summary>Width of the generated lines (scene units).</summary>
    public float _lineWidth = 0.1f;

    const double Edge = 1e-9;
    const int PointsPerLine = 100;
    Vector3[] _buffer = Array.Empty<Vector3>();

    /// <summary>Builds every meridian, then every parallel.</summary>
    public void GenerateLines()
    {
        int nLon = (int)((maxLongitude - startLongitude) / longitudeIncrement);
        for (int k = 0; k < nLon; k++)
        {
            double lon = startLongitude + longitudeIncrement * k;
            GenerateLatLongLine(earthRadius, startLatitude + Edge, maxLatitude - Edge, lon, lon, PointsPerLine);
        }
        int nLat = (int)((maxLatitude - startLatitude) / latitudeIncrement);
        for (int k = 0; k < nLat; k++)
        {
            double lat = startLatitude + latitudeIncrement * k;
            GenerateLatLongLine(earthRadius, lat, lat, startLongitude + Edge, maxLongitude - Edge, PointsPerLine);
        }
    }

    /// <summary>
    /// One line of <paramref name="numPoints"/> points interpolated in latitude and longitude; point i
    /// lies at the fraction i / numPoints, so the last is one step before the end coordinates.
    /// </summary>
    public LineRenderer GenerateLatLongLine(float radius, double startLat, double endLat, double startLong, double endLong, int numPoints)
    {
        if (_buffer.Length < numPoints) _buffer = new Vector3[numPoints];
        var geo = new GeoLocator();
        for (int i = 0; i < numPoints; i++)
        {
            double f = i / (double)numPoints;
            _buffer[i] = geo.getVectorFromLatLong(radius, startLat + (endLat - startLat) * f, startLong + (endLong - startLong) * f);
        }
        var go = new SceneObject(GlobeLines.LineName);
        go.transform.SetParent(transform, worldPositionStays: true);
        var lr = go.AddComponent<LineRenderer>();
        // Points stay in the grid's own frame, so they turn with the globe content.
        lr.useWorldSpace = false;
        lr.startWidth = lr.endWidth = _lineWidth;
        lr.sharedMaterial = LineRendererMaterial;
        lr.positionCount = numPoints;
        lr.SetPositions(new ReadOnlySpan<Vector3>(_buffer, 0, numPoints));
        return lr;
    }

    public void ClearLineRenderers() => GlobeLines.Clear(sceneObject);

    /// <summary>Waits for the end of the frame, then clears the lines.</summary>
    public IEnumerator CLatLongLineSetup()
    {
        yield return Wait.EndOfFrame;
        ClearLineRenderers();
    }
}
