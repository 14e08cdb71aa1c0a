namespace Sonavera.Engine;

/// <summary>What a host does for the frame runner: give input, draw the frame.</summary>
public interface IHost
{
    /// <summary>Fills this frame's raw input (pointer, keys, typed text).</summary>
    void ReadInput(InputFrame frame);

    /// <summary>Draws the current state of the scenes.</summary>
    void Draw(Runtime rt);
}

/// <summary>
/// The one place that says what a frame is. In order:
///  1. advance time;  2. read input (and run the input systems: the interface event system);
///  3. Start of behaviours not yet started;  3b. physics: the fixed steps the frame's time holds,
///  each FixedUpdate then the rigid bodies;  4. Update;  5. timed routines resume;
///  6. scheduled calls that are due;  7. tweens (and other tween-stage systems);  8. LateUpdate
///  (then before-draw systems: layout, sound);  9. the host draws;
///  10. end-of-frame waits resume, deferred destroys run.
/// </summary>
public static class FrameRunner
{
    public static void RunFrame(Runtime rt, IHost host, double deltaSeconds)
    {
        rt.MakeCurrent();
        rt.Time.Advance(deltaSeconds);                 // 1
        var frame = rt.Input.BeginRead();
        host.ReadInput(frame);                         // 2
        rt.Input.EndRead();
        rt.TickSystems(FrameStage.Input);
        rt.RunStarts();                                // 3
        rt.RunPhysics();                               // 3b
        rt.RunUpdates();                               // 4
        rt.Routines.ResumeDue();                       // 5
        rt.Invokes.RunDue();                           // 6
        rt.TickSystems(FrameStage.Tweens);             // 7
        rt.RunLateUpdates();                           // 8
        rt.TickSystems(FrameStage.BeforeDraw);
        try { host.Draw(rt); }                         // 9
        catch (Exception ex) { rt.ReportException(ex, "drawing"); }
        rt.Routines.ResumeEndOfFrame();                // 10
        rt.RunDeferredDestroys();
    }
}
