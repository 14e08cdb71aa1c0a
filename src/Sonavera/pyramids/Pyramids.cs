using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The pyramid set: one pyramid per placemark of the saved pyramid file plus the Master pyramid
/// at the north pole, each standing on the globe facing outward, sorted into one object per group.
/// It lists them in the location list, turns clicks on the globe into switching a pyramid on or
/// off, keeps the switched-on pyramids in order, offers the scan-location button for the last one,
/// switches them all on or off, and sets the volume of their tones.
/// <code>
/// Pyramids (this, turned 180° about x once placed)
///   Pyramid Holder          _pyramidHolder
///     &lt;group&gt;             one object per group, at local zero
///       &lt;pyramid&gt;         copies of pyramidPrototype
/// </code>
/// </summary>
public class Pyramids : Behaviour
{
    public const string FileName = "VRN";
    public const string MasterName = "Master";
    public const float MasterLatitude = 90f;
    public const float MasterLongitude = 135f;
    public const string PyramidTag = "LookAtTarget";
    public const string EarthTag = "Earth";

    public static Pyramids? _instance { get => Single<Pyramids>.Value; set => Single<Pyramids>.Value = value; }

    // ---- scene settings -------------------------------------------------------------------------
    /// <summary>The radius at which the pyramids stand.</summary>
    public float earthRadius = GeoLocator.GlobeRadius;
    public string kmlFileName = "/" + FileName + ".kml";
    public string xmlFileName = "/" + FileName + ".xml";
    /// <summary>The node query that selects the placemarks.</summary>
    public string PyramidXMLRoot = PyramidFile.PlacemarkQuery;
    /// <summary>The template copied for every pyramid.</summary>
    public SceneObject? pyramidPrototype;
    /// <summary>The parent of the group objects.</summary>
    public Transform? _pyramidHolder;
    public ScanLocationButton? _scanPyramidButton;

    // ---- run time -------------------------------------------------------------------------------
    /// <summary>Every pyramid of the set.</summary>
    public List<Pyramid> _pyramids = new();
    /// <summary>The switched-on pyramids, in the order they were switched on.</summary>
    public List<Pyramid> _activePyramids = new();
    /// <summary>The pyramid named "Master".</summary>
    public Pyramid? _masterPyramid;
    /// <summary>The pyramid switched on last; kept after it is switched off.</summary>
    public Pyramid? _lastActivatedPyramid { get; private set; }
    /// <summary>The next click on the Earth places the Master pyramid.</summary>
    public bool _placeMasterPyramid;
    /// <summary>The placemarks of the last good load (the Master record first).</summary>
    public List<PyramidData> pyramidDatas = new();
    /// <summary>Materials of the pyramids by tier colour, shared by all of them: (idle, glowing).</summary>
    public Func<int, (Material idle, Material glow)>? _materialsForLevel;

    Quaternion? _unturned;

    /// <summary>Raised after the set has been rebuilt from the file.</summary>
    public event Action? Loaded;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Start()
    {
        if (_pyramids.Count > 0) UpdatePyramidsInUI();
        PyramidAudioPlayer.TweenVolume(0.333f);
    }

    // ---- pyramids beyond the horizon ----------------------------------------------------------------

    /// <summary>
    /// How high a pyramid reaches above the ground, as a share of the radius, for the horizon test:
    /// a pyramid hides once even its top has gone below the horizon seen from the camera.
    /// </summary>
    public const float HorizonMargin = 0.06f;

    /// <summary>
    /// The figures of the pyramids on the far side of the globe are hidden (the globe hides them
    /// anyway, and hundreds of them would cost the frame); they come back as they come round.
    /// The beams of active ones stay: they reach out past the edge of the globe.
    /// </summary>
    protected override void LateUpdate() => HideBeyondHorizon();

    public void HideBeyondHorizon()
    {
        var cam = Camera.main;
        if (cam == null || _pyramids.Count == 0) return;
        var holder = _pyramidHolder ?? transform;
        // The camera in the holder's space, where the globe's centre is the origin.
        if (!Matrix4x4.Invert(holder.localToWorldMatrix, out var toHolder)) return;
        var c = Vector3.Transform(cam.transform.position, toHolder);
        float d = c.Length(), r = earthRadius;
        // A point at height h is seen up to acos(r/d) + acos(r/(r+h)) from the point under the camera.
        float cosLimit = d <= r ? -2f : MathF.Cos(MathF.Acos(r / d) + MathF.Acos(1f / (1f + HorizonMargin)));
        foreach (var p in _pyramids)
        {
            var at = p.transform.localPosition;
            float len = at.Length();
            bool seen = len < 1e-6f || Vector3.Dot(at, c) / (len * d) > cosLimit;
            p.ShowFigure(seen);
        }
    }

    // ---- clicks on the globe ----------------------------------------------------------------------

    protected override void Update()
    {
        if (Input.touchCount < 1) return;
        var touch = Input.GetTouch(0);
        if (touch.phase != TouchPhase.Began) return;
        if (_placeMasterPyramid) PlaceMasterAt(touch.position);
        else HitTest(touch.position);
    }

