using System.Numerics;
using System.Text;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The lines drawn on the globe, under the main flow's grid object:
/// <code>
/// Globe Grid                 (GlobeGrid: shown or hidden by the "Grid lines" setting, kept)
///   Geo Content              the globe content's frame: turned half a turn about x after the lines are made
///     Graticule              EarthGrid: meridians and parallels every 30°
///     Planetary Grid         UVGGrid: the packaged (or the user's own) grid KML
///     Icosahedron            MeshToGlobalMap: the icosahedron's edges, drawn on its first frame
///   Line Templates           (inactive) the template lines the generated lines copy
/// </code>
/// A user's own grid: a KML file named "PlanetaryGrid.kml" in the app data folder replaces the
/// packaged one (it is rewritten to "PlanetaryGrid.xml" beside it at start-up).
/// </summary>
public class GlobeGrid : Behaviour
{
    public const string ShowKey = "Settings.GridLines";
    public const string PackagedKmlPath = "grids/PlanetaryGrid.kml";
    /// <summary>Longitude (degrees east) of the icosahedron's turn, as the packaged grid was made.</summary>
    public const float IcosahedronLongitude = 31.1342f;

    static GlobeGrid? _instance { get => Single<GlobeGrid>.Value; set => Single<GlobeGrid>.Value = value; }
    public static GlobeGrid? instance => _instance;

    public EarthGrid? _graticule;
    public UVGGrid? _planetaryGrid;
    public MeshToGlobalMap? _icosahedron;

    protected override void Awake()
    {
        _instance = this;
        sceneObject.SetActive(IsShown);
    }

    protected override void OnDestroy() { if (_instance == this) _instance = null; }

    /// <summary>Whether the grid lines are shown (the stored choice; on unless switched off).</summary>
    public static bool IsShown => StoredSettings.GetInt(ShowKey, 1) != 0;

    /// <summary>Shows or hides the grid lines and remembers the choice.</summary>
    public static void SetShown(bool shown)
    {
        StoredSettings.SetInt(ShowKey, shown ? 1 : 0);
        StoredSettings.Save();
        _instance?.sceneObject.SetActive(shown);
    }

    /// <summary>Builds the grid lines under <paramref name="parent"/> on a globe of <paramref name="globeRadius"/>.</summary>
    public static GlobeGrid Build(Transform parent, float globeRadius)
    {
        var root = new SceneObject("Globe Grid", parent);
        var content = new SceneObject("Geo Content", root.transform);
        var templates = new SceneObject("Line Templates", root.transform);
        templates.SetActive(false);

        var graticuleMaterial = new Material(ShaderKind.Additive) { name = "Graticule", color = UIPalette.Accent.WithAlpha(0.24f) };
        var gridTemplate = Template(templates.transform, "Grid Line", new Material(ShaderKind.Additive) { name = "Planetary Grid", color = UIPalette.Amethyst.WithAlpha(0.3f) }, 0.16f);
        var figureTemplate = Template(templates.transform, "Figure Line", new Material(ShaderKind.Additive) { name = "Icosahedron", color = UIPalette.Gold.WithAlpha(0.38f) }, 0.2f);
        // The globe hides the lines' far side: those parts are left out of the drawing (the lines
        // made from the templates take it with their settings).
        foreach (var l in new[] { gridTemplate, figureTemplate }) { l.occluder = content.transform; l.occluderRadius = globeRadius * OccluderShare; }

        var graticule = new SceneObject("Graticule", content.transform).AddComponent<EarthGrid>(g =>
        {
            g.earthRadius = globeRadius * 1.004f;
            // Meridians pole to pole and parallels all the way round: lines stop one step (1/100)
            // short of their end coordinates, so the ends are set that much further on.
            g.startLatitude = -90;
            g.maxLatitude = -90 + 180 / 0.99;
            g.latitudeIncrement = 30;
            g.startLongitude = -180;
            g.maxLongitude = -180 + 360 / 0.99;
            g.longitudeIncrement = 30;
            g.LineRendererMaterial = graticuleMaterial;
            g._lineWidth = 0.18f;
        });
        graticule.GenerateLines();

        var planetary = new SceneObject("Planetary Grid", content.transform).AddComponent<UVGGrid>(u =>
        {
            u.kmlFileName = "/PlanetaryGrid.kml";
            u.earthRadius = globeRadius * 1.006f;
            u.LineRendererReference = gridTemplate.sceneObject;
            u.textXml = PackagedGridXml();
        });
        planetary.ConvertKMLToXMLDoc();
        planetary.GenerateLinesFromXML();

        var figure = new SceneObject("Icosahedron", content.transform).AddComponent<MeshToGlobalMap>(m =>
        {
            m._geometryMesh = Icosahedron(Rotation.Euler(0, IcosahedronLongitude, 0));
            m._earthRadius = globeRadius * 1.008f;
            m.LineRendererReference = figureTemplate;
        });

        // The generated lines sit in the content's frame (north on -y); a half turn puts north up.
        content.transform.localRotation = Rotation.Euler(180, 0, 0);
        foreach (var l in graticule.GetComponentsInChildren<LineRenderer>(includeInactive: true)) { l.occluder = content.transform; l.occluderRadius = globeRadius * OccluderShare; }
        return root.AddComponent<GlobeGrid>(g => { g._graticule = graticule; g._planetaryGrid = planetary; g._icosahedron = figure; });
    }

