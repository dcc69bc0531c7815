using System.Numerics;
using HeapHustle.Game;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.PlayField;
using HeapHustle.Scene;
using HeapHustle.UI;

namespace HeapHustle.Tests.PlayField;

/// <summary>
/// The whole game scene in a headless runtime, with a fresh data folder and scripted touches. With a launch
/// screen the run starts as soon as start-up ends; without one the game opens the title (or the tutorial run).
/// </summary>
public sealed class PlayFieldHarness : IDisposable
{
    public readonly Runtime Runtime;
    public readonly GameManager Game;
    readonly string dataDir;

    public PlayFieldHarness(UIManager.Screen? launch = UIManager.Screen.GamePlaySingle, bool tutorialDone = true, int seed = 1,
        string? settings = null, Func<SaveDataStruct2, SaveDataStruct2>? save = null, string? dataFolder = null, Action<string>? beforeStart = null,
        Vector2? screen = null, bool wait = true)
    {
        dataDir = dataFolder ?? Path.Combine(Path.GetTempPath(), "hh-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        Device.PersistentDataPath = dataDir;
        Settings.Reload();
        GameRandom.Seed(seed);
        if (settings != null) File.WriteAllText(Path.Combine(dataDir, Settings.FileName), settings);
        TestStatics.Reset();
        // No worker threads in the frame-counted waits: the game services' file work and the text tables are
        // done at once, so a loaded machine cannot make an answer late by some frames.
        HeapHustle.Online.Desktop.ServiceAnswers.RunWorkInline = true;
        HeapHustle.Platform.LocalizationService.TableSource = new HeapHustle.Tests.Localization.ImmediateTableSource();
        if (tutorialDone || save != null)
            TestStatics.WriteSave(dataDir, d => (save ?? (x => x))(tutorialDone ? d with { tutorialCompleted = true } : d));
        // A player who has answered the consent form; on a first launch it would cover the field and take the touches.
        HeapHustle.Ads.Desktop.ConsentFile.Write(HeapHustle.Ads.Desktop.ConsentAnswer.Accepted, DateTime.Now);
        Runtime = new Runtime();
        if (screen is { } size) Runtime.ScreenSize = size;
        Runtime.BeginConstruction();
        Game = StageBuilder.Build(launch);
        Runtime.EndConstruction();
        // The files are written and the scene is built; a test may break the disk before the first frame.
        beforeStart?.Invoke(dataDir);
        if (!wait) return;
        if (launch != null || !tutorialDone) RunUntil(() => Game.Initialized && Game.State == GameManager.GameState.Playing, 600);
        else RunUntil(() => Game.Initialized && Ui.State == UIManager.Screen.Title && Ui.Title.IsShown && !Ui.transition.GameObject.ActiveSelf, 600);
    }

    public UIManager Ui => Game.uiManager;

    /// <summary>The data folder the game runs on.</summary>
    public string DataDir => dataDir;

    /// <summary>A frame in which the back key is released.</summary>
    public void Back() => Frame(InputSample.None with { BackPressed = true });

    /// <summary>Draws a stroke beside the island, so it falls into the sea, and waits for the result screen.</summary>
    public bool FallIntoSea(int maxFrames = 900)
    {
        Stroke(new Vector2(3.6f, 1.5f), new Vector2(4.6f, 1.5f), 8);
        return RunUntil(() => Ui.State == UIManager.Screen.Result && Ui.Result.IsShown && !Ui.Result.anim!.IsPlaying, maxFrames);
    }

    public Camera Camera => Game.cameraManager.camera;

    public void Frame(InputSample? input = null) => Runtime.Frame(1 / 60f, input ?? InputSample.None);

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    Vector2 Screen(Vector2 world) => Camera.WorldToScreen(new Vector3(world, 0));

    /// <summary>Draws a straight stroke in world units over the given number of frames.</summary>
    public void Stroke(Vector2 from, Vector2 to, int steps = 16)
    {
        for (int i = 0; i <= steps; i++)
        {
            var p = Screen(Vector2.Lerp(from, to, i / (float)steps));
            var phase = i == 0 ? TouchPhase.Began : i == steps ? TouchPhase.Ended : TouchPhase.Moved;
            Frame(new InputSample(true, phase, p, false));
        }
    }

    /// <summary>Taps a button where it is on the screen, as a finger would.</summary>
    public void TapButton(UiButton button)
    {
        var r = button.GetComponent<UiRect>()!.ScreenRect;
        var p = r.Center;
        Frame(new InputSample(true, TouchPhase.Began, p, false));
        Frame(new InputSample(true, TouchPhase.Ended, p, false));
    }

    public void Tap(Vector2 at)
    {
        var p = Screen(at);
        Frame(new InputSample(true, TouchPhase.Began, p, false));
        Frame(new InputSample(true, TouchPhase.Ended, p, false));
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        TestStatics.Reset();
        HeapHustle.Platform.LocalizationService.TableSource = HeapHustle.Platform.FileStringTableSource.Shipped();
        // Cloud file work finishes off the main thread and may still write a moment after the scene is gone.
        for (int attempt = 0; attempt < 20 && Directory.Exists(dataDir); attempt++)
        {
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { Thread.Sleep(10); }
        }
    }
}
