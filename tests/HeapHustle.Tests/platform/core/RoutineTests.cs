/*
 * Checks how routines, written as C# iterators, start, wait and end. StartRoutine runs the body up
 * to its first real wait, and later frames resume it once that wait is over: the next frame,
 * scaled time, another routine, or a condition. The tests count frames exactly, through Frames
 * from EngineTest, because resuming a frame early or late would change the game's timing. Every
 * routine belongs to a component, whose destruction stops it.
 */
using System.Collections;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Core;

public class RoutineTests : EngineTest
{
    /// <summary>
    /// Has no behaviour; it exists because a routine needs an owning component.
    /// </summary>
    sealed class Host : Component { }

    Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void Starting_runs_to_the_first_wait_at_once()
    {
        var log = new List<int>();
        IEnumerator Body() { log.Add(1); yield return null; log.Add(2); }
        NewHost().StartRoutine(Body());
        Assert.Equal(new[] { 1 }, log);
        Frames(1);
        Assert.Equal(new[] { 1, 2 }, log);
    }

    [Theory]
    [InlineData(1f, 0.5f, 30)]   // 0.5 s of scaled time at 1/60 s frames
    [InlineData(0.5f, 0.5f, 60)] // half speed doubles the frames
    public void WaitForSeconds_counts_scaled_time(float scale, float seconds, int framesUntilDone)
    {
        Runtime.Time.TimeScale = scale;
        bool done = false;
        IEnumerator Body() { yield return new WaitForSeconds(seconds); done = true; }
        NewHost().StartRoutine(Body());
        // Stopping one frame short and then running one more pins the exact frame. At half speed a
        // frame adds 1/120 s, so 0.5 s takes 60 frames.
        Frames(framesUntilDone - 1);
        Assert.False(done);
        Frames(1);
        Assert.True(done);
    }

    [Fact]
    public void Time_scale_zero_freezes_timed_waits_and_physics_steps()
    {
        Runtime.Time.TimeScale = 0;
        bool done = false;
        IEnumerator Body() { yield return new WaitForSeconds(0.1f); done = true; }
        NewHost().StartRoutine(Body());
        // 100 frames are about 1.7 s of unscaled time, far beyond the 0.1 s wait, but at scale
        // zero each adds nothing.
        Frames(100);
        Assert.False(done);
        Assert.Equal(0, Runtime.Time.GameTime);
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_when_it_ends_and_not_before()
    {
        var log = new List<string>();
        var host = NewHost();
        // "in0" is logged at the start, the first frame passes the first wait, and the second
        // frame logs "in1". The outer routine must log "out1" in that second frame too, with no
        // extra frame in between.
        IEnumerator Inner() { log.Add("in0"); yield return null; yield return null; log.Add("in1"); }
        IEnumerator Outer() { log.Add("out0"); yield return host.StartRoutine(Inner()); log.Add("out1"); }
        host.StartRoutine(Outer());
        Frames(1);
        Assert.DoesNotContain("out1", log);
        Frames(1);
        Assert.Equal(new[] { "out0", "in0", "in1", "out1" }, log);
    }

    [Fact]
    public void Nested_enumerators_run_in_place_and_finished_routines_do_not_block()
    {
        var log = new List<string>();
        var host = NewHost();
        IEnumerator Quick() { log.Add("q"); yield break; }
        IEnumerator Outer()
        {
            yield return host.StartRoutine(Quick()); // already done: no wait
            log.Add("after-quick");
            // A bare enumerator is stepped as part of the outer routine, with no StartRoutine
            // call. Since neither form reaches a real wait, the whole log is complete before any
            // frame has run.
            yield return Quick();
            log.Add("after-nested");
        }
        host.StartRoutine(Outer());
        Assert.Equal(new[] { "q", "after-quick", "q", "after-nested" }, log);
    }

    [Fact]
    public void Condition_and_custom_waits_are_checked_each_frame()
    {
        bool flag = false, a = false, b = false;
        var custom = new Gate();
        IEnumerator A() { yield return new WaitUntil(() => flag); a = true; }
        IEnumerator B() { yield return custom; b = true; }
        var host = NewHost();
        host.StartRoutine(A());
        host.StartRoutine(B());
        // Three frames with both gates shut show that the waits are checked again and do not
        // simply pass after one frame.
        Frames(3);
        Assert.False(a || b);
        flag = true; custom.Open = true;
        Frames(1);
        Assert.True(a && b);
    }

    sealed class Gate : CustomWait
    {
        public bool Open;
        /// <summary>
        /// True means keep waiting, the opposite sense of the condition given to WaitUntil.
        /// </summary>
        public override bool KeepWaiting => !Open;
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines_and_an_exception_ends_only_that_routine()
    {
        // Swallows the message that the failing routine is expected to log.
        Log.Sink = (_, _) => { };
        try
        {
            int ticks = 0;
            IEnumerator Forever() { while (true) { ticks++; yield return null; } }
            IEnumerator Fails() { yield return null; throw new InvalidOperationException(); }
            var host = NewHost();
            host.StartRoutine(Forever());
            host.StartRoutine(Fails());
            // Fails throws when it is first resumed and is dropped, while Forever, on the same
            // host, goes on. That leaves a count of 1.
            Frames(2);
            Assert.Equal(1, Runtime.Routines.Count);
            GameObject.Destroy(host.GameObject);
            // Taken after Destroy, so a single further step of Forever in the next frames would
            // show as a difference.
            var before = ticks;
            Frames(3);
            Assert.Equal(before, ticks);
            Assert.Equal(0, Runtime.Routines.Count);
        }
        finally { Log.Sink = null; }
    }
}
