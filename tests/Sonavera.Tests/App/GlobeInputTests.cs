/*
 * Sends drags and wheel turns to the headless app and reads CameraControl to see whether the globe
 * reacted. Each test pairs input over the interface, which must change nothing, with input over
 * open space.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.App;

/// <summary>The globe turns under drags and wheel turns on open space, never under the interface.</summary>
public class GlobeInputTests
{
    /// <summary>
    /// The turning speed, not the angle, so a drag still shows after its release.
    /// </summary>
    static float Turn() => CameraControl.instance!._rotY_vel;

    [Fact]
    public void A_drag_turns_the_globe_only_when_it_starts_on_open_space()
    {
        using var app = new AppFixture();
        var rail = AppFixture.CentreOf(app.Find("Main Menu/Rail/Entries/Settings/Badge"));
        var space = new Vector2(1920 * 0.5f, 1080 * 0.15f);

        // The blocked drag comes first: speed left over from a real one would spoil the zero
        // check.
        app.Host.Drag(rail, rail + new Vector2(300, 0), 0.3f);
        Assert.Equal(0f, Turn(), 3);

        app.Host.Drag(space, space + new Vector2(300, 0), 0.3f);
        Assert.NotEqual(0f, Turn(), 3);
    }

    [Fact]
    public void The_wheel_zooms_over_the_globe_but_not_over_an_open_panel()
    {
        using var app = new AppFixture();
        float before = CameraControl.GetDistance();
        app.Host.MovePointer(new Vector2(1920 * 0.4f, 540));
        for (int i = 0; i < 5; i++) app.Host.Wheel(1);
        // Gives the zoom time to act before the distance is read.
        app.Host.RunSeconds(1);
        float zoomed = CameraControl.GetDistance();
        Assert.True(zoomed < before, $"the wheel did not zoom in: {before} -> {zoomed}");

        app.Host.MovePointer(AppFixture.CentreOf(app.Find("Main Menu/Rail/Entries/Settings/Badge")));
        for (int i = 0; i < 5; i++) app.Host.Wheel(1);
        app.Host.RunSeconds(1);
        Assert.Equal(zoomed, CameraControl.GetDistance(), 2);
    }
}
