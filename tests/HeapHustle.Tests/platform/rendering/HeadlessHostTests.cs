/*
 * Runs HeadlessHost.Run in process and checks its exit code, frame count, clock, quit handling and
 * scripted input. The scene callback given to Run adds a FrameCounter, whose Update records what
 * each frame saw, and the test reads those records once Run has returned. Log.Sink and the state
 * of Application are static, so the constructor and Dispose swap and restore them around each
 * test.
 */
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Rendering;

public sealed class HeadlessHostTests : IDisposable
{
    readonly List<string> logged = new();
    readonly Action<Log.Level, string>? oldSink = Log.Sink;
    readonly bool wasHeadless = Application.IsHeadless;

    /// <summary>
    /// Log lines go to the list so that tests can search them; the field initialisers have already
    /// saved the old sink by the time this body runs.
    /// </summary>
    public HeadlessHostTests() => Log.Sink = (_, m) => logged.Add(m);
    public void Dispose() { Log.Sink = oldSink; Application.ResetForRun(wasHeadless); }

    sealed class FrameCounter : Component
    {
        public int Updates;
        /// <summary>
        /// Updates is at least 1 when compared, so -1 never matches and the run ends by its frame
        /// count.
        /// </summary>
        public int QuitAt = -1;
        public readonly List<InputSample> Inputs = new();
        protected internal override void Update()
        {
            Updates++;
            if (Updates == QuitAt) Application.Quit();
            var i = Runtime.Current.Input;
            Inputs.Add(new InputSample(i.TouchCount > 0, i.Phase, i.Position, i.BackPressed));
        }
    }

    [Fact]
    public void Builds_the_scene_once_and_runs_the_given_frames()
    {
        int builds = 0;
        FrameCounter? counter = null;
        Runtime? seen = null;
        int code = HeadlessHost.Run(rt =>
        {
            builds++;
            seen = rt;
            counter = new GameObject("counter").AddComponent<FrameCounter>();
            // Inside construction: the first-active hook has not run yet.
            Assert.Equal(0, counter.Updates);
        }, new HostOptions { Headless = true, Frames = 12 });

        Assert.Equal(0, code);
        Assert.Equal(1, builds);
        Assert.Equal(12, counter!.Updates);
        Assert.Equal(new System.Numerics.Vector2(720, 1280), seen!.ScreenSize);
        Assert.Equal(12, seen.Time.FrameCount);
        // Each headless frame advances the clock by 1/60 s, so 12 frames give 0.2 s.
        Assert.Equal(12 / 60f, seen.Time.GameTime, 4);
        Assert.False(Runtime.HasCurrent && Runtime.Current == seen);
    }

    [Fact]
    public void Quit_ends_the_run_after_the_current_frame()
    {
        FrameCounter? counter = null;
        int code = HeadlessHost.Run(_ =>
        {
            counter = new GameObject("counter").AddComponent<FrameCounter>();
            counter.QuitAt = 4;
        }, new HostOptions { Headless = true, Frames = 100 });
        Assert.Equal(0, code);
        // Quit is called inside the fourth Update, which still completes; no fifth frame starts
        // although 100 were allowed.
        Assert.Equal(4, counter!.Updates);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void The_script_drives_the_input_of_its_frames()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, """
                {"frame":1,"phase":"Began","x":10,"y":20}
                {"frame":3,"phase":"Ended","x":12,"y":20}
                {"frame":4,"key":"Escape"}
                """);
            FrameCounter? counter = null;
            int code = HeadlessHost.Run(_ => counter = new GameObject("c").AddComponent<FrameCounter>(),
                new HostOptions { Headless = true, Frames = 6, InputScript = file });
            Assert.Equal(0, code);
            var phases = counter!.Inputs.Select(i => i.HasTouch ? i.Phase.ToString() : i.BackPressed ? "back" : "-");
            // Script frames count from 0, so index 1 is Began. Frame 2 has no entry while the
            // touch is held and reads Stationary; Escape on frame 4 arrives as BackPressed without
            // a touch.
            Assert.Equal(new[] { "-", "Began", "Stationary", "Ended", "back", "-" }, phases);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_bad_script_or_a_failing_scene_ends_with_an_error_code()
    {
        var file = Path.GetTempFileName();
        try
        {
            // A Moved with no Began before it is rejected.
            File.WriteAllText(file, "{\"frame\":0,\"phase\":\"Moved\",\"x\":1,\"y\":1}");
            int builds = 0;
            Assert.Equal(2, HeadlessHost.Run(_ => builds++, new HostOptions { Headless = true, Frames = 1, InputScript = file }));
            // The script is checked before the scene callback runs, so nothing was built.
            Assert.Equal(0, builds);
            Assert.Contains(logged, l => l.Contains("line 1"));
        }
        finally { File.Delete(file); }

        // An exception from the scene callback is logged and turned into code 1 instead of
        // reaching the caller.
        Assert.Equal(1, HeadlessHost.Run(_ => throw new InvalidOperationException("broken scene"), new HostOptions { Headless = true, Frames = 1 }));
        Assert.Contains(logged, l => l.Contains("broken scene"));
    }
}
