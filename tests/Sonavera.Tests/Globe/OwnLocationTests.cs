/*
 * Checks how the user's own latitude and longitude are entered, validated, stored and flown to.
 * The panel tests drive the whole app through clicks and typing, and a second app started on the
 * same data folder shows that the values were kept. The command line tests pass the location as
 * start arguments and then fly there directly. Camera checks compare the rotation of the camera
 * rig with the locator's quaternion, after enough simulated time for the flight. The last tests
 * read a geolocation reply as plain JSON, without the app.
 */
using System.Numerics;
using Sonavera.Engine;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Globe;

/// <summary>
/// The user's own location: typed under "My Location" in the Locations panel or given on the
/// command line, kept between runs, and flown to with "Go". No network lookup is made.
/// </summary>
public sealed class OwnLocationTests : IDisposable
{
    /// <summary>
    /// Created per test and passed to each app fixture in it, so that a second run finds what the
    /// first one stored.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("sonavera-home-").FullName;

    public void Dispose()
    {
        // A file that is still held open must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    const string Mine = "Locations Panel/Sheet/Body/My Location";

    static Quaternion CameraTurn => CameraControl.instance!._cameraRotator_Y!.rotation;

    /// <summary>
    /// Compares whole rotations and not just the viewing direction, so a camera rolled about its
    /// axis would fail too.
    /// </summary>
    static void AssertLookingAt(float lat, float lon)
    {
        var want = new GeoLocator().PolarToCartesianQuaternion(new Vector2(lat, lon));
        Assert.True(Rotation.Angle(want, CameraTurn) < 0.05f, $"camera turned {Rotation.Angle(want, CameraTurn)}° away from {lat}, {lon}");
    }

    static void TypeInto(AppFixture f, string field, string text)
    {
        // The click gives the field the focus that the typing needs. The old text is emptied
        // afterwards, since typed characters are added to what is there.
        var input = f.Find($"{Mine}/{field}").GetComponent<InputField>()!;
        f.Click(input.sceneObject);
        input.text = "";
        f.Host.Type(text);
    }

    [Fact]
    public void Typed_values_are_checked_stored_shown_again_in_the_next_run_and_go_flies_there()
    {
        using (var f = new AppFixture(dataDir: _dir))
        {
            f.ClickEntry("Locations");
            f.Settle();
            // With nothing stored yet, Go has to explain itself in a popup, which is closed before
            // the test types.
            f.Click($"{Mine}/Go");
            f.Settle();
            Assert.Equal(LocationManager.NotSetBody, PopupManager.instance!._bodyTexts[0].text);
            f.Click(PopupManager.instance._backButton!);
            f.Settle();

            // 91 is just past the limit of 90. The valid longitude must not be stored alone, so
            // TryGetHome still reports no location.
            TypeInto(f, "Latitude", "91");
            TypeInto(f, "Longitude", "10");
            f.Click($"{Mine}/Save");
            f.Settle();
            Assert.Equal(LocationManager.BadLatitudeBody, PopupManager.instance._bodyTexts[0].text);
            Assert.False(LocationManager.TryGetHome(out _, out _));
            f.Click(PopupManager.instance._backButton!);
            f.Settle();

            // The spaces around the number are accepted on input and are gone when the next run
            // shows the value as 51.5.
            TypeInto(f, "Latitude", " 51.5 ");
            TypeInto(f, "Longitude", "-0.125");
            f.Click($"{Mine}/Save");
            Assert.True(LocationManager.TryGetHome(out float lat, out float lon));
            Assert.Equal((51.5f, -0.125f), (lat, lon));
            f.Settle();
        }

        // The first app is disposed by now, so the values shown here can only come from the data
        // folder.
        using (var f = new AppFixture(dataDir: _dir))
        {
            f.ClickEntry("Locations");
            f.Settle();
            Assert.Equal("51.5", f.Find($"{Mine}/Latitude").GetComponent<InputField>()!.text);
            Assert.Equal("-0.125", f.Find($"{Mine}/Longitude").GetComponent<InputField>()!.text);
            f.Click($"{Mine}/Go");
            f.Host.RunSeconds(1.2f);
            AssertLookingAt(51.5f, -0.125f);
        }
    }

    [Theory]
    [InlineData("19.6925", "-98.8438", true)]
    [InlineData("-90", "180", true)]
    [InlineData("north", "10", false)]
    [InlineData("10", "180.5", false)]
    public void The_command_line_location_is_stored_when_it_is_valid_and_logged_when_not(string lat, string lon, bool used)
    {
        // The limits themselves are valid, as -90 and 180 show, while 180.5 and a word are
        // refused.
        using var f = new AppFixture(dataDir: _dir, extraArgs: [$"--HomeLatitude={lat}", $"--HomeLongitude={lon}"]);
        Assert.Equal(used, LocationManager.TryGetHome(out float la, out float lo));
        // The log line must appear exactly when the location is refused, so a valid one is also
        // checked for silence.
        Assert.Equal(!used, f.Logged("My location from the configuration is not used"));
        if (!used) return;
        Assert.Equal((float.Parse(lat, System.Globalization.CultureInfo.InvariantCulture), float.Parse(lon, System.Globalization.CultureInfo.InvariantCulture)), (la, lo));
        LocationManager.instance!.GotoMyLocation();
        f.Host.RunSeconds(1.2f);
        AssertLookingAt(la, lo);
    }

    [Theory]
    [InlineData("""{"city":"Hilo","lat":19.7,"lon":-155.09,"country":"US"}""", "Hilo", 19.7f, -155.09f)]
    [InlineData("""{"lat":1}""", "", 1f, 0f)]
    [InlineData("""{"city":7,"lat":"north","lon":2}""", "", 0f, 2f)]
    public void A_geolocation_reply_fills_city_latitude_and_longitude_and_ignores_other_keys(string json, string city, float lat, float lon)
    {
        // A key that is missing or holds the wrong type leaves its default, an empty city or 0,
        // and the remaining keys are still read: a text for lat gives 0 while lon keeps its 2.
        var info = LocationInfo.CreateFromJSON(json)!;
        Assert.Equal((city, lat, lon), (info.city, info.lat, info.lon));
    }

    /// <summary>
    /// Valid JSON with an array at the top is turned down just like broken or empty text, by a null
    /// result and not an exception.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    [InlineData("")]
    public void Text_that_is_not_a_json_object_gives_no_record(string json) => Assert.Null(LocationInfo.CreateFromJSON(json));
}
