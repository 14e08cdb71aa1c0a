/*
 * Runs RingPulser and the scanner overlay frame by frame and checks where each stands after a
 * counted number of frames or seconds. Pulser makes a component whose rings move from _ringPool to
 * _activeRings when they start and back when they end; StartPulse begins a train, and a ring that
 * passes _createNewRingAtPct starts the next. With a speed of 1 a ring takes 64 frames to grow, so
 * shares and frame counts convert directly. The overlay tests cover its slide and its place over a
 * target.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Scanners;

/// <summary>Ring trains from the pool, on the headless host's exact clock (1/64 s frames), and the overlay's slides.</summary>
public sealed class RingPulserTests : IDisposable
{
    /// <summary>
    /// A power of two adds up here without rounding, so a ring reaches a share such as 0.5 on
    /// exactly the frame worked out for it.
    /// </summary>
    const float Step = 1f / 64f;
    readonly Runtime _rt = new();
    readonly HeadlessHost _host;

    public RingPulserTests()
    {
        _rt.Logger.SetHandlers(_ => { });
        _rt.Screen.Width = 1600;
        _rt.Screen.Height = 900;
        _host = new HeadlessHost(_rt, Step);
    }

    public void Dispose() => _rt.Dispose();

    RingPulser Pulser(float speed = 1f, float newAt = 0.5f, float endScale = 3f, Vector3? ownScale = null)
    {
        var o = new SceneObject("Pulser");
        o.transform.localScale = ownScale ?? Vector3.One;
        var template = new SceneObject("Ring", o.transform);
        // The fields are set in the callback, not afterwards, because creation already uses them:
        // the pool is filled, and with _pulseOnAwake a train is started, before AddComponent
        // returns.
        return o.AddComponent<RingPulser>(p =>
        {
            p._baseRing = template;
            p._pulseSpeed = speed;
            p._createNewRingAtPct = newAt;
            p._endScale = endScale;
        });
    }

    [Fact]
    public void A_train_starts_a_ring_every_half_growth_and_keeps_two_alive_from_the_pool()
    {
        var p = Pulser(ownScale: new Vector3(2, 2, 2));
        Assert.Equal(RingPulser.InitialPoolSize, p._ringPool.Count);
        Assert.False(p._baseRing!.activeSelf);

        p.StartPulse();
        var first = Assert.Single(p._activeRings);
        Assert.True(first.activeSelf);
        // It starts at the pulser's own scale (2) and grows towards 3 from the next frame on.
        Assert.Equal(2f, first.transform.localScale.X);

        _host.RunFrames(32);                       // p = 32/64 = 0.5: not yet past the start share
        Assert.Single(p._activeRings);
        _host.RunFrame();                          // p = 33/64 > 0.5: the next ring starts, 1/64 ahead
        Assert.Equal(2, p._activeRings.Count);
        Assert.Equal(2f + 1f / 64f, p._activeRings[1].transform.localScale.X, 5);

        // The spacing stays exact: each ring starts its successor 32 frames after it started.
        int started = 33, count = 2;
        for (int frame = 34; frame <= 33 + 64 * 3; frame++)
        {
            _host.RunFrame();
            // A ring just started is the last in the list and still at its first scale, 2 + 1/64.
            if (p._activeRings.Count > 0 && p._activeRings[^1].transform.localScale.X == 2f + 1f / 64f && frame - started == 32) { started = frame; count++; }
        }
        // Two rings by frame 33, then one every 32 frames at 65, 97, 129, 161, 193 and 225: eight.
        Assert.Equal(8, count);

        // In steady state two rings are alive at any time and the pool makes nothing new.
        for (int i = 0; i < 64 * 3; i++)
        {
            _host.RunFrame();
            Assert.InRange(p._activeRings.Count, 2, 3);
        }
        Assert.Equal(RingPulser.InitialPoolSize, p.RingsMade);
        // A ring is either waiting or growing, so the two lists add up to the rings made.
        Assert.Equal(RingPulser.InitialPoolSize, p._ringPool.Count + p._activeRings.Count);
    }

    [Fact]
    public void Ending_at_half_growth_lets_the_rings_in_flight_finish_and_starts_nothing()
    {
        var p = Pulser();
        p.StartPulse();
        _host.RunFrames(32);                       // the first ring at exactly half its growth
        p.EndPulse();
        var ring = Assert.Single(p._activeRings);
        _host.RunFrames(32);                       // it reaches its end scale...
        Assert.Equal(3f, ring.transform.localScale.X, 5);
        _host.RunFrame();                          // ...and goes back to the pool a frame later
        Assert.Empty(p._activeRings);
        Assert.Equal(Vector3.One, ring.transform.localScale);
        Assert.False(ring.activeSelf);
        _host.RunSeconds(2f);
        Assert.Empty(p._activeRings);

        // Ended after the successor started: both finish, no third.
        p.StartPulse();
        _host.RunFrames(40);
        Assert.Equal(2, p._activeRings.Count);
        p.EndPulseOutward();
        // The successor started on frame 33 and is back in the pool by frame 97; these frames run
        // to 104.
        _host.RunFrames(64);
        Assert.Empty(p._activeRings);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(7.5f)]
    public void A_start_share_of_one_or_more_returns_the_ring_at_once(float start)
    {
        var p = Pulser();
        // The ring must be given back within the call, as no frame runs before the checks.
        p.PulseRing(start);
        Assert.Empty(p._activeRings);
        Assert.Equal(RingPulser.InitialPoolSize, p._ringPool.Count);
    }

    [Fact]
    public void More_rings_alive_than_the_pool_holds_grow_the_pool_for_good()
    {
        var p = Pulser(speed: 1f, newAt: 0.0625f);
        p.StartPulse();
        _host.RunFrames(64);
        // The next ring starts once the share passes 4/64, on frame 5 and then every four frames
        // up to 61: 15 successors and the first ring, which has just reached full size.
        Assert.Equal(16, p._activeRings.Count);
        int made = p.RingsMade;
        Assert.True(made > RingPulser.InitialPoolSize);
        p.EndPulse();
        _host.RunSeconds(1.5f);
        Assert.Empty(p._activeRings);
        Assert.Equal(made, p._ringPool.Count);
    }

    [Fact]
    public void A_negative_speed_shrinks_a_ring_back_and_ends_it()
    {
        var p = Pulser();
        p.StartPulse();
        _host.RunFrames(10);
        p.UpdateSpeed(-4f);
        // From 10/64 the share falls by 4/64 a frame: 6/64, 2/64, then below zero, which ends the
        // ring.
        _host.RunFrames(3);
        Assert.Empty(p._activeRings);
        // The scene values come back with the next start.
        p.UpdateScale(9f);
        p.StartPulse();
        // StartPulse puts back the speed and end scale the component was created with, so values
        // from UpdateSpeed and UpdateScale do not outlast the next start.
        Assert.Equal(1f, p._pulseSpeed);
        Assert.Equal(3f, p._endScale);
    }

    [Fact]
    public void Disabling_the_pulser_returns_every_ring()
    {
        var p = Pulser(newAt: 0.25f);
        p.StartPulse();
        _host.RunFrames(40);
        Assert.True(p._activeRings.Count >= 2);
        // With a share of 0.25 rings started on frames 17 and 33, so three are growing;
        // deactivating the object must return them at once, with no frame in between.
        p.sceneObject.SetActive(false);
        Assert.Empty(p._activeRings);
        Assert.Equal(RingPulser.InitialPoolSize, p._ringPool.Count);
        Assert.All(p._ringPool, r => Assert.False(r.activeSelf));
    }

    [Fact]
    public void Pulsing_on_creation_starts_the_train()
    {
        var o = new SceneObject("Pulser");
        var template = new SceneObject("Ring", o.transform);
        var p = o.AddComponent<RingPulser>(x => { x._baseRing = template; x._pulseOnAwake = true; });
        Assert.True(p._looping);
        Assert.Single(p._activeRings);
    }

    [Fact]
    public void The_overlay_slides_out_to_inactive_and_in_again_from_the_top()
    {
        var canvas = UIFactory.Canvas("Overlay Canvas");
        ((RectTransform)canvas.transform).Stretch();
        var panel = UIFactory.Rect("Panel", canvas.transform);
        var overlay = panel.sceneObject.AddComponent<ScreenSpaceScannerOverlay>();
        panel.sceneObject.SetActive(false);

        overlay.AnimateIn();
        Assert.True(panel.sceneObject.activeSelf);
        // The slide starts one screen height up, the 900 set in the constructor.
        Assert.Equal(900f, overlay.yOffset);
        _host.RunSeconds(1.05f);
        Assert.Equal(0f, overlay.yOffset, 3);

        overlay.AnimateOut();
        _host.RunSeconds(0.3f);
        Assert.InRange(overlay.yOffset, 1f, 899f);
        Assert.True(panel.sceneObject.activeSelf);
        // This is 0.65 s after AnimateOut: the panel stays active while it slides and is made
        // inactive only at the end.
        _host.RunSeconds(0.35f);
        Assert.False(panel.sceneObject.activeSelf);

        overlay.AnimateIn();
        Assert.True(panel.sceneObject.activeSelf);
        Assert.Equal(900f, overlay.yOffset);
    }

    [Fact]
    public void The_overlay_follows_its_point_on_screen_raised_by_its_offset()
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var target = new SceneObject("Target");
        target.transform.position = new Vector3(2, 1, 0);
        var canvas = UIFactory.Canvas("Overlay Canvas");
        ((RectTransform)canvas.transform).Stretch();
        var panel = UIFactory.Rect("Panel", canvas.transform);
        var overlay = panel.sceneObject.AddComponent<ScreenSpaceScannerOverlay>(o => o._worldSpaceTarget = target.transform);
        overlay.UpdateYOffset(50f);
        _host.RunFrame();
        var want = cam.WorldToScreenPoint(target.transform.position);
        var at = panel.GetScreenRect().center;
        // Only y carries the offset of 50; x must match the projected point as it is.
        Assert.Equal(want.X, at.X, 1);
        Assert.Equal(want.Y + 50f, at.Y, 1);
    }
}
