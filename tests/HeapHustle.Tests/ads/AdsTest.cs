using HeapHustle.Ads;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Ads;

/// <summary>
/// One runtime and one empty data folder per test, with the ad manager, the consent flow, the settings and
/// the log capture reset before and after.
/// </summary>
public abstract class AdsTest : IDisposable
{
    protected readonly string DataDir;
    protected readonly List<(Log.Level level, string message)> Logged = new();
    protected readonly Runtime Runtime;
    readonly Action<Log.Level, string>? previousSink = Log.Sink;

    protected AdsTest()
    {
        DataDir = Directory.CreateTempSubdirectory("heaphustle-ads-").FullName;
        Device.PersistentDataPath = DataDir;
        Settings.Reload();
        Log.Sink = (level, message) => Logged.Add((level, message));
        AdManager.ResetForTests();
        UmpManager.ResetForTests();
        Runtime = new Runtime();
    }

    protected void WriteSettings(string json)
    {
        File.WriteAllText(Path.Combine(DataDir, Settings.FileName), json);
        Settings.Reload();
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(1 / 60f, InputSample.None);
    }

    /// <summary>Runs frames until the condition holds; false if it never did within the limit.</summary>
    protected bool RunUntil(Func<bool> condition, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.Frame(1 / 60f, InputSample.None);
        }
        return condition();
    }

    protected IEnumerable<string> Lines(Log.Level level) => Logged.Where(l => l.level == level).Select(l => l.message);

    public virtual void Dispose()
    {
        Runtime.Shutdown();
        AdManager.ResetForTests();
        UmpManager.ResetForTests();
        Log.Sink = previousSink;
        Device.PersistentDataPath = null!;
        Settings.Reload();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
