using HeapHustle.Persistence;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Persistence;

/// <summary>
/// A fresh data folder for one test, with the save record, the store, the settings and the log capture reset,
/// and all of it put back afterwards.
/// </summary>
public sealed class SaveTestFolder : IDisposable
{
    public string Path { get; }
    public List<(Log.Level level, string message)> Logged { get; } = new();
    readonly string? savedKeyVariable;

    public SaveTestFolder(string systemLanguage = "en-US")
    {
        Path = Directory.CreateTempSubdirectory("heaphustle-save-").FullName;
        savedKeyVariable = Environment.GetEnvironmentVariable(SaveKeys.KeyEnvironmentVariable);
        Environment.SetEnvironmentVariable(SaveKeys.KeyEnvironmentVariable, null);
        Device.PersistentDataPath = Path;
        Settings.Reload();
        Log.Sink = (level, message) => Logged.Add((level, message));
        SaveData.SystemLanguage = () => systemLanguage;
        SaveDataManager.Reset();
        SaveData.Reset();
    }

    public string CurrentFile => System.IO.Path.Combine(Path, "PWSD2.bin");
    public string LegacyFile => System.IO.Path.Combine(Path, "PWSD.bin");

    public string[] FilesAside() =>
        Directory.GetFiles(Path, "*.unreadable-*").Select(System.IO.Path.GetFileName).ToArray()!;

    public void WriteSettings(string json)
    {
        File.WriteAllText(System.IO.Path.Combine(Path, Settings.FileName), json);
        Settings.Reload();
    }

    /// <summary>As if the program were started again on the same folder.</summary>
    public void Restart()
    {
        SaveDataManager.Reset();
        SaveData.Reset();
        Settings.Reload();
    }

    public void Dispose()
    {
        SaveDataManager.Reset();
        SaveData.SystemLanguage = () => Device.SystemLanguage;
        SaveData.Now = () => DateTime.Now;
        SaveData.Reset();
        Log.Sink = null;
        Environment.SetEnvironmentVariable(SaveKeys.KeyEnvironmentVariable, savedKeyVariable);
        Device.PersistentDataPath = null!;
        Settings.Reload();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
