using System.Numerics;
using Sonavera.Engine;
using Sonavera.Testing;
using Sonavera.Tests.App;

namespace Sonavera.Tests.PyramidGrid;

/// <summary>
/// The pyramid set in the whole app on the headless host: built from a saved pyramid file (no
/// content server), placed on the globe, listed, and switched by clicks on the globe and in the list.
/// </summary>
public sealed class PyramidSetTests : IDisposable
{
    // Three sites round latitude 0, longitude 180 (the view is turned there), two in one group.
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

    readonly string _dir = Directory.CreateTempSubdirectory("sonavera-pyramids-").FullName;
    readonly AppFixture _f;

    public PyramidSetTests()
    {
        File.WriteAllText(Path.Combine(_dir, "VRN.kml"), ThreeSites);
        _f = new AppFixture(dataDir: _dir);
        // The sites are read once the (refused) download has ended: work outside the frames, so a real-time bound.
        Assert.True(RealTime.RunFramesUntil(_f.Host.RunFrame, () => Set._pyramids.Count > 0), "the pyramids were not built");
        // The app opens over Africa; these sites lie round latitude 0, longitude 180: look there.
        CameraControl.instance!._cameraRotator_Y!.localEulerAngles = Vector3.Zero;
        CameraControl.instance._cameraRotator_XZ!.localEulerAngles = Vector3.Zero;
        _f.Host.RunFrames(2);
    }

