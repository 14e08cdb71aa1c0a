/*
 * Checks the tween system from creation to completion: value changes, callback order, delays,
 * loops, time scaling, cancelling, stale handles and failures. A typical test starts tweens
 * through the static Tween calls, runs a fixed number of frames on the fixture's host, then
 * compares the target or a list of recorded events with values worked out from the 1/8 s step. The
 * frame counts are therefore part of the expected results, and changing Step or a duration means
 * working them out again. xUnit builds a new instance of the class for each test, so the fixture
 * is created and disposed once per test.
 */
using System.Numerics;
using Sonavera.Engine;
using static Sonavera.Engine.Tests.Maths.MathAssert;

namespace Sonavera.Engine.Tests.Tweening;

/// <summary>
/// Tweens on the headless host with a step of 1/8 s (exact in binary, so times add up exactly).
/// A tween made between frames has run one step at the next frame's tween stage.
/// </summary>
public sealed class TweenTests : IDisposable
{
    const float Step = 0.125f;
    readonly EngineFixture _f = new(Step);

    public void Dispose() => _f.Dispose();

    void Frames(int n) => _f.Host.RunFrames(n);

    /// <summary>
    /// Starts at full volume, so a fade to 0 over 0.5 s reads 0.5 after two frames.
    /// </summary>
    sealed class Volume : IVolumeControl { public float volume { get; set; } = 1f; }

    /// <summary>
    /// Set is handed to a tween as a method group, which makes this component the delegate's
    /// target. The destruction test relies on that to have the tween stop with its component.
    /// </summary>
    sealed class Fader : Behaviour
    {
        public float Value;
        public void Set(float v) => Value = v;
    }

    // ---- the rules the panels and the popup rely on ----------------------------------------

    [Fact]
    public void A_new_position_tween_stops_the_running_one_without_its_completion_and_leaves_scale_alone()
    {
        // Position and scale are separate channels on the same target: a new tween replaces only
        // the one that drives the same property. Two frames are 0.25 s of 0.5 s, so the panel is
        // halfway, at (0, 50).
        var panel = SceneObject.CreateUI("panel", null).rectTransform!;
        bool firstCompleted = false, secondCompleted = false;
        int scaleCompleted = 0;
        var first = Tween.MoveAnchored(panel, new Vector2(0, 100), 0.5f).OnComplete(() => firstCompleted = true);
        Tween.Scale(panel, new Vector3(2, 2, 2), 1f).OnComplete(() => scaleCompleted++);
        Frames(2);
        Assert.Equal(new Vector2(0, 50), panel.anchoredPosition);

        // The replacement starts from where the panel is now, not from where the first tween
        // began, so there is no jump. The first handle stops running at once, before another
        // frame.
        var second = Tween.MoveAnchored(panel, new Vector2(0, -100), 0.5f).OnComplete(() => secondCompleted = true);
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Frames(2);
        Assert.Equal(new Vector2(0, -25), panel.anchoredPosition);   // from (0, 50), halfway to (0, −100)
        // Fourteen frames have now run since the scale tween began, 1.75 s in all, so its 1 s has
        // passed and its completion must have run exactly once.
        Frames(10);
        Assert.False(firstCompleted);
        Assert.True(secondCompleted);
        Assert.Equal(new Vector2(0, -100), panel.anchoredPosition);
        Near(new Vector3(2, 2, 2), panel.localScale);
        Assert.Equal(1, scaleCompleted);
    }

    [Fact]
    public void World_and_local_position_tweens_replace_each_other_but_not_other_objects_tweens()
    {
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        // The two completions add different amounts, 1 and 10, so the final sum shows which of
        // them ran. Ending at 10 means the replaced local tween never completed.
        int completed = 0;
        var local = Tween.MoveLocal(a, new Vector3(8, 0, 0), 1f).OnComplete(() => completed++);
        var other = Tween.Move(b, new Vector3(0, 8, 0), 1f).OnComplete(() => completed += 10);
        Frames(1);
        // World and local position write the same transform, so both belong to one channel and the
        // later tween wins. The tween on b is untouched because replacement also depends on the
        // target.
        var world = Tween.Move(a, new Vector3(-1, 0, 0), 0.25f);
        Assert.False(local.IsRunning);
        Assert.True(other.IsRunning);
        Frames(8);
        Assert.Equal(10, completed);
        Near(new Vector3(-1, 0, 0), a.position);
        Near(new Vector3(0, 8, 0), b.position);
        Assert.False(world.IsRunning);
    }

