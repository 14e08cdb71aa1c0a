/*
 * Checks how a Spriteling moves, how it picks its targets and how SpritelingManager commands a
 * group of them. Each test opens a FlowFixture, builds objects through Make or the manager, then
 * advances the clock itself with RunFrame, RunFrames or RunSeconds before it reads the results.
 * Expected speeds are acceleration times stepped time, which is why the force tests fix Host.Step
 * and turn drag off. Run repeats one set-up at a chosen frame rate, so that two paths can be
 * compared sample by sample.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Geometry;

public class SpritelingTests
{
    /// <summary>
    /// The Rigidbody goes on before the Spriteling, whose Body the tests read later. The seed of 3
    /// is written before set runs, so a test that assigns its own _seed wins.
    /// </summary>
    static Spriteling Make(FlowFixture f, Vector3 at, Action<Spriteling>? set = null, float drag = 1f)
    {
        var so = new SceneObject("Spriteling");
        so.transform.position = at;
        so.AddComponent<Rigidbody>(b => b.drag = drag);
        return so.AddComponent<Spriteling>(s => { s._seed = 3; set?.Invoke(s); });
    }

    /// <summary>Where a spriteling is at each half second of a run at <paramref name="fps"/>.</summary>
    static List<Vector3> Run(int fps, Action<FlowFixture, Spriteling> setUp, float seconds = 6f)
    {
        // Each run owns its fixture and disposes it on return, so the runs at 30 and 144 frames
        // share no objects and no clock; only the recorded positions leave.
        using var f = new FlowFixture();
        f.Host.Step = 1f / fps;
        var s = Make(f, new Vector3(0, 5, 0));
        setUp(f, s);
        var path = new List<Vector3>();
        // Integer division: 30 gives 15 frames and 144 gives 72, both exactly half a second. An
        // odd rate would lose half a frame per sample, and the samples would no longer be taken at
        // equal times.
        int framesPerHalf = fps / 2;
        for (int k = 0; k < seconds * 2; k++)
        {
            f.Host.RunFrames(framesPerHalf);
            path.Add(s.transform.position);
        }
        return path;
    }

    [Fact]
    public void The_same_run_takes_the_same_path_at_30_and_at_144_frames_a_second()
    {
        // A fixed target: the forces at every step are the same, so the paths are the same.
        void Formation(FlowFixture f, Spriteling s) { s._currentState = Spriteling.State.Formation; s._moveTargetV3 = new Vector3(20, 8, -10); }
        var slow = Run(30, Formation);
        var fast = Run(144, Formation);
        for (int k = 0; k < slow.Count; k++) Assert.True(Vector3.Distance(slow[k], fast[k]) < 1e-3f, $"{k}: {slow[k]} against {fast[k]}");
        // It got there and overshot on the way: it does not just slide onto the point.
        Assert.True(Vector3.Distance(slow[^1], new Vector3(20, 8, -10)) < 6f, $"{slow[^1]}");
        // One half-second sample that lies more than half a unit past the target on one axis is
        // enough to prove the overshoot.
        Assert.Contains(slow, p => p.X > 20.5f || p.Z < -10.5f || p.Y > 8.5f);

        // Circling: the target moves with the frame clock, so the paths agree to within the swing of a frame.
        void Circle(FlowFixture f, Spriteling s)
        {
            var centre = new SceneObject("Centre").transform;
            centre.position = new Vector3(0, 10, 0);
            // Equal lower and upper bounds pin the horizontal speed to 0.5 and the radius to 12.
            // With the same seed in both runs, the frame rate is what differs.
            s.StartCircling(centre, false, 0.5f, 0.5f, 12f, 12f, -2f, 2f);
        }
        var a = Run(30, Circle);
        var b = Run(144, Circle);
        for (int k = 0; k < a.Count; k++) Assert.True(Vector3.Distance(a[k], b[k]) < 0.5f, $"{k}: {a[k]} against {b[k]}");
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -4.9f)]
    [InlineData(0f, -9.81f)]
    public void Counter_gravity_cancels_its_share_of_gravity(float counter, float fallAcceleration)
    {
        using var f = new FlowFixture();
        f.Host.Step = 0.02f;
        // No steering push: what is left is gravity and the counter force.
        var s = Make(f, new Vector3(0, 100, 0), s => { s._forwardForce = 0f; s._counterGravity = counter; s._currentState = Spriteling.State.Formation; }, drag: 0f);
        // The target differs from the start only in Z, so nothing should push sideways and the X
        // speed must stay at zero.
        s._moveTargetV3 = new Vector3(0, 100, 5);
        f.Host.RunFrames(50);   // one second of steps, the first in the frame that starts it
        // Fifty steps of 0.02 s make one second, so the speed equals the acceleration. A counter
        // of 0.5 leaves 9.81 × 0.5 = 4.905 downwards, inside the 0.05 allowed around 4.9.
        Assert.Equal(fallAcceleration, s.Body!.velocity.Y, 0.05f);
        Assert.Equal(0f, s.Body.velocity.X, 1e-4f);
    }

    [Fact]
    public void Below_height_one_the_up_push_lifts_it_and_far_targets_get_the_full_push()
    {
        using var f = new FlowFixture();
        f.Host.Step = 0.02f;
        var low = Make(f, new Vector3(0, -5, 0), s => { s._forwardForce = 0f; s._currentState = Spriteling.State.Formation; }, drag: 0f);
        low._moveTargetV3 = new Vector3(10, -5, 0);
        f.Host.RunFrames(10);
        // Ten steps are 0.2 s, so an upward acceleration of 50 gives a speed of 10. It climbs only
        // about one unit from −5 in that time, so it stays below height one throughout.
        Assert.Equal(50f * 0.2f, low.Body!.velocity.Y, 0.1f);

        // Far from the target the push is the whole forward force; inside the attract distance it shrinks linearly.
        var far = Make(f, new Vector3(0, 50, 0), s => { s._minAttractDistance = 10f; s._currentState = Spriteling.State.Formation; }, drag: 0f);
        far._moveTargetV3 = new Vector3(0, 50, 100);
        var near = Make(f, new Vector3(0, 50, 0), s => { s._minAttractDistance = 10f; s._currentState = Spriteling.State.Formation; }, drag: 0f);
        near._moveTargetV3 = new Vector3(0, 50, 2.5f);
        // A single frame, because the near push depends on the distance, which changes as soon as
        // the spriteling moves.
        f.Host.RunFrame();
        float vFar = far.Body!.velocity.Z, vNear = near.Body!.velocity.Z;
        Assert.Equal(20f * 0.02f, vFar, 1e-3f);
        // 2.5 of 10 units is a quarter, so the near one gains 20 × 0.25 × 0.02 = 0.1 where the far
        // one gains 0.4.
        Assert.Equal(20f * 0.25f * 0.02f, vNear, 1e-3f);
    }

    [Fact]
    public void Circling_one_way_keeps_both_speeds_positive_and_sets_the_swing()
    {
        using var f = new FlowFixture();
        var centre = new SceneObject("Centre").transform;
        for (int seed = 1; seed <= 40; seed++)
        {
            var s = Make(f, Vector3.Zero, s => s._seed = seed);
            s.StartCircling(centre, false, 0.3f, 1f, 2f, 3f, -1f, 1f);
            Assert.InRange(s._xzRadsSpeed, 0.3f, 1f);
            Assert.InRange(s._yRadsSpeed, 0.5f, 1f);
            Assert.InRange(s._radius, 2f, 3f);
            // Offset plus swing must just reach the upper bound of 1: an offset of 0.25 goes with
            // an amplitude of 0.75.
            Assert.Equal(1f - s._yOffset, s._amplitude, 1e-5f);
            Assert.Equal(Spriteling.State.Circling, s._currentState);
            Assert.Same(centre, s._pointOfInterest);
        }
        // Both ways: over many spritelings each speed is turned round about half the time.
        int negative = 0;
        for (int seed = 1; seed <= 40; seed++)
        {
            var s = Make(f, Vector3.Zero, s => s._seed = seed);
            s.StartCircling(centre, true, 0.3f, 1f, 2f, 3f, -1f, 1f);
            if (s._xzRadsSpeed < 0) negative++;
        }
        // Half of 40 is 20; the wide band accepts an uneven draw but fails if the sign hardly ever
        // turns, or nearly always does.
        Assert.InRange(negative, 8, 32);
    }

    [Fact]
    public void A_zone_alone_does_not_make_them_roam_the_roaming_state_does()
    {
        using var f = new FlowFixture();
        var zoneObject = new SceneObject("Zone");
        zoneObject.transform.position = new Vector3(100, 20, 0);
        var zone = zoneObject.AddComponent<BoxCollider>(b => b.size = new Vector3(10, 4, 6));
        var managerObject = new SceneObject("Spritelings");
        var manager = managerObject.AddComponent<SpritelingManager>(m => { m._totalSpritelings = 4; m._circleOnStart = false; m._defaultSpritelingZone = zone; });
        f.Host.RunFrame();
        Assert.Same(manager, SpritelingManager.instance);
        Assert.Equal(4, manager._spritelings.Count);
        Assert.Equal(new[] { "Spriteling 00", "Spriteling 01", "Spriteling 02", "Spriteling 03" }, manager._spritelings.Select(s => s.name));

        SpritelingManager.DefaultSpritelingZone();
        f.Host.RunFrames(3);
        Assert.All(manager._spritelings, s => { Assert.Same(zone, s._moveZone); Assert.Equal(Spriteling.State.RandomAroundPlayer, s._currentState); });
        // The zone is already assigned here, yet the targets must still lie well away from its
        // centre, which is 100 units out along X.
        Assert.All(manager._spritelings, s => Assert.True(Vector3.Distance(s._moveTargetV3, zoneObject.transform.position) > 30f));

        SpritelingManager.SetSpritelingState(Spriteling.State.RoamingBox);
        f.Host.RunSeconds(7.5f);   // every target routine has ended its wait and picked inside the box
        Assert.All(manager._spritelings, s =>
        {
            // The box measures 10 × 4 × 6 about its centre, so a target inside it is at most 5, 2
            // and 3 away on the three axes.
            var d = s._moveTargetV3 - zoneObject.transform.position;
            Assert.True(MathF.Abs(d.X) <= 5f && MathF.Abs(d.Y) <= 2f && MathF.Abs(d.Z) <= 3f, $"{s._moveTargetV3}");
        });
    }

    [Fact]
    public void The_default_state_circles_the_camera_closely_and_the_sound_helpers_are_safe_without_clips()
    {
        using var f = new FlowFixture();
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var manager = new SceneObject("Spritelings").AddComponent<SpritelingManager>(m => m._totalSpritelings = 3);
        f.Host.RunFrame();
        SpritelingManager.DefaultState();
        Assert.All(manager._spritelings, s =>
        {
            Assert.Same(cam.transform, s._pointOfInterest);
            Assert.InRange(s._radius, 0.444f, 0.777f);
            Assert.InRange(MathF.Abs(s._xzRadsSpeed), 0.3f, 1f);
            Assert.Equal(0f, s.GetClipLength());
            Assert.Equal(0f, s.GetClipTime());
            s.SetClipTime(3f);
        });
        // A new trail replaces the old one under the spriteling, at its centre.
        var s0 = manager._spritelings[0];
        var old = s0._trail_go!;
        var fresh = new SceneObject("New Trail");
        // The new trail starts inactive, without a parent and 50 units away, so the checks below
        // can pass only if UpdateTrail activates, attaches and centres it.
        fresh.SetActive(false);
        fresh.transform.position = new Vector3(50, 0, 0);
        s0.UpdateTrail(fresh);
        f.Host.RunFrame();
        Assert.True(old.IsDestroyed);
        Assert.Same(s0.transform, fresh.transform.parent);
        Assert.Equal(Vector3.Zero, fresh.transform.localPosition);
        Assert.True(fresh.activeSelf);
        s0.UpdateParticleColors(Color.Hex("#E8476A"));
        Assert.Equal(Color.Hex("#E8476A"), s0._particles!.main.startColor.min);
        Assert.Equal(0, f.Rt.UnhandledExceptions);
    }
}
