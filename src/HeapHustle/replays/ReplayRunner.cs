using System.Numerics;
using HeapHustle.Ads.Desktop;
using HeapHustle.Game;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Scene;
using HeapHustle.UI;

namespace HeapHustle.Replays;

/// <summary>What re-simulating a replay gave.</summary>
public sealed record ReplayRunResult(bool Started, bool Cancelled, int Frames, int? MismatchFrame, int ChecksCompared,
    int Score, float HighestPoint, int StrokesUsed);

/// <summary>
/// Re-simulates a replay headless in this process, as fast as it can: the program-wide state is reset, a scratch
/// data folder holds the recorded save record (no cloud, no real player data), the scene is built for the run's
/// mode, and once the run begins the recorded frames are played with their own lengths and screen sizes.
/// </summary>
public static class ReplayRunner
{
    /// <summary>Start-up frames allowed before the run must have begun.</summary>
    public const int MaxStartupFrames = 3600;
    static readonly object gate = new();

    /// <param name="atEnd">Called after the last frame, before the scene is torn down (state dumps).</param>
    public static ReplayRunResult Run(Replay replay, CancellationToken ct, Action<GameManager>? atEnd = null)
    {
        lock (gate) return RunLocked(replay, ct, atEnd);
    }

    static ReplayRunResult RunLocked(Replay replay, CancellationToken ct, Action<GameManager>? atEnd)
    {
        var scratch = Directory.CreateTempSubdirectory("heaphustle-replay-");
        var savedData = Device.PersistentDataPath;
        Runtime? runtime = null;
        try
        {
            PrepareFolder(scratch.FullName, replay);
            GameStatics.Reset();
            GameManager.PvPDescriptionShown = replay.PvPDescriptionShown;
            ReplaySession.BeginPlayback(replay);
            var playback = ReplaySession.Playback!;

            var first = replay.Screens[0];
            runtime = new Runtime { ScreenSize = new Vector2(first.Width, first.Height) };
            var renderer = new SceneRenderer(new NullBackend());
            renderer.Attach(runtime);
            GameManager? gm = null;
            if (!HostScene.Build(runtime, _ => gm = StageBuilder.Build(replay.IsPvP ? UIManager.Screen.GamePlayPvP : UIManager.Screen.GamePlaySingle)))
                return new ReplayRunResult(false, false, 0, null, 0, 0, 0, 0);

            for (int i = 0; !playback.Started; i++)
            {
                if (i >= MaxStartupFrames) return new ReplayRunResult(false, false, 0, null, 0, 0, 0, 0);
                runtime.Frame(HeadlessHost.FrameSeconds, InputSample.None);
            }
            int screen = 0;
            while (!playback.Finished)
            {
                if ((playback.Frame & 255) == 0 && ct.IsCancellationRequested)
                    return new ReplayRunResult(true, true, playback.Frame, playback.MismatchFrame, playback.ChecksCompared, 0, 0, 0);
                while (screen + 1 < replay.Screens.Count && replay.Screens[screen + 1].Frame <= playback.Frame) screen++;
                var s = replay.Screens[screen];
                runtime.ScreenSize = new Vector2(s.Width, s.Height);
                var f = playback.Next;
                runtime.Frame(f.Delta, f.Input);
            }
            playback.Complete();
            atEnd?.Invoke(gm!);
            return new ReplayRunResult(true, false, playback.Frame, playback.MismatchFrame, playback.ChecksCompared,
                SaveData.CurrentScore, gm!.HighestPoint, gm.maxPenLife - gm.PenLife);
        }
        finally
        {
            runtime?.Shutdown();
            GameStatics.Reset();
            Device.PersistentDataPath = savedData;
            Settings.Reload();
            TryDelete(scratch.FullName);
        }
    }

    /// <summary>A data folder of its own: the recorded save record, consent given, no game services.</summary>
    internal static void PrepareFolder(string folder, Replay replay)
    {
        Device.PersistentDataPath = folder;
        File.WriteAllText(Path.Combine(folder, Settings.FileName), "{\"gameServices\": false}");
        Settings.Reload();
        ConsentFile.Write(ConsentAnswer.Accepted, DateTime.UnixEpoch);
        SaveDataManager.Reset();
        SaveData.Reset();
        SaveDataManager.Init(GameConst.SaveDataFileName, GameConst.SaveDataFileNameLegacy);
        SaveData.SetData(SaveDataFormat.Deserialize(replay.SaveRecord));
        SaveDataManager.Save(false);
        SaveDataManager.Reset();
        SaveData.Reset();
    }

    static void TryDelete(string folder)
    {
        for (int i = 0; i < 3; i++)
        {
            try { Directory.Delete(folder, true); return; }
            catch (IOException) { Thread.Sleep(20); }
            catch (UnauthorizedAccessException) { return; }
        }
    }
}