    void HitTest(Vector2 screen)
    {
        if (UIPointer.IsOverInterface()) return;
        if (!CastFromCamera(screen, out var hit)) return;
        if (hit.sceneObject.CompareTag(PyramidTag)) hit.sceneObject.GetComponentInParent<Pyramid>()?.Activate(false);
    }

    void PlaceMasterAt(Vector2 screen)
    {
        if (UIPointer.IsOverInterface()) return;
        if (!CastFromCamera(screen, out var hit) || !hit.sceneObject.CompareTag(EarthTag)) return;
        var n = hit.point.LengthSquared() > 1e-12f ? Vector3.Normalize(hit.point) : Vector3.UnitY;
        if (_masterPyramid != null)
        {
            var t = _masterPyramid.transform;
            t.position = n * earthRadius;
            t.LookAt(n * (earthRadius + 1));
        }
        _placeMasterPyramid = false;
    }

    static bool CastFromCamera(Vector2 screen, out RaycastHit hit)
    {
        hit = default;
        var cam = Camera.main;
        return cam != null && Physics.Raycast(cam.ScreenPointToRay(screen), out hit);
    }

    // ---- loading ------------------------------------------------------------------------------------

    /// <summary>The app data folder path followed by <paramref name="fileName"/> (which starts with "/").</summary>
    public string getPath(string fileName) => AppFolders.Current.DataDir + fileName;

    public string getPersistentPath(string fileName) => getPath(fileName);

