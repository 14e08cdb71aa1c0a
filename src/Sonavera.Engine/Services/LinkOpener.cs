using System.Diagnostics;

namespace Sonavera.Engine;

/// <summary>
/// Opens web links in the system browser. Only absolute http and https addresses with a host are
/// opened; anything else (file:, javascript:, mailto:, a relative or malformed address) is refused
/// with a warning in the log. The browser is started without a shell: <c>xdg-open URL</c> on Linux,
/// <c>open URL</c> on macOS, and the shell's URL handler on Windows, the address passed as one
/// argument in its normalised, escaped form. <see cref="Launcher"/> can be replaced (tests).
/// </summary>
public sealed class LinkOpener
{
    readonly Logger? _logger;

    public LinkOpener(Logger? logger = null) => _logger = logger;

    /// <summary>Starts the process; false when it could not be started. The default starts it and lets go.</summary>
    public Func<ProcessStartInfo, bool> Launcher { get; set; } = DefaultLaunch;

    Logger Logger => _logger ?? Log.Current;

    /// <summary>The link opener of the current runtime.</summary>
    public static LinkOpener Current => For(Runtime.Current);

    public static LinkOpener For(Runtime rt) => rt.GetOrAddService(r => new LinkOpener(r.Logger));

    /// <summary>Opens <paramref name="url"/> in the browser; false when refused or when the browser could not be started (both logged).</summary>
    public bool Open(string? url)
    {
        if (!TryValidate(url, out var uri, out var reason))
        {
            Logger.Write(LogType.Warning, $"Refused to open link \"{UrlText.Redact(url)}\": {reason}.");
            return false;
        }
        var psi = StartInfoFor(uri!);
        bool ok;
        try { ok = Launcher(psi); }
        catch (Exception ex) { Logger.Write(LogType.Error, $"Could not open link {UrlText.Redact(uri!.AbsoluteUri)}: {ex.Message}"); return false; }
        if (!ok) Logger.Write(LogType.Error, $"Could not open link {UrlText.Redact(uri!.AbsoluteUri)}: the browser did not start.");
        return ok;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool TryValidate(string? url, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) { reason = "the address is empty"; return false; }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) { reason = "not an absolute address"; return false; }
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) { reason = $"the scheme \"{u.Scheme}\" is not http or https"; return false; }
        if (string.IsNullOrEmpty(u.Host)) { reason = "the address has no host"; return false; }
        uri = u;
        reason = "";
        return true;
    }

    /// <summary>The process that opens <paramref name="uri"/> on this platform.</summary>
    public static ProcessStartInfo StartInfoFor(Uri uri)
    {
        var link = uri.AbsoluteUri;
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(link) { UseShellExecute = true };
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(link);
        return psi;
    }

    static bool DefaultLaunch(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null || psi.UseShellExecute;
    }
}
