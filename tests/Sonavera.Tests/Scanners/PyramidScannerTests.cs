/*
 * Runs the scanner tests against the complete app, started by AppFixture on a temporary folder
 * whose KML file supplies three pyramids. The constructor steps frames until those pyramids exist;
 * a test then switches pyramids on, presses controls through the fixture and advances the host's
 * clock frame by frame. Results are read from the app's static instances, through small accessors
 * that look them up afresh at each use. Most waits are therefore in host seconds, and an assertion
 * sees only what the frames run so far have produced.
 */
using System.Numerics;
using halvek.Activations;
using Sonavera.Engine;
using Sonavera.Testing;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Scanners;

/// <summary>
/// The pyramid scanner in the whole app on the headless host, on a grid of three saved sites: from
/// the scan-location button to the frequency playlist, the close control, and short candidate lists.
/// </summary>
public sealed class PyramidScannerTests : IDisposable
{
    /// <summary>
    /// KML coordinates are longitude, latitude, altitude, so the sites straddle the 180° meridian:
    /// 172, -172 and 180 lie within 16° of each other. The names are lookup keys for P and have to
    /// stay unique.
    /// </summary>
    const string ThreeSites = """
        <?xml version="1.0" encoding="UTF-8"?>
        <kml xmlns="http://www.opengis.net/kml/2.2">
        <Document>
          <Placemark><name>Zeta Reef</name><description>Pacific, 2</description><Point><coordinates>172,8,0</coordinates></Point></Placemark>
          <Placemark><name>Alpha Atoll</name><description>Pacific, 0, server</description><Point><coordinates>-172,-8,0</coordinates></Point></Placemark>
          <Placemark><name>Coral Sea</name><description>Oceania, 5</description><Point><coordinates>180,0,0</coordinates></Point></Placemark>
        </Document>
        </kml>
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one works in its own folder.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("sonavera-pyscan-").FullName;
    readonly AppFixture _f;

    public PyramidScannerTests()
    {
        // The file has to be in place before the fixture is created, because the app reads its
        // sites from this folder while starting up.
        File.WriteAllText(Path.Combine(_dir, "VRN.kml"), ThreeSites);
        _f = new AppFixture(dataDir: _dir);
        // The sites are read once the (refused) download has ended: work outside the frames, so a real-time bound.
        Assert.True(RealTime.RunFramesUntil(_f.Host.RunFrame, () => Pyramids._instance!._pyramids.Count > 0), "the pyramids were not built");
        _f.Host.RunFrames(2);
        IntentionManager.instance!._intentionSet = true;
    }

    /// <summary>
    /// The app is shut down before its folder is deleted. An IOException from the deletion is
    /// swallowed, so a file still held open leaves a stray folder behind instead of failing the
    /// test.
    /// </summary>
    public void Dispose()
    {
        _f.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static PyramidScanner S => PyramidScanner._instance ?? throw new InvalidOperationException("no pyramid scanner");
    /// <summary>
    /// Single throws when no pyramid or more than one has the name, so a misspelt site fails here
    /// and not in a later assertion.
    /// </summary>
    static Pyramid P(string name) => Pyramids._instance!._pyramids.Single(p => p.name == name);
    string Names => S._weRecommendFrequencies!.text;
    /// <summary>
    /// Completion is judged by the title shown to the user, not by the scanner's state field.
    /// </summary>
    bool Complete => S._title!.text == PyramidScanner.TitleComplete;
    /// <summary>
    /// Hands out the loader's own list, not a copy. The last test swaps that list for a shorter
    /// one.
    /// </summary>
    static List<ActivationData> Candidates => ActivationDataLoader.instance!._earthScannerActivations;

    /// <summary>Switches <paramref name="name"/> on and presses the scan-location button that then offers it.</summary>
    Pyramid ScanAt(string name)
    {
        var p = P(name);
        p.Activate(true);
        // The card needs frames to offer the newly switched-on pyramid before its button can be
        // pressed. This method runs no further frames after the click, so callers can check the
        // state the click leaves.
        _f.Host.RunSeconds(1.5f);
        _f.Click("Scan Location/Card/Scan Location Button");
        return p;
    }

    /// <summary>
    /// Drops the depth and keeps the screen position, which can then be compared with the rectangle
    /// from GetScreenRect.
    /// </summary>
    static Vector2 ScreenOf(Transform t)
    {
        var sp = Camera.main!.WorldToScreenPoint(t.position);
        return new Vector2(sp.X, sp.Y);
    }

    [Fact]
    public void The_scan_location_button_flies_there_scans_and_plays_three_different_location_frequencies()
    {
        Assert.True(Candidates.Count > 3, "the packaged catalogue should have more than three location candidates");
        var p = ScanAt("Coral Sea");
        // Host time at the press; the limits on the scan's whole duration are measured from here,
        // including the seconds run before the wait for completion.
        double t0 = Engine.Time.time;
        Assert.True(PyramidScanner.ScannerActive());
        Assert.Equal(PyramidScanner.ScannerState.IN, S._currentState);
        Assert.Equal(PyramidScanner.TitleScanning, S._title!.text);
        Assert.False(S._proceedButton!.interactable);
        Assert.True(S._screenSpaceScannerOverlay!.sceneObject.activeSelf);
        // A null clip name is mapped to the last entry, so silence passes as well as either of the
        // two voice clips.
        Assert.Contains(AppFixture.Playing(_f.VoiceSource) ?? "", new[] { "Vexa_ScanningLocation01", "Vexa_ScanningLocation02", "" });

        // The figure takes the pyramid's place and grows to 3; the camera flies there and zooms to 88.
        _f.Host.RunSeconds(3f);
        Assert.Equal(p.transform.position, S.transform.position);
        Assert.Equal(3f, S.transform.localScale.X, 3);
        Assert.True(S._mainScanner!.activeSelf);
        // The float third argument is a tolerance, so 87 to 89 passes; the integer 3 two lines up
        // means decimal places.
        Assert.Equal(88f, CameraControl.instance!.cameraDistance, 1f);
        Assert.True(_f.Logged("starting scanner pulse"));
        Assert.NotEmpty(S._ringPulser!._activeRings);

        // The panel has slid down to the pyramid's place on screen and follows it.
        var panel = (RectTransform)S._screenSpaceScannerOverlay.transform;
        var at = ScreenOf(p.transform);
        var box = panel.GetScreenRect();
        Assert.InRange(at.Y, box.yMin, box.yMax);
        Assert.True(box.xMin > at.X, "the panel should stand beside the pyramid, to its right");

        // Collects the different texts seen over 30 frames. At least six are needed, which a text
        // that stands still or changes only now and then cannot reach.
        var seen = new HashSet<string>();
        for (int i = 0; i < 30; i++) { _f.Host.RunFrame(); seen.Add(Names); }
        Assert.True(seen.Count > 5, "the names do not shuffle");

        Assert.True(_f.Host.RunUntil(() => Complete, 24f), "the scan did not complete");
        Assert.InRange(Engine.Time.time - t0, 17f, 22.5f);
        Assert.True(S._proceedButton.interactable);
        // The copy is needed for the check two seconds later: comparing the property with itself
        // would not notice picks that changed after completion.
        var picks = S.QuantumLocationActivations.ToArray();
        Assert.Equal(3, picks.Distinct().Count());
        Assert.All(picks, a => Assert.Contains(a!, Candidates));
        Assert.Equal(string.Concat(picks.Select(a => a!.Name!.ToUpperInvariant() + "\n")), Names);
        _f.Host.RunSeconds(2f);
        Assert.Equal(picks, S.QuantumLocationActivations);

        // Proceed: one frequency playlist of the three, 93 to 143 s each, even though the closing
        // fade hands over a second time.
        _f.Click(S._proceedButton.sceneObject);
        _f.Host.RunSeconds(1f);
        Assert.Equal(PyramidScanner.ScannerState.OUT, S._currentState);
        Assert.Equal(1, S.PlaylistsStarted);
        var list = S.playlist!;
        Assert.Equal("Quantum Scanner", list._name);
        Assert.Equal(picks, list._activationPlaylistDatas.Select(d => d._activationData).ToArray());
        // Comparing each time with its rounded value requires whole seconds; both limits are
        // included.
        Assert.All(list._activationPlaylistDatas, d => { Assert.InRange(d._time, 93f, 143f); Assert.Equal(MathF.Round(d._time), d._time); });
        Assert.Equal(MediaPlayerMode.Frequency, MediaPlayerManager._instance!._mediaPlayerMode);
        Assert.True(_f.Host.RunUntil(() => AppFixture.Playing(_f.FrequencySource) != null, 20f), "the first frequency does not play");
        Assert.False(S._screenSpaceScannerOverlay.sceneObject.activeSelf);
        // The figure stays over the pyramid while the frequencies play, and goes with the player.
        Assert.Equal(3f, S.transform.localScale.X, 3);
        // Closing the player is what sends the figure away: its scale is still 3 just before and
        // has to be 0 one second later.
        MediaPlayerManager._instance.Close();
        _f.Host.RunSeconds(1f);
        Assert.Equal(0f, S.transform.localScale.X, 3);
        Assert.True(_f.Logged("Scaling Out Pyramid Scanner"));
    }

    [Fact]
    public void The_close_control_cancels_the_scan_and_nothing_plays()
    {
        ScanAt("Zeta Reef");
        _f.Host.RunSeconds(3f);
        _f.Click(S._screenSpaceScannerOverlay!.sceneObject.transform.Find("Close Button")!.sceneObject);
        Assert.Equal(PyramidScanner.ScannerState.OUT, S._currentState);
        Assert.False(PyramidScanner.ScannerActive());
        Assert.True(_f.Logged("Short Circuit PyScan"));
        // Together with the 3 s before the click this outlasts the 22.5 s limit of a full scan, so
        // a scan that had merely been hidden would complete here and be caught.
        _f.Host.RunSeconds(25f);
        Assert.False(Complete);
        Assert.Equal(0, S.PlaylistsStarted);
        Assert.Null(S.playlist);
        Assert.False(S._screenSpaceScannerOverlay.sceneObject.activeSelf);
        Assert.Equal(0f, S.transform.localScale.X, 3);
        Assert.Null(AppFixture.Playing(_f.FrequencySource));

        // A new scan afterwards runs as the first.
        ScanAt("Alpha Atoll");
        _f.Host.RunSeconds(1.5f);
        Assert.Equal(P("Alpha Atoll").transform.position, S.transform.position);
        Assert.True(S._screenSpaceScannerOverlay.sceneObject.activeSelf);
        // The ratio of current to faded-in alpha is 1 only when the background is fully back, so
        // the earlier closing fade must not carry over into this scan.
        Assert.Equal(1f, S._bgSemiTrans!.color.a / S._bgColorIn.a, 3);
    }

    [Fact]
    public void The_ping_travels_between_the_switched_on_pyramids_above_the_ground()
    {
        var ping = LinePingSystem._instance!;
        Assert.Empty(ping._pingPoints);
        P("Zeta Reef").Activate(true);
        P("Coral Sea").Activate(true);
        _f.Host.RunFrames(2);
        Assert.Equal(2, ping._pingPoints.Count);
        Assert.True(ping.IsRunning);
        Assert.All(ping._pingPoints, p => Assert.Equal(EarthScene.GlobeRadius + 0.8f, p.Length(), 2));
        // The pyramid's direction from the globe's centre is scaled to the path's height. Zeta
        // Reef is first in the file and also switched on first, so index 0 fits either order.
        Assert.True(Vector3.Distance(Vector3Ex.Normalized(P("Zeta Reef").transform.position) * (EarthScene.GlobeRadius + 0.8f), ping._pingPoints[0]) < 0.01f);
        // The segment slides along the arc, at the path's height all the way.
        Assert.True(_f.Host.RunUntil(() => ping.lineRenderer!.positionCount >= 2, 3f), "no ping segment");
        // Points on a straight chord would lie nearer the globe's centre than its ends, so equal
        // lengths show that the segment follows the arc.
        for (int i = 0; i < ping.lineRenderer!.positionCount; i++)
            Assert.Equal(EarthScene.GlobeRadius + 0.8f, ping.lineRenderer.GetPosition(i).Length(), 2);

        // All off: the leg under way finishes, then nothing more is drawn.
        Pyramids.DeactivatePyramids();
        _f.Host.RunFrames(3);
        Assert.Empty(ping._pingPoints);
        _f.Host.RunSeconds(5f);
        Assert.Equal(0, ping.lineRenderer.positionCount);
    }

    /// <summary>
    /// Each letter stands for one catalogue entry and the number is how many different ones the
    /// list holds: A, B, A has three entries but two different ones.
    /// </summary>
    public static TheoryData<string[], int> FewCandidates => new()
    {
        { ["A"], 1 },
        { ["A", "B", "A"], 2 },
        { ["A", "B", "C", "C"], 3 },
        { [], 0 },
    };

    [Theory]
    [MemberData(nameof(FewCandidates))]
    public void Three_or_fewer_different_candidates_show_those_there_are_and_the_playlist_holds_them(string[] names, int different)
    {
        var loader = ActivationDataLoader.instance!;
        var pool = loader._activationData.Where(a => !string.IsNullOrEmpty(a.Name)).Take(3).ToArray();
        // The letter's distance from 'A' is the index into the pool, so "C" gives 2 and only A to
        // C are valid. A repeated letter puts the same object in twice. The list must be replaced
        // before the scan starts.
        loader._earthScannerActivations = names.Select(n => pool[n[0] - 'A']).ToList();

        ScanAt("Coral Sea");
        Assert.True(_f.Host.RunUntil(() => Complete, 24f), "the scan did not complete");
        // Slots without a pick are null and are dropped before counting, so one candidate gives
        // one entry and none gives an empty list.
        var shown = S.QuantumLocationActivations.Where(a => a != null).Select(a => a!).ToList();
        Assert.Equal(different, shown.Count);
        Assert.Equal(different, shown.Distinct().Count());
        Assert.Equal(string.Concat(shown.Select(a => a.Name!.ToUpperInvariant() + "\n")), Names);

        S.AnimateOutPlayFrequencies();
        _f.Host.RunSeconds(0.5f);
        // With nothing picked no playlist is created, only a log line, so the playlist checks
        // below would fail on null.
        if (different == 0)
        {
            Assert.Null(S.playlist);
            Assert.True(_f.Logged("The pyramid scanner has no frequencies to recommend"));
            return;
        }
        Assert.Equal(shown, S.playlist!._activationPlaylistDatas.Select(d => d._activationData).ToList());
        Assert.Equal(1, S.PlaylistsStarted);
    }
}
