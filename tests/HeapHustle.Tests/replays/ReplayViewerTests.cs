/*
 * Drives the replay viewer by hand, one tick at a time, and checks how far playback moves for each
 * key or click. The run is recorded first, then PrepareViewing sets up the session's playback, and
 * the stage and viewer are built in a headless runtime. At the end, the state dump must equal the
 * one taken when recording.
 */
using System.Text.Json.Nodes;
using HeapHustle.Game;
using HeapHustle.Platform;
using HeapHustle.Replays;
using HeapHustle.Scene;
using HeapHustle.UI;

namespace HeapHustle.Tests.Replays;

/// <summary>The viewer's driver on a headless runtime: its speeds, End, and the state it ends in.</summary>
public sealed class ReplayViewerTests
{
    [Fact]
    public void Speeds_and_End_play_every_recorded_frame_and_end_where_the_run_ended()
    {
        var replay = ReplayVerifierTests.RecordAutoplay(UIManager.Screen.GamePlaySingle, 51, 700, out var recorded);
        Assert.Equal(ReplayEnd.Quit, replay.Outcome.End);
        var savedData = Device.PersistentDataPath;
        var folder = ReplayCommands.PrepareViewing(replay);
        var runtime = new Runtime { ScreenSize = new(replay.Screens[0].Width, replay.Screens[0].Height) };
        try
        {
            var playback = ReplaySession.Playback!;
            var driver = new ReplayViewerDriver(playback);
            GameManager? gm = null;
            runtime.BeginConstruction();
            gm = StageBuilder.Build(UIManager.Screen.GamePlaySingle);
            driver.Viewer = ReplayViewerBuilder.Build();
            runtime.EndConstruction();

            HostKey? key = null;
            // Sets the shared key variable first, so the predicate reports that key as pressed for
            // this tick only; with null no key matches.
            void Tick(HostKey? k = null, InputSample? live = null) { key = k; driver.Tick(runtime, live ?? InputSample.None, 1 / 60f, x => x == key); }
            for (int i = 0; i < 200 && !playback.Started; i++) Tick();
            Assert.True(playback.Started);

            Tick();
            Assert.Equal(1, playback.Frame);
            Tick(HostKey.Four);
            // From frame 1, one tick at 4x plays four frames: 1 + 4 = 5. The 2x click below then
            // gives 5 + 2 = 7.
            Assert.Equal(5, playback.Frame);
            // The bar's 2x button, clicked with the window's mouse, not with a recorded touch.
            var two = driver.Viewer.speedButtons[1]!.GetComponent<UiRect>()!.ScreenRect.Center;
            Tick(live: new InputSample(true, TouchPhase.Began, two, false, true));
            Assert.Equal(7, playback.Frame);
            // Space pauses, so the frame stays at 7; the second Space lets playback go on.
            Tick(HostKey.Space);
            Assert.Equal(7, playback.Frame);
            Tick(HostKey.Space);
            Tick(HostKey.End);
            // At 4x, 20 ticks would cover only 80 of about 700 frames, so finishing here requires
            // End to play many frames in a tick.
            for (int i = 0; i < 20 && !playback.Finished; i++) Tick();
            Assert.True(playback.Finished);
            Tick();
            Assert.Null(playback.MismatchFrame);
            Assert.True(driver.Viewer.statusPanel!.ActiveSelf, "the end of the replay is shown");

            // The "frame" and "stats" entries are left out of the comparison; all other state must
            // agree.
            static string Run(string dump) { var o = JsonNode.Parse(dump)!.AsObject(); o.Remove("frame"); o.Remove("stats"); return o.ToJsonString(); }
            Assert.Equal(Run(recorded), Run(StateDump.Capture(gm).ToJsonString()));
            Tick(HostKey.Escape);
            Assert.True(driver.Done);
        }
        finally
        {
            runtime.Shutdown();
            GameStatics.Reset();
            Device.PersistentDataPath = savedData;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
