using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.App;

/// <summary>The Earth view as the app opens it: where the camera looks and how the dolphins show.</summary>
public sealed class EarthViewTests : IDisposable
{
    readonly AppFixture _f = new();

    public void Dispose() => _f.Dispose();

    static float Degrees(Vector3 a, Vector3 b)
        => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void The_view_opens_over_Africa_and_Arabia_not_the_open_ocean()
    {
        var cam = Camera.main!.transform;
        // The point of the globe under the middle of the view is the start point.
        var under = -Vector3.Normalize(cam.position);
        var start = Vector3.Normalize(GlobeMesh.Point(1f, EarthScene.StartLatitude, EarthScene.StartLongitude));
        // The idle spin turns the view slowly from there (a degree or so by the time the fixture is ready).
        Assert.True(Degrees(-under, start) < 4f, $"the camera looks {Degrees(-under, start):0.0}° away from the start point");
        Assert.True(Degrees(cam.forward, under) < 1f, "the camera does not look at the globe's centre");
        Assert.InRange(EarthScene.StartLatitude, 0f, 35f);
        Assert.InRange(EarthScene.StartLongitude, 10f, 55f);
    }

    [Fact]
    public void The_dolphins_always_turn_their_side_to_the_eye_and_are_a_fair_size_beside_the_globe()
    {
        var bodies = new[] { "Dolphins/Dolphin A/Dolphin", "Dolphins/Dolphin B/Dolphin" }.Select(p => _f.Find(p).transform).ToArray();
        var cam = Camera.main!.transform;
        // Round a good part of their circles, with the globe turned on the way.
        for (int step = 0; step < 40; step++)
        {
            _f.Host.RunSeconds(0.5f);
            if (step == 20) _f.Host.Drag(new Vector2(700, 450), new Vector2(900, 420), 0.3f);
            foreach (var b in bodies)
            {
                var toEye = cam.position - b.position;
                // The outline lies in the body's x-y plane: its normal is the body's forward.
                float facing = MathF.Abs(Vector3.Dot(Vector3.Normalize(b.forward), Vector3.Normalize(toEye)));
                Assert.True(facing > 0.95f, $"{b.parent!.name} is seen edge-on at {step * 0.5f:0.0} s (facing {facing:0.00})");
                // The dorsal fin stays up on the screen.
                Assert.True(Vector3.Dot(b.up, cam.up) > -0.05f, $"{b.parent!.name} swims upside down at {step * 0.5f:0.0} s");
                // And never stands on its tail: the body keeps within a gentle climb of the screen's level.
                float climb = MathF.Asin(Math.Clamp(MathF.Abs(Vector3.Dot(Vector3.Normalize(b.right), cam.up)), 0f, 1f)) * 180f / MathF.PI;
                Assert.True(climb <= DolphinFigure.MaxClimbDegrees + 1f, $"{b.parent!.name} climbs at {climb:0}° at {step * 0.5f:0.0} s");
            }
        }
        foreach (var b in bodies)
        {
            var fig = b.parent!.GetComponent<DolphinFigure>()!;
            // A body length of a fifth to a third of the globe's radius: big enough to read as a dolphin.
            Assert.InRange(fig._size, EarthScene.GlobeRadius * 0.18f, EarthScene.GlobeRadius * 0.34f);
        }
    }
}