    /// <summary>
    /// The share of the globe's radius taken as hiding the grid lines behind it: a little inside,
    /// as the globe's mesh lies within the true sphere between its vertices.
    /// </summary>
    const float OccluderShare = 0.99f;

    static LineRenderer Template(Transform parent, string name, Material material, float width) =>
        new SceneObject(name, parent).AddComponent<LineRenderer>(l =>
        {
            l.useWorldSpace = false;
            l.startWidth = l.endWidth = width;
            l.sharedMaterial = material;
        });

    /// <summary>The packaged grid KML rewritten the grid's way, as the built-in document (null, logged, when missing).</summary>
    static TextAsset? PackagedGridXml()
    {
        var path = AppFolders.Current.ResolveAsset(PackagedKmlPath);
        if (path is null || !File.Exists(path))
        {
            Log.Warning($"The packaged grid \"{PackagedKmlPath}\" is missing");
            return null;
        }
        if (new FileInfo(path).Length > UVGGrid.MaxFileBytes)
        {
            Log.Error($"The packaged grid \"{PackagedKmlPath}\" is above the {UVGGrid.MaxFileBytes} byte limit: not read");
            return null;
        }
        var sb = new StringBuilder();
        foreach (var line in File.ReadLines(path, Encoding.UTF8))
        {
            if (line.Contains("<kml", StringComparison.Ordinal) || line.Contains("</kml>", StringComparison.Ordinal)) continue;
            sb.Append(line.Replace(':', '_')).Append('\n');
        }
        return new TextAsset("/PlanetaryGrid.xml", sb.ToString());
    }

    /// <summary>The standard icosahedron (vertices (0, ±1, ±g), (±1, ±g, 0), (±g, 0, ±1)) turned by <paramref name="turn"/>.</summary>
    public static Mesh Icosahedron(Quaternion turn)
    {
        float g = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>();
        foreach (var s1 in new[] { -1f, 1f })
            foreach (var s2 in new[] { -1f, 1f })
            {
                v.Add(new Vector3(0, s1, s2 * g));
                v.Add(new Vector3(s1, s2 * g, 0));
                v.Add(new Vector3(s1 * g, 0, s2));
            }
        var verts = v.Select(p => Vector3.Transform(p, turn)).ToArray();
        // Faces: every three vertices pairwise at edge length 2.
        var tris = new List<int>();
        for (int a = 0; a < 12; a++)
            for (int b = a + 1; b < 12; b++)
                for (int c = b + 1; c < 12; c++)
                    if (IsEdge(v[a], v[b]) && IsEdge(v[b], v[c]) && IsEdge(v[a], v[c])) { tris.Add(a); tris.Add(b); tris.Add(c); }
        var mesh = new Mesh("Icosahedron") { vertices = verts };
        mesh.triangles = tris.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    static bool IsEdge(Vector3 a, Vector3 b) => MathF.Abs(Vector3.DistanceSquared(a, b) - 4f) < 1e-3f;
}
