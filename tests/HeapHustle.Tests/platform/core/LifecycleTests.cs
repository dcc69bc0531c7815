/*
 * Pins down when the runtime calls component hooks, and what creating, destroying, deactivating
 * and unloading objects does to them. Probe components write each hook call to one static list,
 * and the tests compare that list after driving frames by hand through Runtime.Frame or Frames.
 * EngineTest supplies a new runtime for each test and shuts it down afterwards. The last tests
 * make a hook and the input filter throw, to show that a frame outlives both.
 */
using System.Collections;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Core;

public class LifecycleTests : EngineTest
{
    sealed class Probe : Component
    {
        /// <summary>
        /// Static so that calls from several probes and from the tests themselves land in one list
        /// in true order.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Id = "";
        public bool RoutineOnStart;
        protected internal override void Awake() => Calls.Add($"{Id}:Awake");
        protected internal override void Start()
        {
            Calls.Add($"{Id}:Start");
            if (RoutineOnStart) StartRoutine(Body());
        }
        protected internal override void Update() => Calls.Add($"{Id}:Update");
        protected internal override void FixedUpdate() => Calls.Add($"{Id}:Fixed");
        protected internal override void LateFrame() => Calls.Add($"{Id}:Late");
        protected internal override void OnDestroy() => Calls.Add($"{Id}:Destroy");
        IEnumerator Body()
        {
            Calls.Add($"{Id}:R0");
            yield return null;
            Calls.Add($"{Id}:R1");
            yield return WaitForEndOfFrame.Instance;
            Calls.Add($"{Id}:R2");
        }
    }

    /// <summary>
    /// The list outlives a single test, so it is emptied before each one; otherwise entries of an
    /// earlier test would show up in the comparisons.
    /// </summary>
    public LifecycleTests() => Probe.Calls.Clear();

    [Fact]
    public void Frame_runs_physics_update_routines_draw_and_end_of_frame_in_order()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        p.Id = "a"; p.RoutineOnStart = true;
        Runtime.Draw = _ => Probe.Calls.Add("draw");
        // Drops what was logged while the object was set up, so the list covers the frame alone.
        Probe.Calls.Clear();

        // Added outside a template: first-active runs before the first per-frame hook, not before physics.
        Runtime.Frame(0.02f, InputSample.None);
        Assert.Equal(new[] { "a:Start", "a:R0", "a:Update", "draw", "a:Late" }, Probe.Calls);

