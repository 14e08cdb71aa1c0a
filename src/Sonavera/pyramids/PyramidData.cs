using System.Globalization;

namespace Sonavera;

/// <summary>One placemark of the pyramid file: where a pyramid stands, its group and its tier.</summary>
public class PyramidData
{
    public enum MetaTag { None = 0, Server = 1, Zerazireva = 2 }

    /// <summary>The tier number of the Master pyramid (a tier of 0 in the file means it).</summary>
    public const int MasterLevel = int.MaxValue;

    /// <summary>The display name.</summary>
    public string label = "";
    /// <summary>Degrees, north and east positive.</summary>
    public float latitude;
    public float longitude;
    /// <summary>The tier number.</summary>
    public int level;
    public string? group;
    public MetaTag _metaTag;

    public override string ToString()
        => label + " " + latitude.ToString(CultureInfo.InvariantCulture) + " " + longitude.ToString(CultureInfo.InvariantCulture);
}