    /// <summary>
    /// Loads and places the set from the saved pyramid file (the packaged copy before the first
    /// download): rewritten to "VRN.xml", parsed, one pyramid per good placemark plus the Master
    /// pyramid. A file that cannot be read or is not XML leaves the set as it was.
    /// </summary>
    public bool LoadPyramidsFromPersistantData()
    {
        Log.Info("Load Pyramids from Persistant Data");
        var kmlPath = RemoteFile.FindCopy(FileName + ".kml");
        Log.Info((kmlPath ?? getPath(kmlFileName)) + " " + (kmlPath != null ? "True" : "False"));
        if (kmlPath is null) return false;

        string kml;
        try
        {
            if (new FileInfo(kmlPath).Length > RemoteFile.MaxBytes)
            {
                Log.Error($"Pyramid file: {kmlPath} is larger than {RemoteFile.MaxBytes} bytes; the pyramids are kept as they were");
                return false;
            }
            kml = File.ReadAllText(kmlPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Pyramid file: {kmlPath} could not be read ({ex.Message}); the pyramids are kept as they were");
            return false;
        }

        var xml = PyramidFile.RewriteKml(kml);
        var xmlPath = AppFolders.Current.ResolveData(xmlFileName.TrimStart('/'));
        if (xmlPath != null) RemoteFile.WriteCopy(xmlPath, xml);
        var doc = PyramidFile.ParseXml(xml, RemoteFile.MaxBytes, out var error);
        if (doc is null)
        {
            Log.Error($"Pyramid file: {Path.GetFileName(kmlPath)} is not readable XML ({error}); the pyramids are kept as they were");
            return false;
        }
        var placemarks = PyramidFile.ReadPlacemarks(doc, PyramidXMLRoot, out error);
        if (placemarks is null)
        {
            Log.Error($"Pyramid file: {error}; the pyramids are kept as they were");
            return false;
        }

        var datas = new List<PyramidData>(placemarks.Count + 1)
        {
            new() { label = MasterName, group = MasterName, latitude = MasterLatitude, longitude = MasterLongitude, level = PyramidData.MasterLevel },
        };
        datas.AddRange(placemarks);
        Build(datas);
        return true;
    }

    /// <summary>Replaces the set with one pyramid per record, placed, grouped and listed.</summary>
    public void Build(List<PyramidData> datas)
    {
        ClearPyramids();
        pyramidDatas = datas;
        _pyramids = new List<Pyramid>(datas.Count);
        _masterPyramid = null;
        // Placement is worked out in the set's unturned frame, whatever its scale is now (the
        // globe may still be growing in).
        _unturned ??= transform.localRotation;
        transform.localRotation = _unturned.Value;
        var geo = new GeoLocator();
        foreach (var d in datas)
        {
            if (pyramidPrototype == null) break;
            var copy = Instantiate(pyramidPrototype);
            copy.SetActive(true);
            var pyramid = copy.GetComponent<Pyramid>();
            if (pyramid == null) { DestroyImmediate(copy); continue; }
            pyramid.InitializeFromData(d);
            if (_materialsForLevel != null)
            {
                var (idle, glow) = _materialsForLevel(d.level);
                pyramid._idleMaterial = idle;
                pyramid._glowMaterial = glow;
                foreach (var r in pyramid._renderers) r.sharedMaterial = idle;
            }
            var group = GroupObject(d.group ?? "");
            var at = geo.getVectorFromLatLong(earthRadius, d.latitude, d.longitude);
            var outward = geo.getVectorFromLatLong(earthRadius + 1, d.latitude, d.longitude);
            var t = copy.transform;
            t.SetParent(group, false);
            t.localPosition = at;
            t.localRotation = LookRotation.From(outward - at, Vector3.UnitY);
            _pyramids.Add(pyramid);
            if (copy.name == MasterName) _masterPyramid = pyramid;
        }
        transform.localRotation = _unturned.Value * Rotation.Euler(180, 0, 0);
        UpdatePyramidsInUI();
        Loaded?.Invoke();
    }

    Transform GroupObject(string group)
    {
        var holder = _pyramidHolder ?? transform;
        foreach (var c in holder.Children)
            if (c.name == group) return c;
        var o = new SceneObject(group, holder);
        o.transform.localPosition = Vector3.Zero;
        return o.transform;
    }

    /// <summary>Destroys every pyramid of the set at once (switching the active ones off first) and empties the list.</summary>
    public void ClearPyramids()
    {
        if (_activePyramids.Count > 0) DeactivatePyramids();
        foreach (var p in GetComponentsInChildren<Pyramid>()) DestroyImmediate(p.sceneObject);
        _pyramids.Clear();
        _masterPyramid = null;
    }

    /// <summary>
    /// Fills the location list: groups in text order, the pyramids of each group by name, the
    /// Master pyramid last.
    /// </summary>
    public void UpdatePyramidsInUI()
    {
        _pyramids = _pyramids.OrderBy(p => p._group ?? "", StringComparer.Ordinal).ToList();
        SearchLocations.ClearLocations();
        Pyramid? master = null;
        int i = 0;
        while (i < _pyramids.Count)
        {
            int j = i;
            var g = _pyramids[i]._group ?? "";
            while (j < _pyramids.Count && (_pyramids[j]._group ?? "") == g) j++;
            if (g == MasterName) master = _pyramids[i];
            else
                foreach (var p in _pyramids.GetRange(i, j - i).OrderBy(p => p.name, StringComparer.Ordinal))
                    SearchLocations.AddLocation(p);
            i = j;
        }
        if (master != null) SearchLocations.AddLocation(master);
    }

    // ---- the active set -----------------------------------------------------------------------------

    /// <summary>A pyramid has switched on: it joins the list and, unless the pyramid scanner runs, the scan-location button offers it.</summary>
    public static void AddToActivePyramids(Pyramid pyramid)
    {
        var s = _instance;
        if (s == null) return;
        s._activePyramids.Add(pyramid);
        if (!PyramidScanner.ScannerActive()) s._scanPyramidButton?.Show(pyramid.name);
        s._lastActivatedPyramid = pyramid;
    }

    /// <summary>A pyramid is switching off; with none left on, the pyramid intention and the scan-location button go.</summary>
    public static void RemoveFromActivePyramids(Pyramid pyramid)
    {
        var s = _instance;
        if (s == null) return;
        s._activePyramids.Remove(pyramid);
        if (s._activePyramids.Count > 0) return;
        IntentionManager.HideAndClearIntention(IntentionType.AQUA_PLASMA_PYRAMIDS);
        s._scanPyramidButton?.Hide();
    }

    /// <summary>Switches every active pyramid off at once and stops all pyramid tones.</summary>
    public static void DeactivatePyramids()
    {
        var s = _instance;
        if (s == null) return;
        foreach (var p in s._activePyramids.ToArray()) p.DeActivateInstant();
        s._activePyramids.Clear();
        PyramidAudioPlayer.StopAllPlaying();
        IntentionManager.HideAndClearIntention(IntentionType.AQUA_PLASMA_PYRAMIDS);
        s._scanPyramidButton?.Hide();
    }

    /// <summary>Switches every pyramid on; without an intention the prompt asks for one first and then does it.</summary>
    public void ActivatePyramids()
    {
        if (IntentionManager.IsIntentionSet())
            foreach (var p in _pyramids) p.ActivateIfInactive();
        else IntentionManager.SetAnIntention(IntentionType.AQUA_PLASMA_PYRAMIDS, ActivatePyramids);
    }

    /// <summary>The next click on the Earth moves the Master pyramid there.</summary>
    public void PlaceMasterPyramid()
    {
        VireVodizod.PlayRandomOpenButton();
        _placeMasterPyramid = true;
    }

    /// <summary>The scan-location button's press: fly to the last switched-on pyramid, zoom in, scan there.</summary>
    public void ActivatePyramidScannerOnLastLocation()
    {
        var p = _lastActivatedPyramid;
        if (p == null) return;
        CameraControl.LookAtLatLong(p._lat - Pyramid.FlightLatitudeOffset, p._lon);
        CameraControl.ZoomIn(88, 1, 0);
        PyramidScanner.ActivateScannerAtLocation(p.transform);
    }

    public static void EnablePyramidSounds() => PyramidAudioPlayer.TweenVolume(0.333f);

    public static void DisablePyramidSounds() => PyramidAudioPlayer.TweenVolume(0f);
}
