using System.Globalization;
using System.Text.Json;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>A place as an IP geolocation reply names it: "city", "lat", "lon".</summary>
public class LocationInfo
{
    public string city = "";
    public float lat;
    public float lon;

    /// <summary>Fills a record from a JSON object with the keys "city", "lat" and "lon" (others ignored); null for text that is not such an object.</summary>
    public static LocationInfo? CreateFromJSON(string jsonString)
    {
        try
        {
            using var doc = JsonDocument.Parse(jsonString);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var info = new LocationInfo();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "city" when p.Value.ValueKind == JsonValueKind.String: info.city = p.Value.GetString() ?? ""; break;
                    case "lat" when p.Value.ValueKind == JsonValueKind.Number: info.lat = p.Value.GetSingle(); break;
                    case "lon" when p.Value.ValueKind == JsonValueKind.Number: info.lon = p.Value.GetSingle(); break;
                }
            }
            return info;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>
/// The user's own location: latitude and longitude typed by the user (or given on the command
/// line as --HomeLatitude=… --HomeLongitude=…), kept in the stored settings. No lookup goes to
/// the network. <see cref="GotoMyLocation"/> flies the camera there.
/// </summary>
public class LocationManager : Behaviour
{
    public const string LatitudeKey = "HomeLatitude";
    public const string LongitudeKey = "HomeLongitude";
    public const string Title = "My Location";
    public const string NotSetBody = "Type your latitude and longitude under My Location first.";
    public const string BadLatitudeBody = "The latitude must be a number from -90 to 90 (degrees, north positive).";
    public const string BadLongitudeBody = "The longitude must be a number from -180 to 180 (degrees, east positive).";

    static LocationManager? _instance { get => Single<LocationManager>.Value; set => Single<LocationManager>.Value = value; }
    public static LocationManager? instance => _instance;

    public InputField? _latitudeField;
    public InputField? _longitudeField;

    protected override void Awake()
    {
        _instance = this;
        // Values given on the command line (or in the configuration) become the stored location.
        var cfg = AppConfig.Current;
        if (cfg.HasKey(LatitudeKey) || cfg.HasKey(LongitudeKey))
        {
            var lat = cfg.GetString(LatitudeKey);
            var lon = cfg.GetString(LongitudeKey);
            var problem = Validate(lat, lon, out float la, out float lo);
            if (problem is null) Store(la, lo);
            else Log.Error($"My location from the configuration is not used: {problem}");
        }
    }

    protected override void Start() => ShowStored();

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The stored location, if there is one.</summary>
    public static bool TryGetHome(out float latitude, out float longitude)
    {
        latitude = longitude = 0;
        if (!StoredSettings.HasKey(LatitudeKey) || !StoredSettings.HasKey(LongitudeKey)) return false;
        latitude = StoredSettings.GetFloat(LatitudeKey);
        longitude = StoredSettings.GetFloat(LongitudeKey);
        return true;
    }

    /// <summary>Null when both texts are numbers in range (invariant culture: a point for decimals), else what is wrong.</summary>
    public static string? Validate(string latitude, string longitude, out float lat, out float lon)
    {
        lon = 0;
        if (!float.TryParse(latitude.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out lat) || !float.IsFinite(lat) || lat < -90 || lat > 90)
            return BadLatitudeBody;
        if (!float.TryParse(longitude.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out lon) || !float.IsFinite(lon) || lon < -180 || lon > 180)
            return BadLongitudeBody;
        return null;
    }

    static void Store(float lat, float lon)
    {
        StoredSettings.SetFloat(LatitudeKey, lat);
        StoredSettings.SetFloat(LongitudeKey, lon);
        StoredSettings.Save();
    }

    /// <summary>Stores what is typed in the two fields; a bad value is explained in the popup and nothing is stored.</summary>
    public void SaveTypedLocation()
    {
        var problem = Validate(_latitudeField?.text ?? "", _longitudeField?.text ?? "", out float lat, out float lon);
        if (problem != null)
        {
            PopupManager.ShowPopup(Title, problem, true);
            return;
        }
        Store(lat, lon);
        Log.Info($"My location stored: {lat.ToString(CultureInfo.InvariantCulture)} {lon.ToString(CultureInfo.InvariantCulture)}");
        ShowStored();
    }

    /// <summary>Flies the camera over the stored location; without one, the popup says how to set it.</summary>
    public void GotoMyLocation()
    {
        if (!TryGetHome(out float lat, out float lon))
        {
            PopupManager.ShowPopup(Title, NotSetBody, true);
            return;
        }
        CameraControl.LookAtLatLong(lat, lon);
    }

    void ShowStored()
    {
        if (!TryGetHome(out float lat, out float lon)) return;
        _latitudeField?.SetTextWithoutNotify(lat.ToString(CultureInfo.InvariantCulture));
        _longitudeField?.SetTextWithoutNotify(lon.ToString(CultureInfo.InvariantCulture));
    }
}