        Probe.Calls.Clear();
        Runtime.Frame(0.02f, InputSample.None);
        // A frame of 0.02 s holds one fixed step, hence one Fixed entry. The null wait resumes
        // between Update and drawing, and the end-of-frame wait resumes after LateFrame in that
        // same frame, so R1 and R2 both appear here.
        Assert.Equal(new[] { "a:Fixed", "a:Update", "a:R1", "draw", "a:Late", "a:R2" }, Probe.Calls);
    }

    [Fact]
    public void Template_runs_creation_hooks_after_build_and_first_active_at_once()
    {
        // The id is set after AddComponent, yet Awake logs it as "t": creation hooks wait until
        // the builder has returned. Start follows inside Instantiate, without any frame being run.
        var t = new Template<Probe>("probe", () =>
        {
            var go = new GameObject("built");
            var p = go.AddComponent<Probe>();
            Probe.Calls.Add("configured");
            p.Id = "t";
            return p;
        });
        var made = GameObject.Instantiate(t, new(1, 2, 0), 30);
        Assert.Equal(new[] { "configured", "t:Awake", "t:Start" }, Probe.Calls);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), made.Transform.Position);
        Assert.Equal(30, made.Transform.Rotation);
    }

    [Fact]
    public void Destroyed_object_is_gone_at_once_and_gets_no_more_hooks()
    {
        var go = new GameObject("d");
        var p = go.AddComponent<Probe>();
        p.Id = "d";
        // One frame gets the hooks going, so the silence checked later is due to Destroy and not
        // to an object that had never started.
        Frames(1);
        GameObject.Destroy(go);
        Assert.False(go.IsAlive);
        Assert.Null(Runtime.Find("d"));
        // Cleared after Destroy, so anything logged by the destruction itself does not count.
        Probe.Calls.Clear();
        Frames(2);
        Assert.Empty(Probe.Calls);
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        var go = new GameObject("later");
        GameObject.Destroy(go, 1.2f);
        // 60 frames are 1 s, short of the 1.2 s delay. With 14 more the time is 74/60, about 1.23
        // s, which leaves two frames of room for rounding.
        Frames(60);
        Assert.True(go.IsAlive);
        Frames(14);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Deactivating_stops_routines_and_hooks_and_reactivating_resumes_hooks()
    {
        var go = new GameObject("x");
        var p = go.AddComponent<Probe>();
        p.Id = "x"; p.RoutineOnStart = true;
        Frames(1);
        // The routine ran to its first wait during Start and is still pending here.
        // SetActive(false) must remove it immediately, not at the next frame.
        Assert.Equal(1, Runtime.Routines.Count);
        go.SetActive(false);
        Assert.Equal(0, Runtime.Routines.Count);
        Probe.Calls.Clear();
        Frames(1);
        Assert.Empty(Probe.Calls);
        go.SetActive(true);
        Frames(1);
        Assert.Contains("x:Update", Probe.Calls);
    }

    [Fact]
    public void Inactive_parent_makes_children_inactive_in_hierarchy_and_find_can_include_them()
    {
        var parent = new GameObject("UILayer Main");
        var child = new GameObject("child", parent.Transform);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and ignores the parent, which is why switching the
        // parent on again is enough to bring the child back.
        Assert.True(child.ActiveSelf);
        Assert.Null(Runtime.Find("child"));
        Assert.Same(child, Runtime.Find("child", includeInactive: true));
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void Scene_unload_keeps_persistent_objects_only()
    {
        var keep = new GameObject("keep");
        keep.DontDestroyOnLoad();
        var drop = new GameObject("drop");
        Runtime.UnloadScene();
        Assert.True(keep.IsAlive);
        Assert.False(drop.IsAlive);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        var logged = new List<string>();
        Log.Sink = (_, m) => logged.Add(m);
        // Log.Sink is static, so it is cleared in the finally block even when an assertion fails;
        // otherwise later tests would keep writing to this list.
        try
        {
            new GameObject("bad").AddComponent<Throwing>();
            var ok = new GameObject("ok").AddComponent<Probe>();
            ok.Id = "ok";
            Frames(1);
            // The message names the component type and the hook, which is how a maintainer finds
            // the failing code.
            Assert.Contains(logged, m => m.Contains("Throwing.Update"));
            Assert.Contains("ok:Update", Probe.Calls);
        }
        finally { Log.Sink = null; }
    }

    [Fact]
    public void A_failing_input_filter_is_logged_and_the_frame_goes_on_with_the_hosts_input()
    {
        var logged = new List<string>();
        Log.Sink = (_, m) => logged.Add(m);
        try
        {
            var ok = new GameObject("ok").AddComponent<Probe>();
            ok.Id = "ok";
            // The filter throws before it can return a sample, so the frame has to fall back to
            // the one passed to Runtime.Frame. BackPressed is set there to make that visible.
            Runtime.InputFilter = _ => throw new IOException("No space left on device");
            Runtime.Frame(1 / 60f, InputSample.None with { BackPressed = true });
            Assert.Contains(logged, m => m.Contains("input filter") && m.Contains("No space left"));
            Assert.True(Runtime.Input.BackPressed);
            Assert.Contains("ok:Update", Probe.Calls);
        }
        finally { Log.Sink = null; Runtime.InputFilter = null; }
    }

    sealed class Throwing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