    public void Dispose()
    {
        // The app is shut down before its data directory is deleted. A file still held open then
        // leaves the directory behind instead of failing the test.
        _f.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static Pyramids Set => Pyramids._instance!;
    /// <summary>
    /// Single throws when a name is missing or occurs twice. Looking up by name also matters after
    /// a reload, which destroys the earlier objects.
    /// </summary>
    static Pyramid P(string name) => Set._pyramids.Single(p => p.name == name);
    static ScanLocationButton ScanButton => Set._scanPyramidButton!;
    static int Tones => PyramidAudioPlayer._instance!._numPyramidsPlaying;
    static Quaternion CameraTurn => CameraControl.instance!._cameraRotator_Y!.rotation;

    /// <summary>Where the pyramid is on the window (bottom-left origin).</summary>
    static Vector2 ScreenOf(Pyramid p)
    {
        // The centre of the collider's bounds is projected, not the object's own position, so a
        // click aims at the middle of the part that a ray can hit.
        var sp = Camera.main!.WorldToScreenPoint(p.GetComponent<Collider>()!.bounds.center);
        return new Vector2(sp.X, sp.Y);
    }

    void ClickOn(Pyramid p) => _f.Host.Click(ScreenOf(p));

    /// <summary>
    /// Fills in the intention prompt as a user would: checks that the expected prompt is up, lets
    /// it settle, focuses the field, types, and presses the first button. The body text tells the
    /// pyramid prompt from the frequency prompt.
    /// </summary>
    void AnswerPrompt(string text = "calm seas", string body = IntentionManager.PyramidsBody)
    {
        var popup = PopupManager.instance!;
        Assert.True(popup.IsShown);
        Assert.Equal(body, popup._bodyTexts[0].text);
        _f.Settle();
        _f.Click(popup._inputFields[0].sceneObject);
        _f.Host.Type(text);
        _f.Click(popup._buttons[0].sceneObject);
    }

    [Fact]
    public void Three_placemarks_give_four_pyramids_standing_on_their_places_of_the_map_facing_outward()
    {
        // The fourth pyramid is the Master, which the app adds itself at latitude 90, longitude
        // 135.
        Assert.Equal(4, Set._pyramids.Count);
        Assert.Equal(4, Set.pyramidDatas.Count);
        var master = Set._masterPyramid!;
        Assert.Equal(("Master", "Master", 90f, 135f, PyramidData.MasterLevel), (master.name, master._group, master._lat, master._lon, master._level));
        Assert.Equal("Master", master.transform.parent!.name);
        // Alpha Atoll's description has 0 as its second field and "server" as its third, and it
        // comes out at the Master level. Coral Sea's 5 is taken over as it is.
        Assert.Equal(PyramidData.MasterLevel, P("Alpha Atoll")._level);
        Assert.Equal(5, P("Coral Sea")._level);
        foreach (var p in Set._pyramids)
        {
            // The globe's map puts (φ, λ) at GlobeMesh.Point: the pyramid stands right there.
            var want = GlobeMesh.Point(1, p._lat, p._lon);
            var at = p.transform.position;
            // A dot product above 0.99999 between unit vectors allows an error of about 0.26°. The
            // limit of 0.9999 used for the facing allows about 0.8°.
            Assert.True(Vector3.Dot(Vector3.Normalize(at), want) > 0.99999f, $"{p.name} at {at}, map point {want}");
            Assert.Equal(EarthScene.GlobeRadius, at.Length(), 2);
            Assert.True(Vector3.Dot(p.transform.forward, want) > 0.9999f, $"{p.name} faces {p.transform.forward}");
        }
        // One object per group under the holder.
        var holder = Set._pyramidHolder!;
        // Group objects stand in order of creation, with the Master first and then the groups as
        // the file names them. The location list sorts its groups separately.
        Assert.Equal(["Master", "Pacific", "Oceania"], holder.Children.Select(c => c.name));
        Assert.Equal(2, holder.Children.Single(c => c.name == "Pacific").childCount);
        Assert.True(File.Exists(Path.Combine(_dir, "VRN.xml")));
        Assert.DoesNotContain("<kml", File.ReadAllText(Path.Combine(_dir, "VRN.xml")));
        Assert.True(_f.Logged("Alpha Atoll is the Server"));
    }

    [Fact]
    public void The_location_list_has_groups_in_text_order_names_in_order_and_the_master_last()
    {
        var list = SearchLocations.instance!;
        // Groups come first in the ordering, so Coral Sea of Oceania precedes Alpha Atoll of
        // Pacific. Master is held back to the end, although its name would sort before Oceania.
        Assert.Equal(["Coral Sea", "Alpha Atoll", "Zeta Reef", "Master"], list._locations.Select(p => p.name));
        Assert.Equal(["Oceania", "Pacific", "Master"], list._groups);
        var pacific = list._groupStringToGroup["Pacific"];
        Assert.Equal("Pacific", pacific._groupName!.text);
        Assert.Equal(["Alpha Atoll", "Zeta Reef"], pacific._body!.Children.Select(c => c.name));
        var row = P("Zeta Reef")._buttonRef!;
        Assert.Equal("ZETA REEF", row.nameLabel!.text);
        // Tier 5 is white; tiers 1–4 and the Master tier take the accent.
        Assert.Equal(Color.white, P("Coral Sea")._buttonRef!._buttonImage!.color);
        Assert.Equal(UIPalette.Accent, row._buttonImage!.color);
        // A row that is off has its highlight at 70 % of the accent colour; switching it on raises
        // that to the full accent.
        Assert.Equal(UIPalette.Accent * 0.7f, row._buttonHighlight!.color);
    }

    [Fact]
    public void The_locations_entry_opens_the_list_from_the_rail()
    {
        _f.ClickEntry("Locations");
        _f.Settle();
        Assert.True(SearchManager.instance!.sceneObject.activeInHierarchy);
        Assert.True(_f.IsOnTop("Locations Panel/Sheet/Body/Controls/All On"));
        Assert.Contains("PACIFIC", _f.DrawnTexts().Select(t => t.ToUpperInvariant()));
    }

    [Fact]
    public void A_broken_placemark_is_left_out_and_a_file_that_is_not_xml_keeps_the_pyramids_standing()
    {
        var loader = SceneObject.FindObjectOfType<PyramidDataLoader>()!;
        // ToList takes a copy. Comparing against the live list after a reload would compare it
        // with itself.
        var before = Set._pyramids.ToList();
        var groupsBefore = Set._pyramidHolder!.Children.ToList();

        File.WriteAllText(Path.Combine(_dir, "VRN.kml"), "Name,Lat,Long\nGiza,29.9,31.1\n");
        loader.UpdatePyramids();
        // Unreadable input is rejected before anything is torn down, so the very same pyramid
        // objects remain.
        Assert.Equal(before, Set._pyramids);
        Assert.All(before, p => Assert.False(p.IsDestroyed));
        Assert.True(_f.Logged("Pyramid file: VRN.kml is not readable XML"));

        // Without the comma the description has one field instead of two, so only this placemark
        // is dropped and the other two load.
        File.WriteAllText(Path.Combine(_dir, "VRN.kml"), ThreeSites.Replace("Pacific, 2", "Pacific two"));
        loader.UpdatePyramids();
        Assert.Equal(["Alpha Atoll", "Coral Sea", "Master"], Set._pyramids.Select(p => p.name).Order(StringComparer.Ordinal));
        Assert.True(_f.Logged("Pyramid file: placemark \"Zeta Reef\" left out: its description \"Pacific two\" has fewer than two fields"));
        // A readable file rebuilds the whole set: even Alpha Atoll, Coral Sea and Master, which
        // are in the new one, are new objects.
        Assert.All(before, p => Assert.True(p.IsDestroyed));
        // The group objects already there are reused.
        Assert.Equal(groupsBefore, Set._pyramidHolder.Children);
        Assert.Equal(3, SearchLocations.instance!._locations.Count);
        // Placed again from the unturned set: still on their places.
        Assert.True(Vector3.Dot(Vector3.Normalize(P("Coral Sea").transform.position), GlobeMesh.Point(1, 0, 180)) > 0.99999f);
    }

    [Fact]
    public void A_click_with_no_intention_asks_first_then_switches_on_without_a_flight_and_clicks_toggle_it_off()
    {
        var p = P("Zeta Reef");
        // Taken before the click, to show later that the camera has not moved.
        var turn = CameraTurn;
        ClickOn(p);
        Assert.False(p._activated);
        AnswerPrompt();
        Assert.True(p.IsActive);
        Assert.Equal([p], Set._activePyramids);
        // Long enough for the spin-up to finish, after which the tone and the beam have started.
        _f.Host.RunSeconds(1.2f);
        Assert.Equal(1, Tones);
        Assert.True(p._beam!.activeSelf);
        _f.Host.RunSeconds(1f);
        Assert.InRange(p._beam_lr!.GetPosition(0).Z, 1990f, 2000f);
        Assert.InRange(p._beam_lr.GetPosition(1).Z, -85.7f, -85f);
        Assert.True(Rotation.Angle(turn, CameraTurn) < 0.01f, "a click on the globe does not fly the camera");
        // The halves have drawn apart (to the last spin-up fraction, just below 1) and keep turning.
        var apart = p._topPyramid!.localPosition;
        Assert.True(Vector3.Distance(p._topPyramid_end, apart) < 0.01f, $"top half at {apart}, open at {p._topPyramid_end}");
        var spun = p._topPyramid.localRotation;
        // Once apart, the halves keep rotating from frame to frame while their distance stays
        // fixed.
        _f.Host.RunFrames(3);
        Assert.NotEqual(spun, p._topPyramid.localRotation);
        Assert.Equal(apart, p._topPyramid.localPosition);
        Assert.Equal(ScanLocationButton.InWithIntention, ScanButton._uiTransitionHelper!._animationRectTransform!.anchoredPosition);
        Assert.Equal("ZETA REEF", ScanButton._locationName!.text);

        ClickOn(p);
        // Both flags are set during the wind-down: _activated stays true until the halves have
        // closed, while the pyramid leaves the active set at once. On is true and false, off is
        // false and false.
        Assert.True(p._activated && p._deActivated);
        Assert.Empty(Set._activePyramids);
        ClickOn(p);                                   // while it winds down: nothing
        Assert.True(p._deActivated);
        Assert.False(PopupManager.instance!.IsShown);
        _f.Host.RunSeconds(1.2f);
        Assert.False(p._activated || p._deActivated);
        Assert.Equal(0, Tones);
        Assert.False(IntentionManager.IsIntentionSet(), "the last pyramid off hides and clears the pyramid intention");
        Assert.Equal(Quaternion.Identity, p._topPyramid.localRotation);
        Assert.True(Vector3.Distance(p._topPyramid_start, p._topPyramid.localPosition) < 0.01f, $"closed to {p._topPyramid.localPosition}");
        // The beam shrinks back over 1.5 s after the wind-down.
        Assert.True(p._beam.activeSelf);
        _f.Host.RunSeconds(1.5f);
        Assert.False(p._beam.activeSelf);
        Assert.Equal(ScanLocationButton.Out, ScanButton._uiTransitionHelper._animationRectTransform.anchoredPosition);
        // Switching off does not clear the last activated pyramid.
        Assert.Same(p, Set._lastActivatedPyramid);
    }

    [Fact]
    public void A_row_switches_its_pyramid_on_with_a_flight_south_of_it_and_shows_it_until_it_is_off()
    {
        // Setting the intention directly lets the row switch the pyramid on without the prompt.
        IntentionManager.instance!._intentionSet = true;
        var p = P("Alpha Atoll");
        var row = p._buttonRef!;
        _f.ClickEntry("Locations");
        _f.Settle();
        row.HandleClick();
        Assert.True(p.IsActive);
        Assert.Equal(Color.white, row._buttonImage!.color);
        Assert.Equal(UIPalette.Accent, row._buttonHighlight!.color);
        Assert.Equal(Pyramid.FlightLatitudeOffset, 0.1f);
        _f.Host.RunSeconds(1.1f);
        // The flight aims 0.1° south of the pyramid: latitude -8 becomes -8.1, with the longitude
        // unchanged.
        var want = new GeoLocator().PolarToCartesianQuaternion(new Vector2(-8f - 0.1f, -172f));
        Assert.True(Rotation.Angle(want, CameraTurn) < 0.01f, $"camera turned {Rotation.Angle(want, CameraTurn)}° away from the place");

        row.HandleClick();
        Assert.Equal(UIPalette.Accent, row._buttonImage.color);
        Assert.Equal(UIPalette.Accent * 0.7f, row._buttonHighlight.color);
    }

    /// <summary>Strength of <paramref name="hz"/> in the left channel of interleaved stereo (Goertzel, amplitude of a unit sine ≈ 1).</summary>
    static double Level(List<float> stereo, double hz)
    {
        int n = stereo.Count / 2;
        // The value c is the constant factor of the recurrence, so the loop needs only the last
        // two states, s1 and s2, for one frequency.
        double w = 2 * Math.PI * hz / AudioMixer.SampleRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < n; i++)
        {
            // Samples alternate left and right, so index 2i picks the left channel.
            double s0 = stereo[2 * i] + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // The root gives the magnitude at the chosen frequency, and 2 / n scales it so that a unit
        // sine measures about 1 for any length. An empty capture gives 0 instead of a division by
        // zero.
        return n == 0 ? 0 : 2 * Math.Sqrt(s1 * s1 + s2 * s2 - c * s1 * s2) / n;
    }

    [Fact]
    public void A_switched_on_pyramid_is_heard_as_its_hum_and_falls_silent_after_the_wind_down()
    {
        // The hum is what the pyramid should sound. The second frequency is a reference: noise
        // spread over the spectrum would raise both levels, so the hum has to be five times as
        // strong.
        const double Hum = 136.1, Beside = 171.0;
        var captured = new List<float>();
        AudioMixer.For(_f.Rt).Output = new HeadlessAudioOutput { Capture = captured };
        List<float> Listen(float seconds)
        {
            // All recordings share one buffer. It is emptied before each one and copied
            // afterwards, or the next call would wipe the result already returned.
            captured.Clear();
            _f.Host.RunSeconds(seconds);
            return captured.ToList();
        }
        var p = P("Coral Sea");
        var before = Listen(0.5f);
        // ActivateGo switches on without the intention prompt; none is answered in this test.
        p.ActivateGo();
        _f.Host.RunSeconds(1.5f);                       // spin-up; the tone starts with the beam
        var on = Listen(1f);
        p.Activate(false);
        _f.Host.RunSeconds(1.5f);                       // wind-down, one frame, the 0.3 s fade
        var after = Listen(0.5f);

        Assert.True(Level(on, Hum) > 0.01, $"hum {Level(on, Hum):F4} while on");
        Assert.True(Level(on, Hum) > 5 * Level(on, Beside), $"hum {Level(on, Hum):F4}, beside it {Level(on, Beside):F4}");
        Assert.True(Level(before, Hum) < Level(on, Hum) / 20, $"hum {Level(before, Hum):F4} before");
        Assert.True(Level(after, Hum) < Level(on, Hum) / 20, $"hum {Level(after, Hum):F4} after");
    }

    [Fact]
    public void A_row_pressed_while_the_player_is_open_closes_the_player_before_switching_on()
    {
        MainLogic.PlayActivation(ActivationDataLoader.GetActivationDataFromName("Grounding 174 Hz")!, true);
        _f.Settle();
        // Starting a frequency brings up its own prompt, with a different body text. The intention
        // given here also serves the pyramid below, which switches on with no second prompt.
        AnswerPrompt(body: IntentionManager.FrequencyBody);
        _f.Settle();
        Assert.True(MediaPlayerManager.IsOpen());
        // The button's event is raised directly, because the location list is not open on screen
        // here.
        P("Coral Sea")._buttonRef!._button!.onClick.Invoke();
        Assert.False(MediaPlayerManager.IsOpen());
        // Closing the player switches no pyramid off: the one just pressed stays on.
        _f.Host.RunSeconds(2.5f);
        Assert.True(P("Coral Sea").IsActive);
        Assert.Equal([P("Coral Sea")], Set._activePyramids);
    }

    [Fact]
    public void Pyramids_beyond_the_horizon_hide_their_figure_and_show_it_again_as_they_come_round()
    {
        var reef = P("Zeta Reef");
        reef.ActivateGo();
        _f.Host.RunSeconds(2.5f);
        Assert.All(Set._pyramids, p => Assert.True(p._activatedPyramid!.activeSelf, p.name));

        // From above latitude 0, longitude 0 the three sites near longitude 180 are on the far side;
        // the Master pyramid at the pole stands right at the edge and is still seen.
        CameraControl.LookAtLatLong(0, 0);
        _f.Host.RunSeconds(1.5f);
        // Zeta Reef at (8, 172) lies about 169° from the point under the camera, well past the
        // horizon at roughly 90°. Hiding affects the figure only, so the spin and the beam go on.
        Assert.Equal(["Master"], Set._pyramids.Where(p => p._activatedPyramid!.activeSelf).Select(p => p.name));
        Assert.True(reef.IsActive, "a hidden pyramid keeps spinning");
        Assert.True(reef._beam!.activeSelf, "its beam reaches out past the edge of the globe");

        CameraControl.LookAtLatLong(0, 180);
        _f.Host.RunSeconds(1.5f);
        Assert.All(Set._pyramids, p => Assert.True(p._activatedPyramid!.activeSelf, p.name));
    }

    [Fact]
    public void Switching_off_at_once_during_spin_up_leaves_the_halves_apart_and_unspun()
    {
        var p = P("Coral Sea");
        p.ActivateGo();
        _f.Host.RunSeconds(0.5f);
        var half = p._topPyramid!.localPosition;
        // The margin of 0.1 at both ends proves that the halves were caught in mid travel.
        Assert.True(half.Y > p._topPyramid_start.Y + 0.1f && half.Y < p._topPyramid_end.Y - 0.1f, $"{half}");
        Pyramids.DeactivatePyramids();
        // Unlike a click, this call skips the wind-down: both flags are clear at once and the
        // rotation is reset, but the halves stay where they were.
        Assert.False(p._activated || p._deActivated);
        Assert.Equal(Quaternion.Identity, p._topPyramid.localRotation);
        Assert.Equal(Quaternion.Identity, p._bottomPyramid!.localRotation);
        Assert.Equal(half, p._topPyramid.localPosition);
        Assert.False(p._beam!.activeSelf);
        // Runs past the time the spin-up would have needed, to show that nothing left over moves
        // the halves or starts the tone.
        _f.Host.RunSeconds(1.5f);
        Assert.Equal(half, p._topPyramid.localPosition);
        Assert.Equal(0, Tones);
    }

    [Fact]
    public void All_on_asks_for_the_intention_then_switches_every_pyramid_on_and_all_off_stops_every_tone()
    {
        _f.ClickEntry("Locations");
        _f.Settle();
        _f.Click("Locations Panel/Sheet/Body/Controls/All On");
        // The press only opens the prompt; the whole set switches on after the answer.
        Assert.Empty(Set._activePyramids);
        AnswerPrompt();
        Assert.Equal(4, Set._activePyramids.Count);
        _f.Host.RunSeconds(1.2f);
        // Each pyramid, the Master included, plays one tone of its own.
        Assert.Equal(4, Tones);
        _f.Settle();
        _f.Click("Locations Panel/Sheet/Body/Controls/All Off");
        Assert.Empty(Set._activePyramids);
        Assert.All(Set._pyramids, p => Assert.False(p._activated));
        Assert.Equal(0, Tones);
        _f.Settle();
        Assert.False(IntentionManager.IsIntentionSet());
    }

    [Fact]
    public void Place_master_waits_for_a_click_on_the_earth_and_moves_the_master_pyramid_there()
    {
        // Placing is a pending mode that only a click on the Earth ends. Until then clicks on
        // pyramids do not switch them.
        Set.PlaceMasterPyramid();
        _f.Host.Click(new Vector2(20 + 1900, 1060));           // empty space: still pending
        Assert.True(Set._placeMasterPyramid);
        ClickOn(P("Coral Sea"));                                // a pyramid is not the Earth: still pending, not switched
        Assert.True(Set._placeMasterPyramid);
        Assert.False(P("Coral Sea")._activated);
        var centre = new Vector2(960, 380);
        // The ray is cast before the click, since afterwards the Master pyramid stands at that
        // point. The tag check makes sure that the chosen pixel shows the Earth and not a pyramid.
        Assert.True(Physics.Raycast(Camera.main!.ScreenPointToRay(centre), out var hit));
        Assert.Equal(Pyramids.EarthTag, hit.sceneObject.tag);
        _f.Host.Click(centre);
        Assert.False(Set._placeMasterPyramid);
        var master = Set._masterPyramid!.transform;
        Assert.True(Vector3.Dot(Vector3.Normalize(master.position), Vector3.Normalize(hit.point)) > 0.9999f);
        Assert.Equal(EarthScene.GlobeRadius, master.position.Length(), 2);
        Assert.True(Vector3.Dot(master.forward, Vector3.Normalize(hit.point)) > 0.9999f);
        // Only the object moves; the stored latitude keeps its 90.
        Assert.Equal(90f, Set._masterPyramid._lat);
        Assert.False(Set._masterPyramid._activated);
    }

    [Fact]
    public void A_click_that_begins_on_the_interface_leaves_the_pyramids_alone()
    {
        PopupManager.ShowPopup("Note", "Something to read", true);
        _f.Settle();
        ClickOn(P("Zeta Reef"));
        Assert.False(P("Zeta Reef")._activated);
        // The note is still the popup on show, so the click did not replace it with the intention
        // prompt.
        Assert.Equal("Note", PopupManager.instance!._title!.text, ignoreCase: true);
    }
}
