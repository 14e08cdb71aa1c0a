using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Lines read from a KML file's <c>coordinates</c> elements, drawn on the globe as great-circle
/// segments between consecutive (longitude, latitude, altitude) tuples. The KML is first rewritten
/// into a plain XML twin beside it (the <c>kml</c> root lines dropped, ':' turned into '_'); when
/// no twin exists the built-in document is read instead. Every line copies the template line's
/// settings.
/// </summary>
public class UVGGrid : Behaviour
{
    /// <summary>Name of the KML file in the app data folder, with its leading "/".</summary>
    public string kmlFileName = "/PlanetaryGrid.kml";
    /// <summary><see cref="kmlFileName"/> with ".kml" replaced by ".xml"; set by the conversion.</summary>
    public string xmlFileName = "/PlanetaryGrid.xml";
    public float earthRadius = 1f;
    /// <summary>Carries the line renderer whose settings every generated line copies.</summary>
    public SceneObject? LineRendererReference;
    public string NodeListTester = ".//coordinates";
    public XmlDocument? xmlDoc;
    /// <summary>The built-in document used when no XML file exists.</summary>
    public TextAsset? textXml;

    /// <summary>The largest grid file read (bytes); a bigger one is refused with a log line.</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;
    const int PointsPerSegment = 50;
    readonly Vector3[] _segment = new Vector3[PointsPerSegment];

    /// <summary>The app data folder's path joined with <paramref name="fileName"/> (its leading "/" is the separator).</summary>
    public string getPath(string fileName) => AppFolders.Current.DataDir + fileName;

    /// <summary>The path of a grid file, or null (logged) when the name would leave the app data folder.</summary>
    string? Resolve(string fileName) => AppFolders.Current.ResolveData(fileName.TrimStart('/', '\\'));

    /// <summary>Rewrites the KML file as its XML twin; with no KML file nothing is written.</summary>
    public void ConvertKMLToXMLDoc()
    {
        xmlFileName = kmlFileName.Replace(".kml", ".xml");
        var kml = Resolve(kmlFileName);
        var xml = Resolve(xmlFileName);
        if (kml is null || xml is null || !File.Exists(kml)) return;
        if (!FitsCap(kml)) return;
        var sb = new StringBuilder();
        try
        {
            foreach (var line in File.ReadLines(kml, Encoding.UTF8))
            {
                if (line.Contains("<kml", StringComparison.Ordinal) || line.Contains("</kml>", StringComparison.Ordinal)) continue;
                sb.Append(line.Replace(':', '_')).Append(Environment.NewLine);
            }
            AtomicFile.WriteText(xml, sb.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Grid file \"{kmlFileName}\" could not be rewritten: {e.Message}");
        }
    }

    /// <summary>
    /// Loads the XML twin, or the built-in document when there is none. False (with an error log
    /// line) when there is no document or it does not parse.
    /// </summary>
    public bool LoadXMLDoc()
    {
        xmlDoc = null;
        var path = Resolve(xmlFileName);
        string source;
        string text;
        try
        {
            if (path != null && File.Exists(path))
            {
                if (!FitsCap(path)) return false;
                source = xmlFileName;
                text = File.ReadAllText(path, Encoding.UTF8);
            }
            else if (textXml != null)
            {
                source = "built-in " + textXml.name;
                text = textXml.text;
            }
            else
            {
                Log.Error($"Grid document \"{xmlFileName}\" not found, and no built-in one: no grid lines drawn");
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Grid document \"{xmlFileName}\" could not be read: {e.Message}");
            return false;
        }
        var doc = SafeXml.Parse(text, MaxFileBytes, out var error);
        if (doc is null)
        {
            Log.Error($"Grid document \"{source}\" is not readable XML ({error}): no grid lines drawn");
            return false;
        }
        xmlDoc = doc;
        return true;
    }

    /// <summary>Clears the old lines and draws one great-circle segment between every two consecutive tuples.</summary>
    public void GenerateLinesFromXML()
    {
        ClearLineRenderers();
        if (!LoadXMLDoc() || xmlDoc is null) return;
        XmlNodeList? nodes;
        try { nodes = xmlDoc.SelectNodes(NodeListTester); }
        catch (System.Xml.XPath.XPathException e)
        {
            Log.Error($"Grid query \"{NodeListTester}\" is not valid: {e.Message}");
            return;
        }
        if (nodes is null) return;
        var template = LineRendererReference?.GetComponent<LineRenderer>();
        var enumerator = nodes.GetEnumerator();
        try
        {
            var points = new List<Vector3>();
            while (enumerator.MoveNext())
            {
                var node = (XmlNode)enumerator.Current!;
                var tuples = node.InnerText.Trim().Split(' ');
                if (tuples.Length < 2) continue;
                points.Clear();
                foreach (var tuple in tuples)
                {
                    var fields = tuple.Split(',');
                    if (fields.Length < 3)
                    {
                        Log.Error($"Grid coordinates \"{Clip(tuple)}\" are not longitude,latitude,altitude: grid lines stopped");
                        return;
                    }
                    if (!TryNumber(fields[0], out var lon) || !TryNumber(fields[1], out var lat) || !TryNumber(fields[2], out var alt))
                    {
                        Log.Error($"Grid coordinates \"{Clip(tuple)}\" hold a field that is not a number: grid lines stopped");
                        return;
                    }
                    points.Add(new Vector3((float)lat, (float)lon, (float)alt));
                }
                for (int i = 0; i < points.Count - 1; i++)
                    GenerateLatLongLine(earthRadius, points[i].X, points[i + 1].X, points[i].Y, points[i + 1].Y, PointsPerSegment, template);
            }
        }
        finally
        {
            (enumerator as IDisposable)?.Dispose();
        }
    }

    /// <summary>One great-circle segment of <paramref name="numPoints"/> points, both ends included.</summary>
    public LineRenderer GenerateLatLongLine(float radius, double startLat, double endLat, double startLong, double endLong, int numPoints) =>
        GenerateLatLongLine(radius, startLat, endLat, startLong, endLong, numPoints, LineRendererReference?.GetComponent<LineRenderer>());

    LineRenderer GenerateLatLongLine(float radius, double startLat, double endLat, double startLong, double endLong, int numPoints, LineRenderer? template)
    {
        var geo = new GeoLocator();
        var a = geo.getVectorFromLatLong(radius, startLat, startLong);
        var b = geo.getVectorFromLatLong(radius, endLat, endLong);
        Span<Vector3> pts = numPoints <= _segment.Length ? _segment.AsSpan(0, numPoints) : new Vector3[numPoints];
        GlobeLines.GreatCircle(a, b, pts);
        return GlobeLines.NewLineFrom(transform, template, keepWorldPlacement: true, pts);
    }

    public void ClearLineRenderers() => GlobeLines.Clear(sceneObject);

    static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    static string Clip(string s) => s.Length <= 60 ? s : s[..60] + "…";

    static bool FitsCap(string path)
    {
        long length = new FileInfo(path).Length;
        if (length <= MaxFileBytes) return true;
        Log.Error($"Grid file \"{Path.GetFileName(path)}\" is {length} bytes, above the {MaxFileBytes} byte limit: not read");
        return false;
    }
}
