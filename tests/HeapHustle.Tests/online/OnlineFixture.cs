using HeapHustle.Game;
using HeapHustle.Online;
using HeapHustle.Online.Desktop;
using HeapHustle.Persistence;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Online;

/// <summary>
/// A fresh program start for the online services: its own data folder, a new runtime, the statics reset, the
/// game services' work done inline so every answer arrives exactly one frame later, and the log captured.
/// </summary>
internal sealed class OnlineFixture : IDisposable
{
    public readonly string Dir;
    public readonly Runtime Runtime;
    public readonly List<(Log.Level level, string message)> Logged = new();

    public OnlineFixture(string? settingsJson = null)
    {
        Dir = Directory.CreateTempSubdirectory("heaphustle-online-").FullName;
        Device.PersistentDataPath = Dir;
        if (settingsJson != null) File.WriteAllText(Path.Combine(Dir, Settings.FileName), settingsJson);
        TestStatics.Reset();
        Runtime = new Runtime();
        ServiceAnswers.RunWorkInline = true;
        Log.Sink = (level, message) => Logged.Add((level, message));
    }

    public string CloudDir => Path.Combine(Dir, "cloud");

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(1 / 60f, InputSample.None);
    }

    /// <summary>Runs frames until every answer of the game services has been handed out.</summary>
    public void Settle()
    {
        for (int i = 0; i < 50 && ServiceAnswers.Outstanding > 0; i++) Frames();
        Assert.Equal(0, ServiceAnswers.Outstanding);
    }

    /// <summary>Opens the save store on this folder (the game controller's creation).</summary>
    /// <summary>Writes the data folder's settings file and makes the game read it again.</summary>
    public void UseSettings(string json)
    {
        File.WriteAllText(Path.Combine(Dir, Settings.FileName), json);
        Settings.Reload();
    }

    public void OpenStore() => SaveDataManager.Init(GameConst.SaveDataFileName, GameConst.SaveDataFileNameLegacy);

    /// <summary>Start-up step of cloud save, with the game's own conflict handlers.</summary>
    public void StartCloudSave() =>
        SocialServiceManager.Init(GameConst.CloudDataFileName, GameConst.CloudDataFileNameLegacy,
            SocialServiceHelper.OnDataOnfilict, SocialServiceHelper.OnDataOnfilictLegacy);

    /// <summary>The bytes of a save file holding the fresh record changed by <paramref name="edit"/>, made in a scratch folder.</summary>
    public static byte[] SaveFileBytes(Func<SaveDataStruct2, SaveDataStruct2> edit)
    {
        var keep = Device.PersistentDataPath;
        var scratch = Directory.CreateTempSubdirectory("heaphustle-scratch-").FullName;
        try
        {
            TestStatics.WriteSave(scratch, edit);
            return File.ReadAllBytes(Path.Combine(scratch, GameConst.SaveDataFileName));
        }
        finally
        {
            Device.PersistentDataPath = keep;
            Directory.Delete(scratch, true);
        }
    }

    /// <summary>Puts a version of a saved game in the cloud folder as another machine would have written it.</summary>
    public void PutCloudVersion(string name, byte[] data, TimeSpan played, string device = "00000000000000aa")
    {
        var folder = new CloudFolder(CloudDir, createIfMissing: true, device);
        var open = folder.Open(name);
        var written = folder.Commit(open.Game! with { Replaces = [] }, new SavedGameMetadataUpdate("other machine", played), data, DateTime.UtcNow);
        Assert.Equal(SavedGameRequestStatus.Success, written.Status);
    }

    public string[] CloudFiles() =>
        Directory.Exists(CloudDir) ? Directory.GetFiles(CloudDir).Select(f => Path.GetFileName(f)!).Order().ToArray() : [];

    public void Dispose()
    {
        Log.Sink = null;
        Runtime.Shutdown();
        TestStatics.Reset();
        Device.PersistentDataPath = null!;
        Settings.Reload();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
