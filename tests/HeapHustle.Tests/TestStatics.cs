using HeapHustle.Game;
using HeapHustle.Localization;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.PlayField;
using HeapHustle.Scenery;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Tests;

/// <summary>Puts the game's process-wide state back as a fresh program start has it.</summary>
public static class TestStatics
{
    public static void Reset()
    {
        GameStatics.Reset();
        // The chosen language and the loaded tables outlive a runtime; a test that picked one must not hand it on.
        LocalizationService.ResetForTests();
        AudioDevice.Current = new AudioDevice();
    }

    /// <summary>Writes a save file into the data folder with the fresh record changed by <paramref name="edit"/>.</summary>
    public static void WriteSave(string dataDir, Func<SaveDataStruct2, SaveDataStruct2> edit)
    {
        Device.PersistentDataPath = dataDir;
        SaveDataManager.Init(GameConst.SaveDataFileName, GameConst.SaveDataFileNameLegacy);
        SaveData.SetData(edit(SaveData.cachedData));
        SaveDataManager.Save(false);
        SaveDataManager.Reset();
        SaveData.Reset();
    }
}
