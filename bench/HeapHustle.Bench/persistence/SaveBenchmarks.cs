/*
 * Times saves and loads through SaveDataManager against a real temporary folder, and the in-memory
 * Serialize and Deserialize steps of SaveDataFormat on their own. Setup must first point
 * Device.PersistentDataPath at that folder, since the manager's files belong there. Cleanup then
 * deletes the folder with all it holds.
 */
using BenchmarkDotNet.Attributes;
using HeapHustle.Game;
using HeapHustle.Persistence;
using HeapHustle.Platform;

namespace HeapHustle.Bench.Persistence;

/// <summary>A whole save (serialise, encrypt, write beside, rename) and a whole load (read, decrypt, decode, repair).</summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    string folder = "";
    byte[] plain = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("heaphustle-bench-").FullName;
        Device.PersistentDataPath = folder;
        Log.MinimumLevel = Log.Level.Error;
        SaveDataManager.Reset();
        SaveData.Reset();
        SaveDataManager.Init(GameConst.SaveDataFileName, GameConst.SaveDataFileNameLegacy);
        SaveData.Language = "en";
        // This first save gives Load a file to read, even when Save has not run before it.
        SaveDataManager.Save(false);
        plain = SaveDataFormat.Serialize(SaveData.cachedData);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public void Save() => SaveDataManager.Save(false);

    [Benchmark]
    public void Load() => SaveDataManager.Load();

    [Benchmark]
    public byte[] Serialize() => SaveDataFormat.Serialize(SaveData.cachedData);

    [Benchmark]
    public SaveDataStruct2 Deserialize() => SaveDataFormat.Deserialize(plain);
}
