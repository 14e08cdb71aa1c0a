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
    /// <summary>
    /// The systems of a frame and the order they run in, whatever order they were first used in:
    /// each slot's stage, in the order of this table. A system registered by stage alone
    /// (<see cref="Runtime.AddSystem(FrameStage, IFrameSystem)"/>) runs after the stage's slots.
    /// </summary>
    public static readonly IReadOnlyList<(FrameSystemSlot Slot, FrameStage Stage)> SystemOrder = new[]
    {
        // Finished downloads hand over their answers before this frame's input is handled.
        (FrameSystemSlot.WebResponses, FrameStage.Input),
        // The pointer and keys reach the interface (clicks, drags, typing, focus).
        (FrameSystemSlot.InterfaceEvents, FrameStage.Input),
        // Scene loads go on, with any that a click above has just started.
        (FrameSystemSlot.SceneLoads, FrameStage.Input),
        // A restart asked for up to now begins, before behaviours start or update.
        (FrameSystemSlot.SceneRestart, FrameStage.Input),
        (FrameSystemSlot.Tweens, FrameStage.Tweens),
        // Sound is mixed from the state this frame left, then the interface is laid out for drawing.
        (FrameSystemSlot.Sound, FrameStage.BeforeDraw),
        (FrameSystemSlot.Layout, FrameStage.BeforeDraw),
    };

    /// <summary>The stage a slot's system runs in (from <see cref="SystemOrder"/>).</summary>
    public static FrameStage StageOf(FrameSystemSlot slot)
    {
        foreach (var (s, stage) in SystemOrder)
            if (s == slot) return stage;
        throw new ArgumentOutOfRangeException(nameof(slot), slot, "A frame system slot missing from FrameRunner.SystemOrder.");
    }

    /// <summary>Where a slot stands in <see cref="SystemOrder"/>.</summary>
    internal static int RankOf(FrameSystemSlot slot)
    {
        for (int i = 0; i < SystemOrder.Count; i++)
            if (SystemOrder[i].Slot == slot) return i;
        throw new ArgumentOutOfRangeException(nameof(slot), slot, "A frame system slot missing from FrameRunner.SystemOrder.");
    }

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