    [Fact]
    public void A_zero_length_tween_completes_on_its_first_update()
    {
        var events = new List<string>();
        float value = -1;
        var h = Tween.Value(3f, 7f, 0f, v => { value = v; events.Add($"set {v}"); })
            .OnStart(() => events.Add("start"))
            .OnComplete(() => events.Add("complete"));
        // Creating the tween runs no callback, even with a duration of zero. It counts as running
        // until the next frame's tween stage.
        Assert.Empty(events);
        Assert.True(h.IsRunning);
        Frames(1);
        // The start value 3 is never passed to the setter: the only update already stands at the
        // end, so 7 is set between start and completion.
        Assert.Equal(new[] { "start", "set 7", "complete" }, events);
        Assert.False(h.IsRunning);
        Frames(3);
        Assert.Equal(3, events.Count);
        Assert.Equal(7f, value);
    }

    [Fact]
    public void A_tween_made_in_Update_starts_in_that_frame_before_LateUpdate()
    {
        var seen = new List<string>();
        var go = new SceneObject("probe");
        var probe = go.AddComponent<Probe>();
        probe.Seen = seen;
        Frames(3);
        // Frame 1: made in Update, at 0 s in the tween stage, so LateUpdate sees the start value.
        Assert.Equal(new[] { "update", "start", "value 0", "late 0", "update", "value 1.25", "late 1.25", "update", "value 2.5", "late 2.5" }, seen);
    }

