using System.Text;
using Sonavera.Engine;

namespace Sonavera.Tests.Remote;

/// <summary>
/// Only a 2xx answer whose body is what the file should be replaces the saved copy: a portal
/// page, random bytes, a 300, a redirect to another host, a body shorter than its Content-Length,
/// text that is not valid in its charset, or a file of the wrong shape is a failed download, and
/// the copy saved earlier stays and is what the owner loads.
/// </summary>
public sealed class DownloadCheckTests
{
    public sealed record Owner(string Label, string Requested, bool LogsFailure, Func<SceneObject, Func<RemoteFileFetch?>> Create)
    {
        public override string ToString() => Label;
    }

    internal static readonly Owner[] Owners =
    {
        new("catalogue", "Activations.csv", true, o =>
        {
            var l = o.AddComponent<ActivationDataLoader>(x => { x.loadCatalogueOnCreation = false; x.priotizeLocalAssetBundle = false; });
            var fetch = l.DownloadUpdateData();
            return () => fetch;
        }),
        new("messages", "Messages.tsv", true, o => { var m = o.AddComponent<NotificationManager>(); return () => m._lastFetch; }),
        new("wisdom posts", "Wisdom.tsv", true, o => { var w = o.AddComponent<WisdomKeepersDatabase>(); return () => w._lastFetch; }),
        new("versions", "Versions.csv", true, o => { var v = o.AddComponent<VersionManager>(); return () => v._lastFetch; }),
        new("pyramid sites", "VRN.kml", false, o => { var p = o.AddComponent<PyramidDataLoader>(); return () => p._lastFetch; }),
    };

    /// <summary>A bad answer for a file: (good body, this server) → raw answer; and what the warning must say.</summary>
    public sealed record Bad(string Label, Func<string, RawServer, string, byte[]> Answer, string Reason)
    {
        public override string ToString() => Label;
    }

    static readonly Bad[] BadAnswers =
    {
        new("captive portal page", (_, _, _) => RawServer.Answer("200 OK", "<!DOCTYPE html>\n<html><body>Sign in to the hotel network</body></html>\n", "Content-Type: text/html; charset=utf-8"), ""),
        new("random bytes", (_, _, _) => RawServer.Answer("200 OK", RandomBytes(), "Content-Type: application/octet-stream"), ""),
        new("300 reply with the right body", (good, _, _) => RawServer.Answer("300 Multiple Choices", good, "Content-Type: text/plain; charset=utf-8"), "HTTP 300"),
        new("redirect to another host", (_, server, path) => RawServer.Answer("302 Found", "moved", $"Location: http://localhost:{server.Port}{path}"), "Redirect to another host refused"),
        new("body shorter than its Content-Length", (good, _, _) => RawServer.Answer("200 OK", good, "Content-Type: text/plain; charset=utf-8", $"Content-Length: {Encoding.UTF8.GetByteCount(good) + 100}"), ""),
        new("bytes not valid in the charset", (good, _, _) => RawServer.Answer("200 OK", [.. Encoding.UTF8.GetBytes(good), 0xC3, 0x28, (byte)'\n'], "Content-Type: text/plain; charset=utf-8"), "not valid utf-8 text"),
        new("text in another charset", (good, _, _) => RawServer.Answer("200 OK", Encoding.Unicode.GetBytes(good), "Content-Type: text/plain; charset=utf-8"), ""),
        new("first line only, cut short", (good, _, _) => RawServer.Answer("200 OK", good[..(good.IndexOf('\n') / 2)], "Content-Type: text/plain"), ""),
    };

    static byte[] RandomBytes()
    {
        var b = new byte[3000];
        new Random(21).NextBytes(b);
        return b;
    }

    public static TheoryData<Owner, Bad> Cases()
    {
        var data = new TheoryData<Owner, Bad>();
        foreach (var o in Owners)
            foreach (var b in BadAnswers) data.Add(o, b);
        return data;
    }

