/*
 * Checks which notifications a behaviour receives, in what order and in which frame. A Recorder
 * writes each notification as "id.event" into a static list, and the tests compare that list after
 * running frames or switching objects on and off. Each test puts a fresh list in place before
 * adding recorders, because the list is shared by all of them.
 */
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Scene;

public class LifecycleTests
{
    sealed class Recorder : Behaviour
    {
        public static List<string> Events = new();
        public string Id = "";
        public Action<Recorder>? OnUpdate;
        void Add(string e) => Events.Add($"{Id}.{e}");
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void Notifications_run_in_frame_order_and_start_once()
    {
        using var f = new EngineFixture();
        var events = Recorder.Events = new();
        var go = new SceneObject("a");
        // The callback runs before Awake, so the id is already set when the first event is
        // written.
        go.AddComponent<Recorder>(r => r.Id = "a");
        f.Host.RunFrames(2);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate" }, events);

        events.Clear();
        // The frame run while the object is inactive records nothing, and enabling it again does
        // not repeat Awake or Start.
        go.SetActive(false);
        f.Host.RunFrame();
        go.SetActive(true);
        f.Host.RunFrame();
        // The object lives through one more Update and LateUpdate before OnDisable and OnDestroy
        // arrive at the end of that frame.
        EngineObject.Destroy(go);
        f.Host.RunFrame();
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, events);
    }

    [Fact]
    public void A_behaviour_added_during_Update_starts_next_frame()
    {
        using var f = new EngineFixture();
        var events = Recorder.Events = new();
        var go = new SceneObject("a");
        bool added = false;
        go.AddComponent<Recorder>(r =>
        {
            r.Id = "a";
            r.OnUpdate = self =>
            {
                // Without this flag a would add another behaviour in each frame.
                if (added) return;
                added = true;
                self.sceneObject.AddComponent<Recorder>(b => b.Id = "b");
            };
        });
        f.Host.RunFrame();
        // b wakes at once, inside a's Update, but gets no Start, Update or LateUpdate in this
        // frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate" }, events);
        events.Clear();
        f.Host.RunFrame();
        // Pending starts run before any Update, so b.Start comes ahead of a.Update.
        Assert.Equal(new[] { "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, events);
    }

    [Fact]
    public void Inactive_object_defers_awake_until_activated()
    {
        using var f = new EngineFixture();
        var events = Recorder.Events = new();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent.transform);
        child.AddComponent<Recorder>(r => r.Id = "c");
        f.Host.RunFrame();
        Assert.Empty(events);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        // Activating the parent wakes the child directly, with no frame in between.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, events);
    }
}
