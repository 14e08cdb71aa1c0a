/*
 * Drives the scanner inside the running app, from a rail entry, a popup or a direct ShowScan call
 * to its closing and what follows. The state goes from ANIMATING_IN through IN and PULSING to OUT,
 * and the mode decides the end: a playlist, the Earth view, or a return to the player. Tests
 * advance engine time by fixed amounts, so the waits add up and changing one shifts the checks
 * after it. Each test builds its own app and reaches the scanner through the static instance.
 */
using System.Numerics;
using halvek.Activations;
using Sonavera.Engine;
using Sonavera.Tests.App;
using Sonavera.Tests.Support;

namespace Sonavera.Tests.Scanners;

/// <summary>The Earth and quantum scanner in the whole app on the headless host (exact 1/60 s frames, packaged content).</summary>
public sealed class EarthScannerTests : IDisposable
{
    readonly AppFixture _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Looked up on each use instead of kept, so it follows the app of the running test and fails
    /// with a clear message if there is no scanner.
    /// </summary>
    static ScannerManager S => ScannerManager.instance ?? throw new InvalidOperationException("no scanner");

    /// <summary>
    /// The text on screen: for the quantum scan, each name in capitals followed by a line break.
    /// </summary>
    string Names => S._weRecommendFrequencies!.text;

    /// <summary>
    /// Judged by the title alone. A catalogue scan never shows this title, so its test waits for
    /// the spoken completion instead.
    /// </summary>
    bool Complete => S._title!.text == ScannerManager.TitleComplete;

    /// <summary>
    /// The 24 s are engine time and leave room above the 22.2 s that the quantum scan test accepts
    /// at most.
    /// </summary>
    void RunUntilComplete() => Assert.True(_app.Host.RunUntil(() => Complete, 24f), "the scan did not complete");

    /// <summary>
    /// Turns a missing entry or name into an empty string, so comparing names does not throw.
    /// </summary>
    static string Upper(ActivationData? a) => a?.Name?.ToUpperInvariant() ?? "";

