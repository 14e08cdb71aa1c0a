/*
 * Checks Single<T>, which holds one instance per type for the runtime of the current thread.
 * Behaviours put themselves in on Awake, while plain state is made on first use by the factory
 * passed to Get. The tests follow an instance through two runtimes at once, through destruction
 * and through the end of its runtime. Without a runtime, reading gives null and storing an
 * instance throws.
 */
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Scene;

public class SingleTests
{
    /// <summary>The app's pattern: set on Awake, cleared when destroyed (only if still the one).</summary>
    sealed class Keeper : Behaviour
    {
        public string Tag = "";
        protected override void Awake() => Single<Keeper>.Value = this;
        protected override void OnDestroy() => Single<Keeper>.Clear(this);
    }

    /// <summary>Sets itself and never clears: the helper still forgets it once destroyed.</summary>
    sealed class Forgetful : Behaviour
    {
        protected override void Awake() => Single<Forgetful>.Value = this;
    }

    /// <summary>
    /// Plain state and not a behaviour, so no object's destruction clears it; it goes when its
    /// runtime does.
    /// </summary>
    sealed class Counter { public int Value; }

    [Fact]
    public void Two_runtimes_on_two_threads_each_see_their_own_instance_and_state()
    {
        // The first barrier holds both threads until each has stored its values, so a shared slot
        // would already be overwritten when read. The second keeps both runtimes alive until both
        // have read.
        using var bothSet = new Barrier(2);
        using var bothRead = new Barrier(2);
        var seen = new string?[2];
        var counts = new int[2];
        var gone = new bool[2];
        // An exception that escapes a thread would end the test process, so it is kept here and
        // asserted on the main thread. Leaving the barriers in the catch frees the other thread
        // from waiting for a partner that is gone.
        Exception? failure = null;

        void Run(int i)
        {
            try
            {
                using (var f = new EngineFixture())
                {
                    new SceneObject("keeper " + i).AddComponent<Keeper>(k => k.Tag = "runtime " + i);
                    // Thread 0 adds 1 and thread 1 adds 2. Separate state gives 1 and 2, while a
                    // counter shared by both would reach 3.
                    Single<Counter>.Get(static () => new Counter()).Value += i + 1;
                    bothSet.SignalAndWait(TimeSpan.FromSeconds(10));
                    f.Host.RunFrame();
                    seen[i] = Single<Keeper>.Value?.Tag;
                    counts[i] = Single<Counter>.Get(static () => new Counter()).Value;
                    bothRead.SignalAndWait(TimeSpan.FromSeconds(10));
                }
                // Read after the using block, on the same thread, when that thread's runtime has
                // been disposed.
                gone[i] = Single<Keeper>.Value is null && Runtime.CurrentOrNull is null;
            }
            catch (Exception ex) { failure = ex; bothSet.RemoveParticipant(); bothRead.RemoveParticipant(); }
        }

        var threads = new[] { new Thread(() => Run(0)), new Thread(() => Run(1)) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(20)), "a runtime's thread did not end");

        Assert.Null(failure);
        Assert.Equal(new string?[] { "runtime 0", "runtime 1" }, seen);
        Assert.Equal([1, 2], counts);
        Assert.Equal([true, true], gone);
    }

    [Fact]
    public void Destroying_clears_the_instance_and_only_the_one_that_is_set()
    {
        using var f = new EngineFixture();
        var first = new SceneObject("first").AddComponent<Keeper>(k => k.Tag = "first");
        Assert.Same(first, Single<Keeper>.Value);

        var second = new SceneObject("second").AddComponent<Keeper>(k => k.Tag = "second");
        Assert.Same(second, Single<Keeper>.Value);
        EngineObject.Destroy(first.sceneObject);
        f.Host.RunFrame();
        // The first keeper's OnDestroy has run by now and called Clear with itself. That must not
        // remove the second one, which had taken the place.
        Assert.Same(second, Single<Keeper>.Value);

        EngineObject.Destroy(second.sceneObject);
        // Destroy takes effect when the frame runs, so the instance can still be reached until
        // then.
        Assert.Same(second, Single<Keeper>.Value);
        f.Host.RunFrame();
        Assert.Null(Single<Keeper>.Value);

        var forgetful = new SceneObject("forgetful").AddComponent<Forgetful>();
        Assert.Same(forgetful, Single<Forgetful>.Value);
        // Forgetful has no OnDestroy, so a null afterwards comes from the helper noticing the
        // destroyed object. DestroyImmediate needs no frame.
        EngineObject.DestroyImmediate(forgetful);
        Assert.Null(Single<Forgetful>.Value);
    }

    [Fact]
    public void A_disposed_runtime_takes_its_instance_and_state_with_it()
    {
        var f = new EngineFixture();
        new SceneObject("keeper").AddComponent<Keeper>();
        Single<Counter>.Get(static () => new Counter()).Value = 7;
        f.Dispose();

        Assert.Null(Single<Keeper>.Value);
        // Setting null without a runtime is accepted, so clean-up code may run late. Storing an
        // instance has nowhere to go and throws, naming the type.
        Single<Keeper>.Value = null;
        var ex = Assert.Throws<InvalidOperationException>(() => Single<Counter>.Value = new Counter());
        Assert.Contains("Counter", ex.Message);

        using var next = new EngineFixture();
        Assert.Null(Single<Keeper>.Value);
        // The factory runs again for the new runtime, so the 7 stored before is not carried over.
        Assert.Equal(0, Single<Counter>.Get(static () => new Counter()).Value);
    }
}