    /// <summary>
    /// Starts one tween from its first Update and records the order of the stages. LateUpdate logs
    /// the last value the setter received, which shows whether the tween stage ran before it.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public List<string> Seen = null!;
        float _v = -1;
        bool _made;
        protected override void Update()
        {
            Seen.Add("update");
            // Guards against a new tween each frame, which would mix further start events into the
            // recorded sequence.
            if (_made) return;
            _made = true;
            Tween.Value(0f, 10f, 1f, v => { _v = v; Seen.Add($"value {v}"); }).OnStart(() => Seen.Add("start"));
        }
        protected override void LateUpdate() => Seen.Add($"late {_v}");
    }

    [Fact]
    public void Callbacks_run_start_once_update_every_frame_and_complete_once()
    {
        var events = new List<string>();
        Tween.Value(0f, 1f, 0.5f, v => events.Add($"set {v}"))
            .OnStart(() => events.Add("start"))
            .OnUpdate(p => events.Add($"update {p}"))
            .OnComplete(() => events.Add("complete"));
        // The tween lasts four frames, and the other four show that nothing is called after
        // completion. Within a frame the setter runs before OnUpdate, so an update callback sees
        // the new value already applied.
        Frames(8);
        Assert.Equal(new[]
        {
            "start", "set 0.25", "update 0.25", "set 0.5", "update 0.5",
            "set 0.75", "update 0.75", "set 1", "update 1", "complete",
        }, events);
    }

    [Fact]
    public void A_0_3_second_tween_at_60_frames_a_second_ends_on_its_18th_frame()
    {
        // Created after the class's own fixture, so the tween below belongs to this one and
        // advances with its host at 1/60 s a step.
        using var f = new EngineFixture(1f / 60f);
        int frames = 0;
        bool done = false;
        // The setter counts the last frame too, because it runs before the completion sets done.
        // 0.3 s · 60 = 18, and adding up 1/60 as floats must not cost a 19th frame.
        Tween.Value(1f, 0f, 0.3f, _ => { if (!done) frames++; }).OnComplete(() => done = true);
        f.Host.RunFrames(30);
        Assert.True(done);
        Assert.Equal(18, frames);
    }

    // ---- delay, curves, loops, time --------------------------------------------------------

    [Fact]
    public void A_delayed_tween_waits_then_reads_its_start_value_when_it_begins()
    {
        var t = new SceneObject("a").transform;
        bool started = false;
        // OnStart belongs to the end of the delay, not to the creation of the tween. While it
        // waits, the handle reports IsWaiting and the target is left alone.
        var h = Tween.Move(t, new Vector3(10, 0, 0), 1f).SetDelay(0.5f).OnStart(() => started = true);
        Frames(2);
        Assert.True(h.IsWaiting);
        Assert.False(started);
        Assert.Equal(Vector3.Zero, t.position);
        t.position = new Vector3(6, 0, 0);        // moved during the delay: the tween starts from here
        Frames(2);                                // 0.5 s: begins at progress 0
        Assert.True(started);
        Assert.False(h.IsWaiting);
        Near(new Vector3(6, 0, 0), t.position);
        // Four frames are half of the 1 s duration, so x is 6 + 0.5 · (10 − 6) = 8. A start value
        // read at creation would have given 5.
        Frames(4);
        Near(new Vector3(8, 0, 0), t.position);
        Frames(4);
        Near(new Vector3(10, 0, 0), t.position);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void SetFrom_gives_the_start_value()
    {
        var t = new SceneObject("a").transform;
        t.localScale = new Vector3(5, 5, 5);
        // SetFrom overrides the scale of 5 found on the target. A quarter of the way from 0 to 1
        // is 0.25, whereas starting from 5 would give 4.
        Tween.Scale(t, Vector3.One, 1f).SetFrom(Vector3.Zero);
        Frames(2);
        Near(new Vector3(0.25f, 0.25f, 0.25f), t.localScale);
    }

    [Theory]
    [InlineData(EaseType.Linear, 5f)]
    [InlineData(EaseType.EaseIn, 3.75f)]     // 2s² − s³ at ½
    [InlineData(EaseType.EaseOut, 6.25f)]    // s + s² − s³ at ½
    [InlineData(EaseType.StrongEaseInOut, 5f)]
    public void The_easing_curve_shapes_the_progress(EaseType ease, float expectedHalfway)
    {
        float v = -1;
        Tween.Value(0f, 10f, 1f, x => v = x).SetEase(ease);
        Frames(4);
        Assert.Equal(expectedHalfway, v, 1e-4f);
        // Six frames are progress 0.75. This point also tells StrongEaseInOut from Linear, since
        // both give 5 at the halfway point.
        Frames(2);
        Assert.Equal(10f * Easing.Apply(Easing.Get(ease), 0.75f), v, 1e-4f);
    }

    [Fact]
    public void Restart_loops_jump_back_and_complete_after_the_last_pass()
    {
        var values = new List<float>();
        int completed = 0;
        // A pass is four frames long. The frame that ends the first pass already belongs to the
        // second, so it sets 0 and not 8; only the last pass reaches the end value.
        Tween.Value(0f, 8f, 0.5f, values.Add).SetLoops(LoopMode.Restart, 2).OnComplete(() => completed++);
        Frames(6);
        Assert.Equal(new[] { 2f, 4f, 6f, 0f, 2f, 4f }, values);
        Frames(4);
        Assert.Equal(new[] { 2f, 4f, 6f, 0f, 2f, 4f, 6f, 8f }, values);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void PingPong_loops_come_back_and_endless_loops_never_complete()
    {
        var values = new List<float>();
        bool completed = false;
        // The way out and the way back count as one pass each, so two passes take eight frames and
        // finish at the start value, 0.
        Tween.Value(0f, 8f, 0.5f, values.Add).SetLoops(LoopMode.PingPong, 2).OnComplete(() => completed = true);
        Frames(8);
        Assert.Equal(new[] { 2f, 4f, 6f, 8f, 6f, 4f, 2f, 0f }, values);
        Assert.True(completed);

        float v = 0;
        // SetLoops without a count repeats for ever. The completion sets completed back to false,
        // so the flag stays true through 40 frames, or 20 passes, and turns false only when Cancel
        // asks for completion.
        var endless = Tween.Value(0f, 1f, 0.25f, x => v = x).SetLoops(LoopMode.Restart).OnComplete(() => completed = false);
        Frames(40);
        Assert.True(endless.IsRunning);
        Assert.True(completed);
        endless.Cancel(complete: true);
        Assert.Equal(1f, v);
        Assert.False(completed);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_time_scale_is_zero()
    {
        float scaled = 0, unscaled = 0;
        Tween.Value(0f, 1f, 1f, x => scaled = x);
        Tween.Value(0f, 1f, 1f, x => unscaled = x).SetUnscaledTime();
        Time.timeScale = 0f;
        Frames(4);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled);
        // One frame at double speed adds 0.25 s of scaled time but still 0.125 s of unscaled time,
        // so the second tween goes from 0.5 to 0.625.
        Time.timeScale = 2f;
        Frames(1);
        Assert.Equal(0.25f, scaled);
        Assert.Equal(0.625f, unscaled);
    }

    [Fact]
    public void RotateBy_restarts_from_its_start_orientation_on_unscaled_time()
    {
        var t = new SceneObject("spinner").transform;
        var start = Rotation.Euler(0, 90, 0);
        t.localRotation = start;
        // The turn is applied on the right of the start orientation, so it is about the object's
        // own axis. Two frames give 360 · 0.25 = 90 degrees.
        Tween.RotateBy(t, new Vector3(0, 0, 360), 1f).SetLoops(LoopMode.Restart).SetUnscaledTime();
        Time.timeScale = 0f;
        Frames(2);
        SameRotation(start * Rotation.Euler(0, 0, 90), t.localRotation);
        // The eighth frame ends the pass and is back at the start orientation. Three more give 360
        // · 0.375 = 135 degrees, measured from that same start and not added to an earlier result.
        Frames(6);
        SameRotation(start, t.localRotation);
        Frames(3);
        SameRotation(start * Rotation.Euler(0, 0, 135), t.localRotation);
    }

    [Fact]
    public void Rotation_tweens_slerp_quaternions_and_blend_Euler_angles_as_numbers()
    {
        var a = new SceneObject("a").transform;
        Tween.Rotate(a, Rotation.Euler(0, 90, 0), 1f);
        var b = new SceneObject("b").transform;
        // A slerp would not move here, as 0 and 360 degrees are the same orientation. Blending the
        // angles as numbers gives a full turn, with 180 degrees at the halfway point.
        Tween.RotateLocalEuler(b, new Vector3(0, 0, 360), 1f).SetFrom(Vector3.Zero);
        var parent = new SceneObject("p").transform;
        parent.rotation = Rotation.Euler(0, 90, 0);
        var c = new SceneObject("c", parent).transform;
        // The angles are world angles: halfway from 90 to 180 is 135, although the parent is
        // itself turned by 90 degrees.
        Tween.RotateEuler(c, new Vector3(0, 180, 0), 1f).SetFrom(new Vector3(0, 90, 0));
        var d = new SceneObject("d").transform;
        Tween.RotateLocal(d, Rotation.Euler(90, 0, 0), 0.5f);
        Frames(4);
        SameRotation(Rotation.Euler(0, 45, 0), a.rotation);
        SameRotation(Rotation.Euler(0, 0, 180), b.localRotation);
        Assert.Equal(135f, c.eulerAngles.Y, 0.01f);
        SameRotation(Rotation.Euler(90, 0, 0), d.localRotation);
    }

    [Fact]
    public void Positions_scales_and_values_of_each_shape()
    {
        var parent = new SceneObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        var child = new SceneObject("c", parent).transform;
        var other = new SceneObject("o", parent).transform;
        // Move works in world space. The child starts at its parent's x of 10, so halfway to 20 is
        // 15 in the world and 5 relative to the parent.
        Tween.Move(child, new Vector3(20, 0, 0), 1f);
        Tween.MoveLocal(other, new Vector3(0, 4, 0), 1f);
        var box = new SceneObject("box").transform;
        Tween.Scale(box, new Vector3(3, 3, 3), 1f);
        Vector2 v2 = default; Vector3 v3 = default;
        Tween.Value(Vector2.Zero, new Vector2(2, -2), 1f, x => v2 = x);
        Tween.Value(Vector3.One, new Vector3(3, 3, 3), 1f, x => v3 = x);
        Frames(4);
        Near(new Vector3(15, 0, 0), child.position);
        Near(new Vector3(5, 0, 0), child.localPosition);
        Near(new Vector3(0, 2, 0), other.localPosition);
        Near(new Vector3(2, 2, 2), box.localScale);
        Near(new Vector2(1, -1), v2);
        Near(new Vector3(2, 2, 2), v3);
        Frames(4);
        Near(new Vector3(20, 0, 0), child.position);
        Near(new Vector3(0, 4, 0), other.localPosition);
    }

    [Fact]
    public void Colours_and_volumes_through_getters_setters_and_volume_controls()
    {
        var image = Color.white;
        var seen = new List<Color>();
        // With a getter, the start value is read from the caller's variable; the overload on the
        // next line is given both ends instead.
        Tween.Color(() => image, c => image = c, Color.clear, 1f);
        Tween.Color(Color.black, Color.red, 0.5f, seen.Add);
        var source = new Volume();
        bool stopped = false;
        var fade = Tween.Volume(source, 0f, 0.5f).OnComplete(() => stopped = true);
        float vol = 0.2f;
        Tween.Volume(() => vol, x => vol = x, 1f, 1f);
        // Two frames are a quarter of the 1 s tweens and half of the 0.5 s ones. The getter-based
        // volume is therefore 0.2 + 0.25 · 0.8 = 0.4.
        Frames(2);
        Near(new Color(0.75f, 0.75f, 0.75f, 0.75f), image);
        Near(new Color(0.5f, 0, 0, 1), seen[^1]);
        Assert.Equal(0.5f, source.volume, 1e-5f);
        Assert.Equal(0.4f, vol, 1e-5f);
        Frames(2);
        Assert.True(stopped);
        Assert.False(fade.IsRunning);
        Assert.Equal(0f, source.volume);
        // The two 0.5 s tweens have ended, and the image colour and the getter-based volume, at 1
        // s each, are still running.
        Assert.Equal(2, Tween.RunningCount);
    }

    [Fact]
    public void Tweens_looping_for_ever_are_not_counted_as_ending()
    {
        float a = 0, b = 0, c = 0;
        Tween.Value(0f, 1f, 0.5f, x => a = x).SetLoops(LoopMode.Restart);
        Tween.Value(0f, 1f, 0.25f, x => b = x).SetLoops(LoopMode.PingPong, 2);
        Tween.Value(0f, 1f, 0.25f, x => c = x).SetDelay(0.25f);
        Frames(1);
        // RunningCount includes the endless tween, EndingCount leaves it out. The delayed tween
        // counts in both even while it waits.
        Assert.Equal((3, 2), (Tween.RunningCount, Tween.EndingCount));
        // After six frames the ping-pong (2 · 0.25 s) and the delayed tween (0.25 s + 0.25 s) are
        // over, at 0 and 1. The endless one is at 0.25 s of its second pass.
        Frames(5);
        Assert.Equal((1, 0), (Tween.RunningCount, Tween.EndingCount));
        Assert.True(a > 0 && b == 0 && c == 1, $"{a} {b} {c}");
    }

    // ---- cancelling and stale handles ------------------------------------------------------

    [Fact]
    public void Cancel_stops_with_or_without_completion()
    {
        float a = 0, b = 0;
        bool aDone = false, bDone = false;
        var ha = Tween.Value(0f, 10f, 1f, x => a = x).OnComplete(() => aDone = true);
        var hb = Tween.Value(0f, 10f, 1f, x => b = x).OnComplete(() => bDone = true);
        Frames(2);
        // A plain cancel keeps the value reached, 2.5, and skips the completion. With complete
        // set, the end value is applied and the completion runs inside the call, with no frame
        // needed.
        ha.Cancel();
        hb.Cancel(complete: true);
        Assert.Equal(2.5f, a);
        Assert.Equal(10f, b);
        Assert.False(aDone);
        Assert.True(bDone);
        Frames(10);
        Assert.Equal(2.5f, a);
        Assert.False(ha.IsRunning || hb.IsRunning);
    }

    [Fact]
    public void Completing_a_tween_that_still_waits_starts_it_and_jumps_to_the_end()
    {
        var t = new SceneObject("a").transform;
        var events = new List<string>();
        var h = Tween.Move(t, new Vector3(1, 2, 3), 1f).SetDelay(5f)
            .OnStart(() => events.Add("start")).OnComplete(() => events.Add("complete"));
        Frames(1);
        // The tween has not begun, so it is started first. Listeners then see start before
        // complete, just as in a normal run.
        h.Cancel(complete: true);
        Assert.Equal(new[] { "start", "complete" }, events);
        Assert.Equal(new Vector3(1, 2, 3), t.position);
    }

    [Fact]
    public void Cancel_by_target_stops_every_tween_on_it()
    {
        var so = new SceneObject("a");
        var t = so.transform;
        var b = new SceneObject("b").transform;
        var owner = new object();
        float v = 0;
        Tween.Move(t, Vector3.One, 1f);
        Tween.Scale(t, Vector3.Zero, 1f);
        var onB = Tween.Scale(b, Vector3.Zero, 1f);
        var value = Tween.Value(0f, 1f, 1f, x => v = x).SetTarget(owner);
        // A scene object and its transform count as the same target, so tweens made on the
        // transform are found and cancelled through either.
        Assert.True(Tween.IsTweening(t));
        Assert.True(Tween.IsTweening(so));
        Assert.Equal(2, Tween.Cancel(so));
        Assert.False(Tween.IsTweening(t));
        Assert.True(onB.IsRunning);
        // SetTarget ties a value tween to any object, here a plain one. Cancel returns the number
        // of tweens it stopped, so the second call on the same owner gives 0.
        Assert.Equal(1, Tween.Cancel(owner, complete: true));
        Assert.Equal(1f, v);
        Assert.False(value.IsRunning);
        Assert.Equal(0, Tween.Cancel(owner));
        Assert.Equal(1, Tween.RunningCount);
    }

    [Fact]
    public void A_stale_handle_does_nothing_even_when_its_record_is_reused()
    {
        int completed = 0;
        var old = Tween.Value(0f, 1f, 0f, _ => { }).OnComplete(() => completed++);
        Frames(1);
        Assert.Equal(1, completed);
        Assert.False(old.IsRunning);
        old.Cancel(complete: true);
        // Calls on a finished handle are ignored but can still be chained, so a caller need not
        // check IsRunning first.
        old.OnComplete(() => completed += 100).SetDelay(3);
        Assert.Equal(1, completed);

        float v = 0;
        var fresh = Tween.Value(0f, 1f, 1f, x => v = x);
        Assert.Equal(1, TweenSystem.Of(_f.Rt).RecordsMade);   // the pooled record came back
        old.Cancel();
        // If these reached the tween that now uses the record, easing would turn its halfway value
        // from 0.5 into 0.375. The assertion on v below would catch that.
        old.SetEase(Easing.EaseIn).SetLoops(LoopMode.Restart);
        Assert.True(fresh.IsRunning);
        Assert.NotEqual(old, fresh);
        Frames(4);
        Assert.Equal(0.5f, v);
        Assert.False(TweenHandle.None.IsRunning);
        TweenHandle.None.Cancel();
    }

    // ---- failures --------------------------------------------------------------------------

    [Fact]
    public void Tweens_on_destroyed_objects_stop_silently()
    {
        var so = new SceneObject("gone");
        var fader = new SceneObject("fader").AddComponent<Fader>();
        var owner = new SceneObject("owner");
        bool completed = false;
        float closure = 0;
        var move = Tween.Move(so.transform, Vector3.One, 1f).OnComplete(() => completed = true);
        // Each of these tweens learns of its object in a different way: Move from its transform,
        // this one from the component behind the delegate, and the next from SetTarget, because a
        // lambda over a local has no engine object behind it.
        var value = Tween.Value(0f, 1f, 1f, fader.Set).OnComplete(() => completed = true);
        var tied = Tween.Value(0f, 1f, 1f, x => closure = x).SetTarget(owner).OnComplete(() => completed = true);
        Frames(2);
        EngineObject.DestroyImmediate(so);
        EngineObject.DestroyImmediate(fader.sceneObject);
        EngineObject.DestroyImmediate(owner);
        Frames(10);
        Assert.False(completed);
        Assert.False(move.IsRunning || value.IsRunning || tied.IsRunning);
        // Both values stay at 0.25, reached in the two frames before the destruction, so the
        // setters were not called again.
        Assert.Equal(0.25f, fader.Value);
        Assert.Equal(0.25f, closure);
        Assert.Equal(0, _f.Rt.UnhandledExceptions);
        Assert.False(Tween.Move(so.transform, Vector3.One, 1f).IsRunning);
    }

    [Fact]
    public void A_throwing_callback_is_reported_once_and_stops_only_its_tween()
    {
        float v = 0;
        var bad = Tween.Value(0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
        var good = Tween.Value(0f, 1f, 1f, x => v = x);
        // Three frames give the failing setter three chances to throw. A count of 1 shows that its
        // tween was dropped after the first, while the other reaches 3 · 0.125 = 0.375.
        Frames(3);
        Assert.Equal(1, _f.Rt.UnhandledExceptions);
        Assert.True(_f.Logged("boom"));
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.Equal(0.375f, v);
    }

    [Fact]
    public void A_missing_target_is_logged_and_gives_no_tween()
    {
        // A null target does not throw: the problem is logged and the caller gets the None handle,
        // on which further calls are harmless.
        var h = Tween.Move(null!, Vector3.One, 1f);
        Assert.False(h.IsRunning);
        Assert.Equal(TweenHandle.None, h);
        Assert.True(_f.Logged("Tween not started"));
        Assert.False(Tween.Volume((IVolumeControl)null!, 0f, 1f).IsRunning);
    }

    [Fact]
    public void Callbacks_may_start_and_replace_tweens()
    {
        // A completion that starts the next slide on the same panel (menu slide in, then out).
        var panel = SceneObject.CreateUI("menu", null).rectTransform!;
        var order = new List<string>();
        Tween.MoveAnchored(panel, new Vector2(100, 0), 0.25f).OnComplete(() =>
        {
            order.Add("in");
            Tween.MoveAnchored(panel, Vector2.Zero, 0.25f).OnComplete(() => order.Add("out"));
        });
        // The second slide is made inside the completion of the first, during the tween stage. It
        // does not move the panel in that same frame, so the position is still exactly (100, 0).
        Frames(2);
        Assert.Equal(new[] { "in" }, order);
        Assert.Equal(new Vector2(100, 0), panel.anchoredPosition);
        Frames(2);
        Assert.Equal(new[] { "in", "out" }, order);
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);
    }

    [Fact]
    public void DelayedCall_runs_once_after_its_delay()
    {
        int calls = 0;
        Tween.DelayedCall(0.5f, () => calls++);
        // Three frames are 0.375 s, short of the delay; the fourth reaches 0.5 s and makes the
        // call.
        Frames(3);
        Assert.Equal(0, calls);
        Frames(1);
        Assert.Equal(1, calls);
        Frames(4);
        Assert.Equal(1, calls);
    }
}