    [Fact]
    public void The_quantum_scanner_from_the_rail_recommends_three_different_frequencies_and_plays_them_as_a_playlist()
    {
        _app.ClickEntry("Quantum Scanner");
        // Start of the scan's measured length; it is compared with the time of completion further
        // down.
        float openedAt = Engine.Time.time;
        Assert.Equal(ScannerManager.ScannerState.ANIMATING_IN, S._currentState);
        Assert.True(_app.Find("ScannerManager").activeSelf);
        Assert.Equal("SCANNING IN", S._title!.text);
        Assert.Equal("PROGRESS", S._progress!.text);

        _app.Host.RunSeconds(0.75f);
        Assert.Equal(ScannerManager.ScannerState.IN, S._currentState);
        Assert.Equal("Vexa_Scanning_Sequence", AppFixture.Playing(_app.VoiceSource));
        Assert.False(MainLogic._instance!._earth!.activeSelf);

        // The figure has grown in with three turns and its rings cycle their colours.
        _app.Host.RunSeconds(2f);
        Assert.Equal(100f, S._scanner!.transform.localScale.X, 3);
        Assert.True(_app.Logged("creating scanner with pulses:"));

        // The names change from frame to frame while the scan runs.
        var seen = new HashSet<string>();
        // 30 frames are half a second. Collecting the texts in a set counts the different ones,
        // and more than five are required.
        for (int i = 0; i < 30; i++) { _app.Host.RunFrame(); seen.Add(Names); }
        Assert.True(seen.Count > 5, "the names do not shuffle");

        // About 3.25 s after opening (0.75 + 2 + 0.5) the pulse must have begun.
        Assert.Equal(ScannerManager.ScannerState.PULSING, S._currentState);
        Assert.NotEmpty(S._scanner._ringPulser!._activeRings);
        Assert.True(_app.Logged("starting scanner pulse"));

        RunUntilComplete();
        // Accepts 14 s to 22.2 s from opening to completion, the upper end being 21 s plus an
        // allowance of 1.2 s.
        Assert.InRange(Engine.Time.time - openedAt, 14f, 21f + 1.2f);
        // Copied into an array so the comparison two seconds later is with the picks as they stood
        // on completion; it shows that the shuffling has stopped.
        var picks = S.QuantumActivations.ToArray();
        Assert.Equal(3, picks.Distinct().Count());
        Assert.All(picks, p => Assert.Contains(p!, ActivationDataLoader.instance!._quantumScannerActivations));
        // The screen must list the picks in their own order, as in "A\nB\nC\n", so what the user
        // reads is what will be played.
        Assert.Equal(string.Concat(picks.Select(p => Upper(p) + "\n")), Names);
        _app.Host.RunSeconds(2f);
        Assert.Equal(picks, S.QuantumActivations);
        Assert.Equal(1f, S._proceedButton!.transform.localScale.X, 3);
        Assert.Equal(1f, S._weRecommendFrequencies!.color.a, 3);

        _app.Click("ScannerManager/Proceed Button");
        _app.Host.RunSeconds(0.5f);
        Assert.Equal(ScannerManager.ScannerState.OUT, S._currentState);
        Assert.False(S.sceneObject.activeSelf);
        var playlist = Assert.IsType<Playlist>(S.LastPlaylist);
        Assert.Equal("Quantum Scanner", playlist._name);
        Assert.True(playlist._useOrlaVoice);
        // Order counts here as well: the playlist must follow the names as listed.
        Assert.Equal(picks, playlist._activationPlaylistDatas.Select(d => d._activationData).ToArray());
        // Each entry lasts a whole number of seconds from 180 to 299: 240 passes, 240.5 does not.
        Assert.All(playlist._activationPlaylistDatas, d => { Assert.InRange(d._time, 180f, 299f); Assert.Equal(MathF.Round(d._time), d._time); });
        Assert.Equal(1, S.PlaylistsStarted);
        Assert.True(MediaPlayerManager.HasPlaylist());
        // The first pick becomes the current activation as soon as the scanner is out, but its
        // sound may start much later, hence the wait of up to 40 s.
        Assert.Same(picks[0], MainLogic._instance._currentActivationData);
        Assert.True(_app.Host.RunUntil(() => AppFixture.Playing(_app.FrequencySource) != null, 40f), "the first recommendation does not play");
    }

