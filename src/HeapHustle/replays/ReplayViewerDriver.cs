using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Replays;

/// <summary>
/// Plays a replay in the window: each window frame runs one, two or four recorded frames (drawing only the last),
/// End runs on to the end in slices, Space holds it. The game's start-up runs unseen before the run begins.
/// </summary>
public sealed class ReplayViewerDriver(ReplayPlayback playback) : IFrameDriver
{
    /// <summary>The bar, once the scene is built.</summary>
    public ReplayViewer? Viewer { get; set; }

    /// <summary>Recorded frames run per window frame while skipping to the end (keeps the window answering).</summary>
    public const int SkipSlice = 600;

    int speed = 1;
    bool skipping, paused, completed;

    public int Speed { get => speed; set => speed = value is 1 or 2 or 4 ? value : 1; }
    public bool Done { get; private set; }

    public Vector2? ScreenSize
    {
        get
        {
            var screens = playback.Replay.Screens;
            int i = screens.Count - 1;
            while (i > 0 && screens[i].Frame > playback.Frame) i--;
            return new Vector2(screens[i].Width, screens[i].Height);
        }
    }

    public void Tick(Runtime runtime, InputSample live, float seconds, Func<HostKey, bool> pressed)
    {
        if (pressed(HostKey.Escape)) { Done = true; return; }
        if (!playback.Started)
        {
            // Start-up: run it quickly and unseen until the run begins.
            for (int i = 0; i < 30 && !playback.Started; i++)
            {
                runtime.SkipDraw = true;
                runtime.Frame(HeadlessHost.FrameSeconds, InputSample.None);
            }
            runtime.SkipDraw = false;
            runtime.Draw?.Invoke(runtime);
            return;
        }
        Control(live, pressed);
        int n = playback.Finished || paused ? 0 : skipping ? SkipSlice : speed;
        int ran = 0;
        for (; ran < n && !playback.Finished; ran++)
        {
            runtime.SkipDraw = ran < n - 1 && !WouldFinish(ran);
            if (ScreenSize is { } size) runtime.ScreenSize = size;
            var f = playback.Next;
            runtime.Frame(f.Delta, f.Input);
        }
        runtime.SkipDraw = false;
        if (playback.Finished && !completed)
        {
            completed = true;
            playback.Complete();
            if (playback.MismatchFrame is { } m) Log.Warning($"[Replays] the replay differs from its recording at frame {m}");
        }
        Viewer?.Refresh(playback.Frame, playback.Replay.Frames.Count, speed, playback.Finished, playback.MismatchFrame);
        if (ran == 0) runtime.Draw?.Invoke(runtime);
    }

    bool WouldFinish(int ran) => playback.Frame + 1 >= playback.Replay.Frames.Count;

    void Control(InputSample live, Func<HostKey, bool> pressed)
    {
        if (pressed(HostKey.One)) Speed = 1;
        if (pressed(HostKey.Two)) Speed = 2;
        if (pressed(HostKey.Four)) Speed = 4;
        if (pressed(HostKey.End)) skipping = true;
        if (pressed(HostKey.Space)) paused = !paused;
        if (live.HasTouch && live.Phase == TouchPhase.Began)
        {
            switch (Viewer?.At(live.Position) ?? ReplayViewer.Control.None)
            {
                case ReplayViewer.Control.Speed1: Speed = 1; break;
                case ReplayViewer.Control.Speed2: Speed = 2; break;
                case ReplayViewer.Control.Speed4: Speed = 4; break;
                case ReplayViewer.Control.End: skipping = true; break;
            }
        }
    }
}