    internal static RemoteFileFetch Run(RemoteRig rig, Owner owner)
    {
        var fetch = owner.Create(new SceneObject(owner.Label));
        rig.F.Host.RunFrame();
        var f = fetch();
        rig.RunUntilDone(f);
        return f!;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_answer_is_a_failed_download_and_the_saved_copy_stays(Owner owner, Bad bad)
    {
        var good = Samples.Good[owner.Requested];
        RawServer? self = null;
        using var server = new RawServer(path => path.EndsWith("/" + owner.Requested, StringComparison.Ordinal)
            ? bad.Answer(good, self!, path) : RawServer.Answer("404 Not Found", ""));
        self = server;
        using var rig = new RemoteRig(server.BaseUrl);
        rig.Save(owner.Requested, good);

        var fetch = Run(rig, owner);

        Assert.False(fetch.succeeded);
        Assert.Equal(good, rig.Saved(owner.Requested));
        var lines = rig.Messages();
        Assert.Contains(lines, l => l.StartsWith(owner.Requested, StringComparison.Ordinal) && l.Contains(bad.Reason, StringComparison.Ordinal));
        Assert.Equal(owner.LogsFailure ? 1 : 0, lines.Count(l => l == RemoteFile.FailureLog));
        Assert.Equal(0, rig.F.Rt.UnhandledExceptions);
    }

    public static TheoryData<Owner> AllOwners()
    {
        var data = new TheoryData<Owner>();
        foreach (var o in Owners) data.Add(o);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllOwners))]
    public void A_redirect_on_the_same_host_is_followed_and_an_unsupported_charset_reads_as_utf8(Owner owner)
    {
        var good = Samples.Good[owner.Requested];
        using var server = new RawServer(path => path.StartsWith("/moved/", StringComparison.Ordinal)
            ? RawServer.Answer("200 OK", good, "Content-Type: text/plain; charset=utf-7")
            : RawServer.Answer("301 Moved Permanently", "", "Location: /moved" + path));
        using var rig = new RemoteRig(server.BaseUrl);

        var fetch = Run(rig, owner);

        Assert.True(fetch.succeeded, fetch.error);
        Assert.Equal(good, rig.Saved(owner.Requested));
        Assert.Contains(rig.Messages(), l => l.Contains("charset \"utf-7\"") && l.Contains("read as UTF-8"));
        Assert.Equal(new[] { "/QRV/uploads/" + owner.Requested, "/moved/QRV/uploads/" + owner.Requested }, server.Paths);
    }

    [Theory]
    [InlineData("Activations.csv", "Name,MainGroup,SubGroup,Type,frequencyDone\nTone,Ruby,None,Frequency,x\nCut,Ruby\n", "line 3 has 2 cells where the header has 5")]
    [InlineData("Activations.csv", "Name,Subtext\nTone,\n", "does not name the catalogue columns MainGroup, Type, frequencyDone")]
    [InlineData("Messages.tsv", "Title\tMessage\nHello\tHi\n", "does not name the columns Date")]
    [InlineData("Versions.csv", "iosVersion,androidVersion,desktopVersion\n1,1,1\n", "does not name the columns Required")]
    [InlineData("VRN.kml", "<kml><Document></Document></kml>", "it has no Placemark")]
    [InlineData("VRN.kml", "<kml><Document><Placemark></Document></kml>", "not well-formed XML")]
    [InlineData("VRN.kml", "<?xml version=\"1.0=\"?>\n<kml>\n<Placemark/>\n</kml>", "the pyramid reader cannot read it")]
    [InlineData("VRN.kml", "<kml><Document><Placemark/></Document></kml>", "the pyramid reader cannot read it")]   // one line: the reader drops the root's line
    [InlineData("VRN.kml", "<!DOCTYPE kml [<!ENTITY e \"x\">]><kml><Placemark>&e;</Placemark></kml>", "not well-formed XML")]
    public void A_file_of_the_wrong_shape_is_refused_with_the_reason(string file, string body, string reason)
    {
        var owner = Owners.Single(o => o.Requested == file);
        using var server = new RawServer(_ => RawServer.Answer("200 OK", body, "Content-Type: text/plain; charset=utf-8"));
        using var rig = new RemoteRig(server.BaseUrl);
        rig.Save(file, Samples.Good[file]);

        var fetch = Run(rig, owner);

        Assert.False(fetch.succeeded);
        Assert.Contains(reason, fetch.error);
        Assert.Equal(Samples.Good[file], rig.Saved(file));
    }

    [Fact]
    public void Request_addresses_keep_the_base_s_query_and_logged_addresses_hide_its_credentials()
    {
        using var server = new RawServer(_ => RawServer.Answer("404 Not Found", ""));
        using var rig = new RemoteRig($"http://reader:s3cret@127.0.0.1:{server.Port}/base?token=abc#top");
        var owner = Owners.Single(o => o.Requested == "Messages.tsv");

        Run(rig, owner);

        Assert.Equal(new[] { "/base/QRV/uploads/Messages.tsv?token=abc" }, server.Paths);
        var lines = rig.Messages();
        Assert.Contains(lines, l => l.Contains($"http://***@127.0.0.1:{server.Port}/base/QRV/uploads/Messages.tsv?token=abc"));
        Assert.DoesNotContain(lines, l => l.Contains("s3cret"));
    }
}
