using System.Collections;
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Hosting;

/// <summary>The whole order of one frame, traced from every stage at once.</summary>
public sealed class FrameOrderTests
{
    static readonly List<string> Trace = new();

    sealed class Tracer : Behaviour
    {
        public bool Armed;

        protected override void Update()
        {
            if (!Armed) return;
            Trace.Add("update");
        }

        protected override void LateUpdate()
        {
            if (Armed) Trace.Add("late update");
        }

        protected override void OnDestroy() => Trace.Add("deferred destroy");

        public IEnumerator NextFrame()
        {
            yield return null;
            Trace.Add("routine");
        }

        public IEnumerator EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            Trace.Add("end of frame");
        }

        public void Scheduled() => Trace.Add("scheduled call");
    }

    [Fact]
    public void A_frame_runs_update_routines_calls_tweens_late_update_draw_end_of_frame_and_destroys_in_that_order()
    {
        using var f = new EngineFixture();
        Trace.Clear();
        var tracer = new SceneObject("Tracer").AddComponent<Tracer>();
        f.Host.RunFrame();

        // Everything is set up between two frames; the next frame runs each stage once.
        f.Host.OnDraw = _ => Trace.Add("draw");
        tracer.Armed = true;
        tracer.StartRoutine(tracer.NextFrame());     // resumes in the routine stage
        tracer.StartRoutine(tracer.EndOfFrame());    // resumes after the draw
        tracer.Invoke(nameof(Tracer.Scheduled), 0f);
        Tween.Value(0f, 1f, 10f, _ => { if (!Trace.Contains("tween")) Trace.Add("tween"); });
        EngineObject.Destroy(tracer.sceneObject);    // deferred to the very end
        Trace.Clear();
        f.Host.RunFrame();

        Assert.Equal(["update", "routine", "scheduled call", "tween", "late update", "draw", "end of frame", "deferred destroy"], Trace);
    }

    sealed class Named(string name, List<string> trace) : IFrameSystem
    {
        public void Tick(Runtime rt) => trace.Add(name);
    }

    [Fact]
    public void Systems_run_in_the_declared_order_whatever_order_they_were_first_used_in()
    {
        using var f = new EngineFixture();
        var trace = new List<string>();
        // Registered backwards, with a system known by its input stage alone first of all.
        f.Rt.AddSystem(FrameStage.Input, new Named("by stage", trace));
        foreach (var (slot, _) in FrameRunner.SystemOrder.Reverse()) f.Rt.AddSystem(slot, new Named(slot.ToString(), trace));
        f.Host.RunFrame();

        var expected = new[] { FrameStage.Input, FrameStage.Tweens, FrameStage.BeforeDraw }.SelectMany(stage =>
            FrameRunner.SystemOrder.Where(o => o.Stage == stage).Select(o => o.Slot.ToString())
                .Concat(stage == FrameStage.Input ? ["by stage"] : Array.Empty<string>()));
        Assert.Equal(expected, trace);
        // Every slot has its place in the table, once.
        Assert.Equal(Enum.GetValues<FrameSystemSlot>().Order(), FrameRunner.SystemOrder.Select(o => o.Slot).Order());
    }
}