    /// <summary>
    /// The quantum scanner's slices, node diamonds and pulse rings are smoothed where they are
    /// drawn, as their rings grow in and after, and as the pulse rings grow: every point on an
    /// outline adds no light and the nearest point that does lies about a pixel inside in the window
    /// (further at the diamonds' sharp points, as the pixel-wide strips along their edges cross), in
    /// the app's window and in a larger one.
    /// </summary>
    [Theory]
    [InlineData(900)]
    [InlineData(2160)]
    public void The_scanner_slices_edges_fade_to_no_light_over_about_a_pixel(int windowHeight)
    {
        _app.ClickEntry("Quantum Scanner");
        Assert.Equal(ScannerManager.ScannerState.ANIMATING_IN, S._currentState);
        // Multiplying before dividing keeps the integer result exact: 900 gives 1600 and 2160
        // gives 3840. The size changes after the scanner has opened, so the edges must adapt to a
        // window resized under them.
        _app.Rt.Screen.Width = windowHeight * 16 / 9;
        _app.Rt.Screen.Height = windowHeight;
        var cam = Engine.Camera.main!;
        // Halfway through growing in (from 1.3 s on, for a second), grown, and pulsing with rings of
        // several sizes: every ring of slices, every node.
        bool growing = true;
        // The waits add up, so the checks fall at about 1.8, 3.3 and 5.8 s after opening: growing,
        // grown and pulsing.
        foreach (float seconds in new[] { 1.8f, 1.5f, 2.5f })
        {
            _app.Host.RunSeconds(seconds);
            // Nodes and slice rings share one component type and are told apart by name. The exact
            // counts, 8 and 6, stop a renamed or missing part from quietly leaving the checks.
            var rings = S._scanner!._radialCreator!.GetComponentsInChildren<SoftSliceEdges>();
            var nodes = rings.Where(r => r.name.StartsWith("Node_", StringComparison.Ordinal)).ToArray();
            Assert.Equal(8, nodes.Length);
            Assert.Equal(6, rings.Length - nodes.Length);
            foreach (var ring in rings.Except(nodes))
                foreach (var part in ring.GetComponentsInChildren<MeshFilter>())
                    SoftEdges.AssertFadeOverAboutAPixel(part, cam);
            // A node is turned out of the figure's plane by the turn it had when it was made; one seen
            // at a slant has its two pairs of edges at different pixels (the fade is sized across
            // one), so the ones seen within 30° of face-on, with room for a pixel's fade, are checked.
            var seen = nodes.Where(n =>
                MathF.Abs(Vector3.Dot(Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, n.transform.rotation)),
                    Vector3.Normalize(n.transform.position - cam.transform.position))) > MathF.Cos(MathF.PI / 6f)
                && n.Grid.HalfEdgeFor(n.HalfEdge) == n.HalfEdge).ToArray();
            // During growth the size and angle filters may leave few nodes or none, so a minimum
            // is asked only of the two later passes. Without it the loop below could run over an
            // empty list and check nothing.
            if (!growing) Assert.True(seen.Length >= 2, $"only {seen.Length} nodes seen face-on");
            foreach (var node in seen) SoftEdges.AssertFadeOverAboutAPixel(node.GetComponent<MeshFilter>()!, cam, mitred: true);
            foreach (var pulse in S._scanner._ringPulser!._activeRings)
                SoftEdges.AssertFadeOverAboutAPixel(pulse.GetComponent<MeshFilter>()!, cam);
            growing = false;
        }
        // One ring would not show that the fade holds at several sizes, so at least two must be
        // alive at the last check.
        Assert.True(S._scanner!._ringPulser!._activeRings.Count >= 2, "no train of pulse rings");
    }

    /// <summary>
    /// Letters stand for entries and the number is how many different ones there are: A, B, A, B, B
    /// counts as 2. The empty list covers a scan with nothing to recommend.
    /// </summary>
    public static TheoryData<string[], int> FewCandidates => new()
    {
        { ["A"], 1 },
        { ["A", "A", "A"], 1 },
        { ["A", "B"], 2 },
        { ["A", "B", "A", "B", "B"], 2 },
        { [], 0 },
    };

    [Theory]
    [MemberData(nameof(FewCandidates))]
    public void Fewer_than_three_different_candidates_show_those_there_are_and_the_playlist_holds_them(string[] names, int different)
    {
        var loader = ActivationDataLoader.instance!;
        var byName = new Dictionary<string, ActivationData>();
        // Each letter maps to one object, so a repeated letter puts the same entry in the list
        // again, which is the duplicate the scanner must not show twice. First throws if the
        // packaged content has no entry with that beginning.
        foreach (var n in names.Distinct()) byName[n] = loader._activationData.First(a => a.Name!.StartsWith(n == "A" ? "Grounding" : "Gentle", StringComparison.Ordinal));
        // The list is replaced before the scan starts, so the whole scan draws from it.
        loader._quantumScannerActivations = names.Select(n => byName[n]).ToList();

        ScannerManager.ShowScan(ScannerManager.ScannerMode.UI);
        RunUntilComplete();
        // With fewer than three candidates some places may be null; they are dropped before
        // counting.
        var shown = S.QuantumActivations.Where(a => a != null).Select(a => a!).ToList();
        Assert.Equal(different, shown.Count);
        Assert.Equal(different, shown.Distinct().Count());
        // Places without an entry must leave no blank line in the text.
        Assert.Equal(string.Concat(shown.Select(a => Upper(a) + "\n")), Names);

        S.HidePopup();
        _app.Host.RunSeconds(0.5f);
        Assert.Equal(ScannerManager.ScannerState.OUT, S._currentState);
        // With nothing to recommend, closing starts no playlist: the scanner logs the reason and
        // the Earth returns. The return skips the last check, which needs a playlist.
        if (different == 0)
        {
            Assert.Null(S.LastPlaylist);
            Assert.True(_app.Logged("The quantum scanner has no frequencies to recommend"));
            Assert.True(MainLogic._instance!._earth!.activeSelf);
            return;
        }
        Assert.Equal(shown, S.LastPlaylist!._activationPlaylistDatas.Select(d => d._activationData).ToList());
    }

    [Fact]
    public void Closing_while_pulsing_plays_the_three_shown_last_and_cancels_the_pending_end()
    {
        _app.ClickEntry("Quantum Scanner");
        // 5 s lies well inside the pulse, which has begun by 3.25 s and does not end before 14 s.
        _app.Host.RunSeconds(5f);
        Assert.Equal(ScannerManager.ScannerState.PULSING, S._currentState);
        S.HidePopup();
        // Read straight after the close, before another frame runs. The names change from frame to
        // frame during the scan, so this fixes which three the playlist must hold.
        var shown = S.QuantumActivations.ToArray();
        Assert.Equal(3, shown.Distinct().Count());
        _app.Host.RunSeconds(0.4f);
        Assert.Equal(shown, S.LastPlaylist!._activationPlaylistDatas.Select(d => d._activationData).ToArray());
        Assert.False(S.IsInvoking(nameof(ScannerManager.EndScannerPulse)));
        // A close while it is out is ignored.
        S.AnimateOut(0);
        Assert.Equal(ScannerManager.ScannerState.OUT, S._currentState);
        // The time since opening comes to about 22.4 s (5 + 0.4 + 17), past the latest end of a
        // scan at 22.2 s. An end left pending would have fired by now and could have started a
        // second playlist.
        _app.Host.RunSeconds(17f);
        Assert.Equal(1, S.PlaylistsStarted);
    }

    [Fact]
    public void The_close_control_drops_the_scan_and_brings_the_Earth_back()
    {
        _app.ClickEntry("Quantum Scanner");
        _app.Host.RunSeconds(4f);
        _app.Click("ScannerManager/Close Button");
        _app.Host.RunSeconds(0.5f);
        Assert.Equal(ScannerManager.ScannerState.OUT, S._currentState);
        // Closing this way also puts the mode back to MainEarthScan, and no playlist is made from
        // the names shown, unlike a close through HidePopup.
        Assert.Equal(ScannerManager.ScannerMode.MainEarthScan, S._scannerMode);
        Assert.Null(S.LastPlaylist);
        Assert.True(_app.Logged("animating out scanner no callback - "));
        Assert.True(MainLogic._instance!._earth!.activeSelf);
        Assert.False(MediaPlayerManager.HasPlaylist());
        // Brings the total to 22.5 s (4 + 0.5 + 18), beyond the latest end of a scan, so a
        // completion still pending would have changed the title.
        _app.Host.RunSeconds(18f);
        Assert.False(Complete);
    }

    [Fact]
    public void The_Earth_scan_of_the_main_flow_completes_and_returns_to_the_Earth_view()
    {
        // The scanner widget's Earth control asks first.
        _app.Click("Scanner Widget/Widget/Earth");
        _app.Settle();
        // Accepts the text with or without its space, since it is read from what was drawn.
        Assert.Contains(_app.DrawnTexts(), t => t.Equals("Scanning Required".Replace(" ", ""), StringComparison.OrdinalIgnoreCase) || t.Equals("Scanning Required", StringComparison.OrdinalIgnoreCase));
        // The scanner has a Proceed button of its own, so the search is limited to active buttons
        // under the popup.
        var proceed = SceneObject.FindObjectsOfType<Button>().First(b => b.isActiveAndEnabled && UIFactory.Caption(b)?.text == "PROCEED" && b.transform.IsChildOf(PopupManager.instance!.transform));
        _app.Click(proceed.sceneObject);
        Assert.Equal(ScannerManager.ScannerMode.MainEarthScan, S._scannerMode);
        // In this mode the names must not shuffle: the text before the scan is compared with the
        // text on completion.
        var before = Names;
        RunUntilComplete();
        Assert.Equal(before, Names);
        _app.Host.RunSeconds(2f);
        _app.Click("ScannerManager/Proceed Button");
        _app.Host.RunSeconds(0.5f);
        Assert.Equal(ScannerManager.ScannerState.OUT, S._currentState);
        Assert.True(MainLogic._instance!._earth!.activeSelf);
        Assert.True(MainLogic._instance._tesseract!.sceneObject.activeSelf);
        // The same Proceed button that starts a playlist after a quantum scan only returns to the
        // Earth view here.
        Assert.Null(S.LastPlaylist);
        Assert.True(_app.Logged("Scanner Out MainEarthScan"));
    }

    [Fact]
    public void A_catalogue_scan_runs_the_scanner_then_hands_back_to_the_player_which_plays()
    {
        var entry = ActivationDataLoader.GetActivationDataFromName("Holographic Pod Scan")!;
        MainLogic.PlayActivation(entry, true);
        _app.Host.RunSeconds(1f);
        Assert.Equal(ScannerManager.ScannerMode.Activation, S._scannerMode);
        Assert.Equal("Vexa_PodScanning", AppFixture.Playing(_app.VoiceSource));
        var player = MediaPlayerManager._instance!;
        // While the scan runs, the player's stop button and the scanner's close button are both
        // hidden; the stop button returns once the scanner is out.
        Assert.False(player._stopButton!.activeSelf);
        Assert.False(S._closeButton!.activeSelf);

        // Waits for the completion clip because the title does not change to the completed text in
        // this mode, which the next check confirms.
        Assert.True(_app.Host.RunUntil(() => AppFixture.Playing(_app.VoiceSource) == "Vexa_PodScanningComplete", 22f));
        Assert.NotEqual(ScannerManager.TitleComplete, S._title!.text);
        // The completion is spoken in full; then the scanner closes and the player takes over.
        Assert.True(_app.Host.RunUntil(() => S._currentState == ScannerManager.ScannerState.OUT, 15f));
        Assert.True(player._stopButton.activeSelf);
        Assert.True(player._informationButton!.activeSelf);
        Assert.True(_app.Logged("Scanner Out Activation"));
        Assert.NotEqual(ScannerManager.TitleComplete, S._title.text);
        Assert.True(_app.Host.RunUntil(() => AppFixture.Playing(_app.FrequencySource) != null, 60f), "the frequency never plays");

        // The player closes as for any activation: the Earth comes back.
        player.Close();
        _app.Settle();
        Assert.True(MainLogic._instance!._earth!.activeSelf);
    }

    [Fact]
    public void A_second_show_during_a_run_restarts_the_opening_and_the_earlier_calls_still_fire()
    {
        ScannerManager.ShowScan(ScannerManager.ScannerMode.MainEarthScan);
        _app.Host.RunSeconds(2f);
        ScannerManager.ShowScan(ScannerManager.ScannerMode.MainEarthScan);
        Assert.Equal(ScannerManager.ScannerState.ANIMATING_IN, S._currentState);
        Assert.Equal(0f, S._scanner!.transform.localScale.X);
        // This is 3.05 s after the first show but only 1.05 s after the second. Showing again does
        // not cancel the calls already scheduled, so the first run's pulse start arrives early in
        // the second.
        _app.Host.RunSeconds(1.05f);
        Assert.Equal(ScannerManager.ScannerState.PULSING, S._currentState);   // the first run's pulse start
        // One line per show: the second call ran the opening again instead of being ignored.
        Assert.Equal(2, _app.Messages().Count(m => m == "Animate In Scanner UI"));
        RunUntilComplete();
    }
}
