/*
 * Checks when behaviours wake, start, update and die, how coroutines and delayed actions follow
 * the fixed frame clock, and how transforms cope with a zero depth scale. Recorder writes its
 * callbacks to a shared static log, and Waiter notes the frame number at each step of a coroutine.
 * The tests step a HeadlessHost frame by frame and compare the log or the frame numbers with exact
 * expectations. The log outlives a test, so each test that reads it clears it first.
 */
using System.Collections;
using Velloran.Engine;

namespace Velloran.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The log is static so that callbacks of several objects land in one list and their relative
    /// order can be compared.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public static readonly List<string> Log = new();
        public static string Next = "";
        /// <summary>
        /// Read while the component is being constructed, before Awake, so Next has to be set
        /// before AddComponent.
        /// </summary>
        public string Tag = Next;
        protected internal override void Awake() => Log.Add(Tag + ":Awake");
        protected internal override void OnEnable() => Log.Add(Tag + ":OnEnable");
        protected internal override void Start() => Log.Add(Tag + ":Start");
        protected internal override void Update() => Log.Add(Tag + ":Update");
        protected internal override void LateUpdate() => Log.Add(Tag + ":LateUpdate");
        protected internal override void OnDisable() => Log.Add(Tag + ":OnDisable");
        protected internal override void OnDestroy() => Log.Add(Tag + ":OnDestroy");
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<(string what, int frame)> Marks = new();
        public bool Flag;
        /// <summary>
        /// Goes through each kind of wait in turn: one frame, a time span, a nested enumerator and
        /// a condition. Each mark is taken on resuming, so it shows the frame on which the wait
        /// ended.
        /// </summary>
        public IEnumerator Run()
        {
            Marks.Add(("start", Time.frameCount));
            yield return null;
            Marks.Add(("next", Time.frameCount));
            yield return new WaitForSeconds(0.5f);
            Marks.Add(("waited", Time.frameCount));
            yield return Nested();
            Marks.Add(("nested done", Time.frameCount));
            yield return new WaitUntil(() => Flag);
            Marks.Add(("flag", Time.frameCount));
        }
        private IEnumerator Nested()
        {
            Marks.Add(("nested", Time.frameCount));
            yield return null;
        }
    }

    [Fact]
    public void Awake_enable_start_update_late_run_in_order_and_start_only_once()
    {
        var host = new HeadlessHost();
        Recorder.Log.Clear();
        var go = new GameObject("a");
        Recorder.Next = "a"; go.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, while Start waits for the first frame.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Recorder.Log);
        host.Frame();
        host.Frame();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate", "a:Update", "a:LateUpdate" }, Recorder.Log);

        Recorder.Log.Clear();
        // Switching off and on repeats OnDisable and OnEnable, but neither Awake nor Start runs a
        // second time.
        go.SetActive(false);
        go.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "a:OnDisable", "a:OnEnable", "a:Update", "a:LateUpdate" }, Recorder.Log);
    }

    [Fact]
    public void A_template_wakes_its_behaviours_only_when_the_whole_tree_is_built()
    {
        var host = new HeadlessHost();
        Recorder.Log.Clear();
        // Stays -1 if the builder never runs; the builder fills it in after adding the child.
        int childrenSeenAtAwake = -1;
        var t = new Template("Prefabs/Test", root =>
        {
            Recorder.Next = "root"; root.AddComponent<Recorder>();
            // The root already has its Recorder here, yet nothing is logged, because waking is
            // held back until the builder is done.
            Assert.Empty(Recorder.Log);
            Recorder.Next = "child"; new GameObject("child", root.transform).AddComponent<Recorder>();
            childrenSeenAtAwake = root.transform.childCount;
        });
        t.Instantiate();
        Assert.Equal(1, childrenSeenAtAwake);
        // The parent gets both its callbacks before the child gets its first.
        Assert.Equal(new[] { "root:Awake", "root:OnEnable", "child:Awake", "child:OnEnable" }, Recorder.Log);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_DestroyImmediate_does_not()
    {
        var host = new HeadlessHost();
        Recorder.Log.Clear();
        var a = new GameObject("a");
        Recorder.Next = "a"; a.AddComponent<Recorder>();
        var b = new GameObject("b");
        Recorder.Next = "b"; b.AddComponent<Recorder>();
        host.Frame();
        Recorder.Log.Clear();

        // Destroy only schedules the removal, so a is still alive right after the call, whereas b
        // gets OnDisable and OnDestroy inside DestroyImmediate.
        GameObject.Destroy(a);
        Assert.False(a.IsDestroyed);
        GameObject.DestroyImmediate(b);
        Assert.True(b.IsDestroyed);
        Assert.Equal(new[] { "b:OnDisable", "b:OnDestroy" }, Recorder.Log);

        Recorder.Log.Clear();
        host.Frame();
        // a still had its frame, then went at the end of it.
        Assert.Equal(new[] { "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" }, Recorder.Log);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void Tasks_wait_frames_seconds_nested_and_conditions_on_the_fixed_clock()
    {
        var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        host.Frame(); // frame 1
        // The part up to the first yield runs inside StartCoroutine itself, so "start" carries
        // frame 1.
        w.StartCoroutine(w.Run());
        Assert.Equal(("start", 1), w.Marks[0]);
        // Ends on frame 41 with the flag still false, so the condition is first met on frame 42.
        host.Frames(40);
        w.Flag = true;
        host.Frame();
        // ToDictionary throws on a repeated key, so a step that ran twice would fail here too.
        var frames = w.Marks.ToDictionary(m => m.what, m => m.frame);
        Assert.Equal(2, frames["next"]);
        // 0.5 s from frame 2 at 1/60 s: resumes on frame 32.
        Assert.Equal(32, frames["waited"]);
        // The nested routine starts on the very frame the wait ends, and the outer one resumes on
        // the same frame the nested one finishes.
        Assert.Equal(32, frames["nested"]);
        Assert.Equal(33, frames["nested done"]);
        Assert.Equal(42, frames["flag"]);
    }

    [Fact]
    public void Deactivating_an_object_stops_its_tasks_and_they_do_not_come_back()
    {
        var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        host.Frame();
        w.StartCoroutine(w.Run());
        // Takes the task past its first yield and into the half-second wait, so it is stopped in
        // the middle of that wait.
        host.Frame();
        w.gameObject.SetActive(false);
        w.gameObject.SetActive(true);
        host.Seconds(1f);
        Assert.DoesNotContain(w.Marks, m => m.what == "waited");
        // The scheduler is empty, so the task was dropped and not merely paused.
        Assert.Equal(0, World.Scheduler.Count);
    }

    [Fact]
    public void An_action_run_after_a_delay_waits_on_the_fixed_clock_and_never_runs_once_its_owner_is_destroyed()
    {
        var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        var gone = new GameObject("gone").AddComponent<Waiter>();
        host.Frame(); // frame 1
        var ran = new List<(string what, int frame)>();
        RunAfter.Schedule(w, 0f, () => ran.Add(("next", Time.frameCount)));
        RunAfter.Schedule(w, 0.5f, () => ran.Add(("half", Time.frameCount)));
        // Due about frame 7, six frames after frame 1. Its owner goes at the end of frame 3,
        // before the action can run.
        RunAfter.Schedule(gone, 0.1f, () => ran.Add(("gone", Time.frameCount)));
        host.Frame();
        GameObject.Destroy(gone.gameObject);
        host.Frames(40);
        // 0.5 s from frame 1 at 1/60 s: runs on frame 31.
        Assert.Equal(new[] { ("next", 2), ("half", 31) }, ran);
        // Scheduling on an owner already destroyed is accepted quietly, but the action never runs.
        RunAfter.Schedule(gone, 0f, () => ran.Add(("late", Time.frameCount)));
        host.Frames(2);
        Assert.Equal(2, ran.Count);
    }
}

public class TransformTests
{
    [Fact]
    public void World_positions_survive_a_flattened_depth_scale()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        // A zero z scale leaves the parent's matrix without an inverse, so going from world to
        // local needs its own handling of that axis. Here x and y are divided by 2 and z comes out
        // as 0.
        parent.transform.localScale = new System.Numerics.Vector3(2f, 2f, 0f);
        var child = new GameObject("child", parent.transform);
        child.transform.position = new System.Numerics.Vector3(10, 20, 0);
        Assert.Equal(new System.Numerics.Vector3(5, 10, 0), child.transform.localPosition);
        Assert.Equal(new System.Numerics.Vector3(5, 10, 0), parent.transform.InverseTransformPoint(new System.Numerics.Vector3(10, 20, 0)));
        // Leaving the parent also drops its scale, so the local position has to be rewritten to
        // keep x at 10.
        child.transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(10f, child.transform.position.X, 3);
    }
}
