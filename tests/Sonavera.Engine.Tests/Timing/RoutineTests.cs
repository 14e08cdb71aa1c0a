using System.Collections;
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Timing;

public class RoutineTests
{
    sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        public void Called() => Log.Add($"called@{Engine.Time.frameCount}");
        public void Other() => Log.Add("other");
    }

    static (EngineFixture f, Host h) Make()
    {
        var f = new EngineFixture(step: 0.1f);
        var h = new SceneObject("host").AddComponent<Host>();
        return (f, h);
    }

    IEnumerator Steps(Host h, params object?[] waits)
    {
        h.Log.Add($"start@{Engine.Time.frameCount}");
        foreach (var w in waits)
        {
            yield return w;
            h.Log.Add($"resumed@{Engine.Time.frameCount}");
        }
    }

    public static TheoryData<string, Func<object?>, int> Waits => new()
    {
        // name, the wait, frame on which the routine started at frame 0 resumes (step 0.1 s)
        { "next frame", () => null, 1 },
        { "seconds", () => Wait.Seconds(0.5f), 5 },
        { "zero seconds", () => Wait.Seconds(0f), 1 },
        { "end of frame", () => Wait.EndOfFrame, 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_routine_resumes_when_its_wait_is_over(string name, Func<object?> wait, int frame)
    {
        var (f, h) = Make();
        using var _ = f;
        f.Host.RunFrame();                        // frame 1: the routine starts after it
        int started = Engine.Time.frameCount;
        h.StartRoutine(Steps(h, wait()));
        f.Host.RunFrames(10);
        Assert.Equal($"start@{started}", h.Log[0]);
        Assert.True(h.Log.Count == 2, name);
        Assert.Equal($"resumed@{started + frame}", h.Log[1]);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_drawing_in_the_same_frame()
    {
        var (f, h) = Make();
        using var _ = f;
        f.Host.OnDraw = _ => h.Log.Add($"draw@{Engine.Time.frameCount}");
        f.Host.RunFrame();
        h.StartRoutine(Steps(h, Wait.EndOfFrame));
        f.Host.RunFrame();
        Assert.Equal(new[] { "draw@1", "start@1", "draw@2", "resumed@2" }, h.Log);
    }

    [Fact]
    public void Until_nested_and_awaited_operations_resume_in_turn()
    {
        var (f, h) = Make();
        using var _ = f;
        bool flag = false;
        var op = new ManualOperation();
        IEnumerator Inner() { h.Log.Add("inner"); yield return null; h.Log.Add("inner done"); }
        IEnumerator Outer()
        {
            yield return Wait.Until(() => flag);
            h.Log.Add("flag");
            yield return Inner();
            h.Log.Add("after inner");
            yield return op;
            h.Log.Add("op");
        }
        h.StartRoutine(Outer());
        f.Host.RunFrames(3);
        Assert.Empty(h.Log);
        flag = true;
        f.Host.RunFrames(3);
        Assert.Equal(new[] { "flag", "inner", "inner done", "after inner" }, h.Log);
        op.Done = true;
        f.Host.RunFrame();
        Assert.Equal("op", h.Log[^1]);
    }

    sealed class ManualOperation : AsyncOperation
    {
        public bool Done;
        public override bool isDone => Done;
    }

    [Fact]
    public void A_routine_waits_for_another_routine()
    {
        var (f, h) = Make();
        using var _ = f;
        IEnumerator Slow() { yield return Wait.Seconds(0.3f); h.Log.Add("slow"); }
        IEnumerator Waiter(RoutineHandle other) { yield return other; h.Log.Add("waiter"); }
        var slow = h.StartRoutine(Slow());
        h.StartRoutine(Waiter(slow));
        f.Host.RunFrames(6);
        Assert.Equal(new[] { "slow", "waiter" }, h.Log);
        Assert.True(slow.IsFinished);
        Assert.Equal("Slow", slow.ToString());
    }

    [Fact]
    public void Stopping_by_handle_deactivating_and_destroying_end_routines()
    {
        var (f, h) = Make();
        using var _ = f;
        IEnumerator Forever(string tag) { while (true) { h.Log.Add(tag); yield return null; } }
        var a = h.StartRoutine(Forever("a"));
        var b = h.StartRoutine(Forever("b"));
        h.StopRoutine(a);
        f.Host.RunFrame();
        Assert.Equal(new[] { "a", "b", "b" }, h.Log);   // both ran up to their first wait
        Assert.True(a.IsFinished);

        h.sceneObject.SetActive(false);
        h.sceneObject.SetActive(true);
        h.Log.Clear();
        f.Host.RunFrames(2);
        Assert.Empty(h.Log);
        Assert.True(b.IsFinished);

        var c = h.StartRoutine(Forever("c"));
        EngineObject.Destroy(h.sceneObject);
        f.Host.RunFrames(2);
        Assert.True(c.IsFinished);
        Assert.Equal(new[] { "c", "c" }, h.Log);   // runs at start and on the frame it is destroyed
    }

    [Fact]
    public void Stopping_a_routine_runs_its_finally_blocks_inner_first()
    {
        var (f, h) = Make();
        using var _ = f;
        IEnumerator Inner() { try { yield return Wait.Seconds(10); } finally { h.Log.Add("inner finally"); } }
        IEnumerator Outer() { try { yield return Inner(); } finally { h.Log.Add("outer finally"); } }
        var r = h.StartRoutine(Outer());
        f.Host.RunFrame();
        h.sceneObject.SetActive(false);
        Assert.True(r.IsFinished);
        Assert.Equal(new[] { "inner finally", "outer finally" }, h.Log);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended()
    {
        var (f, h) = Make();
        using var _ = f;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var r = h.StartRoutine(Bad());
        f.Host.RunFrames(2);
        Assert.True(r.IsFinished);
        Assert.Equal(1, f.Rt.UnhandledExceptions);
        Assert.True(f.Logged("boom"));
    }

    [Fact]
    public void Invoke_runs_once_when_due_and_CancelInvoke_stops_it()
    {
        var (f, h) = Make();
        using var _ = f;
        h.Invoke(nameof(Host.Called), 0.35f);
        h.Invoke(nameof(Host.Other), 0.45f);
        Assert.True(h.IsInvoking(nameof(Host.Called)));
        f.Host.RunFrames(2);
        h.CancelInvoke(nameof(Host.Other));
        f.Host.RunFrames(5);
        Assert.Equal(new[] { "called@4" }, h.Log);
        Assert.False(h.IsInvoking());
    }

    [Fact]
    public void InvokeRepeating_repeats_until_cancelled_and_unknown_methods_are_logged()
    {
        var (f, h) = Make();
        using var _ = f;
        h.InvokeRepeating(nameof(Host.Other), 0.1f, 0.2f);
        f.Host.RunFrames(6);                       // due at 0.1, 0.3, 0.5
        h.CancelInvoke();
        f.Host.RunFrames(4);
        Assert.Equal(3, h.Log.Count);
        h.Invoke("NoSuchMethod", 0f);
        Assert.True(f.Logged("NoSuchMethod"));
    }
}
