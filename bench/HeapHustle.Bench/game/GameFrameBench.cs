using BenchmarkDotNet.Attributes;
using HeapHustle.Game;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Scene;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Bench.Game;

/// <summary>
/// Whole frames of the game on the headless host: the built-in player building a tower, physics, the
/// play field, the interface and scenery — one second of play (60 frames) per operation.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBench
{
    Runtime runtime = null!;
    string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "hh-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Device.PersistentDataPath = dir;
        GameRandom.Seed(7);
        SaveDataManager.Init(GameConst.SaveDataFileName, GameConst.SaveDataFileNameLegacy);
        SaveData.TutorialCompleted = true;
        SaveDataManager.Save(false);
        SaveDataManager.Reset();
        GameAudio.InstallLoader();
        runtime = new Runtime();
        runtime.BeginConstruction();
        var game = StageBuilder.Build(UIManager.Screen.GamePlaySingle);
        new GameObject("AutoPlayer").AddComponent<AutoPlayer>().gameManager = game;
        runtime.EndConstruction();
        for (int i = 0; i < 600; i++) runtime.Frame(1 / 60f, InputSample.None); // a few turns in
    }

    [Benchmark]
    public int OneSecondOfPlay()
    {
        for (int i = 0; i < 60; i++) runtime.Frame(1 / 60f, InputSample.None);
        return runtime.Objects.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Shutdown();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
