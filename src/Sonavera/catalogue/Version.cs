using System.Globalization;

namespace Sonavera;

/// <summary>
/// One record of the versions file: the version number per platform as written, whether it is
/// required, and the parsed values.
/// </summary>
public sealed class Version
{
    public string iosVersion = "";
    public string androidVersion = "";
    public string desktopVersion = "";
    public string Required = "";

    public int _iosVersion;
    public int _androidVersion;
    public int _desktopVersion;
    public bool _required;

    /// <summary>Parses the texts; false when a number does not parse or "Required" is neither "yes" nor "no".</summary>
    public void GenerateData(out bool success)
    {
        success = true;
        success &= Parse(iosVersion, out _iosVersion);
        success &= Parse(androidVersion, out _androidVersion);
        success &= Parse(desktopVersion, out _desktopVersion);
        if (string.Equals(Required, "yes", StringComparison.OrdinalIgnoreCase)) _required = true;
        else if (string.Equals(Required, "no", StringComparison.OrdinalIgnoreCase)) _required = false;
        else success = false;
    }

    static bool Parse(string text, out int value)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value)) return true;
        value = 0;
        return false;
    }

    /// <summary>Whether this record blocks a desktop build numbered <paramref name="currentVersion"/>: it is required and newer.</summary>
    public bool UpdateRequired(int currentVersion) => _required && currentVersion < _desktopVersion;
}
