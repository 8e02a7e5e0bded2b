/*
 * Checks the order and number of lifecycle calls a component receives. Recorder appends each call
 * to one shared static list, and the tests clear that list before a step, perform the step and
 * compare what was added. Idle and Killer are the counterparts: one overrides nothing, the other
 * switches a component off in the middle of a frame.
 */
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;

namespace Emberline.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so the list outlives a test: each test that reads it must clear it first, or it
        /// sees events of an earlier one.
        /// </summary>
        public static readonly List<string> Events = new();
        public string Id = "";
        protected override void Awake() => Events.Add(Id + ".Awake");
        protected override void OnEnable() => Events.Add(Id + ".OnEnable");
        protected override void OnDisable() => Events.Add(Id + ".OnDisable");
        protected override void Start() => Events.Add(Id + ".Start");
        protected override void Update() => Events.Add(Id + ".Update");
        protected override void FixedUpdate() => Events.Add(Id + ".FixedUpdate");
        protected override void LateUpdate() => Events.Add(Id + ".LateUpdate");
        protected override void OnDestroy() => Events.Add(Id + ".OnDestroy");
    }

    private sealed class Idle : Component
    {
    }

    [Fact]
    public void MomentsRunInTheDocumentedOrder()
    {
        // The frame time decides how many fixed steps fit in a frame. The expected lists need
        // exactly one FixedUpdate in each frame.
        using var host = new HeadlessHost(frameTime: 0.02f);
        Recorder.Events.Clear();
        var go = new GameObject("a");
        // The callback runs before Awake; setting Id after AddComponent returned would record
        // ".Awake" without the "a".
        go.AddComponent<Recorder>(r => r.Id = "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Events);

        Recorder.Events.Clear();
        host.RunFrame();
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.Events);

        Recorder.Events.Clear();
        // Destroy only schedules the removal, so the object still gets a full frame of updates
        // before OnDisable and OnDestroy.
        EngineObject.Destroy(go);
        Assert.Empty(Recorder.Events); // destroyed at the end of the frame
        host.RunFrame();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Recorder.Events);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void InactiveParentDefersAwakeAndCascadesEnableDisable()
    {
        using var host = new HeadlessHost();
        Recorder.Events.Clear();
        var parent = new GameObject("p");
        // Deactivated before the child gets its component, so Awake waits for the parent although
        // the child's own flag is on.
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Recorder>(r => r.Id = "c");
        Assert.Empty(Recorder.Events);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Events);

        Recorder.Events.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, Recorder.Events);

        // A disabled component stays off when its object comes back; no second Awake ever.
        Recorder.Events.Clear();
        // This line alone records the single OnDisable expected below. The two SetActive calls add
        // nothing, because the component is already off.
        child.GetComponent<Recorder>()!.Enabled = false;
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Events);

        Recorder.Events.Clear();
        host.RunFrame();
        Assert.Empty(Recorder.Events); // disabled: no Start, no Update
    }

    [Fact]
    public void OnlyComponentsUsingAMomentAreVisited()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        // Idle overrides no Update, so these five are not counted and only the Recorder makes the
        // count 1.
        for (int i = 0; i < 5; i++) go.AddComponent<Idle>();
        go.AddComponent<Recorder>();
        Assert.Equal(1, SceneManager.UpdateListenerCount);
    }

    [Fact]
    public void ComponentRemovedDuringUpdateIsNotCalledAgain()
    {
        using var host = new HeadlessHost();
        Recorder.Events.Clear();
        var go = new GameObject("k");
        // Added before the victim, as the test relies on Killer's Update running first. In the
        // other order "v.Update" would already be recorded.
        go.AddComponent<Killer>();
        var victim = go.AddComponent<Recorder>(r => r.Id = "v");
        go.GetComponent<Killer>()!.Victim = victim;
        host.RunFrame();
        Assert.DoesNotContain("v.Update", Recorder.Events);
        Assert.Contains("v.OnDisable", Recorder.Events);
    }

    private sealed class Killer : Component
    {
        public Component? Victim;
        protected override void Update()
        {
            if (Victim is not null) Victim.Enabled = false;
        }
    }
}
