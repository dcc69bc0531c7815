/*
 * Checks the analytics log from start-up to the file on disk. OnlineFixture supplies a data
 * folder, settings and captured log lines; UseSettings is called before the code that reads the
 * setting. StartUp runs the manager's Init routine over frames, while the events are sent through
 * static calls and read back from the file straight afterwards.
 */
using System.Text.Json;
using HeapHustle.Online;
using HeapHustle.Online.Desktop;

namespace HeapHustle.Tests.Online;

public class AnalyticsTests : IDisposable
{
    readonly OnlineFixture f;
    public AnalyticsTests() => f = new OnlineFixture();
    public void Dispose() => f.Dispose();

    string FilePath => Path.Combine(f.Dir, AnalyticsLog.FileName);

    void StartUp()
    {
        var routine = UGSManager.Instance.Init();
        var handle = UGSManager.Instance.StartRoutine(routine);
        // The frame limit turns a routine that never ends into a failed assert instead of a
        // hanging test run.
        for (int i = 0; i < 500 && !handle.IsDone; i++) f.Frames();
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void StartUpAndEventsWriteOneJsonObjectPerLine()
    {
        f.UseSettings("""{ "analyticsEnvironment": "staging" }""");
        StartUp();
        Assert.True(UGSManager.Instance.IsInitialized);
        AnalyticsService.GameOver(score: 37, coin: 250);
        AnalyticsService.ShareScore();
        AnalyticsService.WatchAdResult();
        AnalyticsService.WatchAdShop();

        var lines = File.ReadAllLines(FilePath);
        // Four events give four lines, so a successful start-up writes none of its own.
        Assert.Equal(4, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "GameOver", "ShareScore", "WatchAdResult", "WatchAdShop" }, docs.Select(d => d.GetProperty("event").GetString()));
        Assert.All(docs, d =>
        {
            Assert.Equal("staging", d.GetProperty("environment").GetString());
            Assert.True(DateTime.TryParse(d.GetProperty("time").GetString(), out _));
            Assert.Equal(JsonValueKind.Object, d.GetProperty("parameters").ValueKind);
        });
        var p = docs[0].GetProperty("parameters");
        Assert.Equal((37, 250), (p.GetProperty("score").GetInt32(), p.GetProperty("coin").GetInt32()));
        // An event without arguments still carries an empty parameters object, so a reader need
        // not handle a missing property.
        Assert.Empty(docs[1].GetProperty("parameters").EnumerateObject());
    }

    [Fact]
    public void AFailedStartLogsOneLineAndStartUpGoesOn()
    {
        f.UseSettings("""{ "analyticsForceFailure": true }""");
        StartUp();
        Assert.False(UGSManager.Instance.IsInitialized);
        Assert.Single(f.Logged, l => l.message.StartsWith("[UGSManager] "));
        // Init finished but left IsInitialized false, and sending does not depend on that flag.
        AnalyticsService.ShareScore(); // sent regardless
        Assert.Single(File.ReadAllLines(FilePath));
    }

    [Fact]
    public void TheFileIsRotatedAtItsLimitSoTheTwoStayBounded()
    {
        f.UseSettings("""{ "analyticsMaxBytes": 4096 }""");
        // The property names alone take 38 bytes a line, so 500 events need over 19,000 bytes,
        // more than two files of 4096 can hold. Older events must therefore be dropped along the
        // way.
        for (int i = 0; i < 500; i++) AnalyticsService.GameOver(i, i);
        var current = new FileInfo(FilePath);
        var rotated = new FileInfo(Path.Combine(f.Dir, AnalyticsLog.RotatedFileName));
        Assert.True(rotated.Exists);
        Assert.True(current.Length <= 4096 && rotated.Length <= 4096);
        // Every line of both files is whole, and the newest event is the last line of the current file.
        foreach (var line in File.ReadAllLines(rotated.FullName).Concat(File.ReadAllLines(current.FullName)))
            JsonDocument.Parse(line).Dispose();
        var last = JsonDocument.Parse(File.ReadAllLines(current.FullName)[^1]).RootElement;
        Assert.Equal(499, last.GetProperty("parameters").GetProperty("score").GetInt32());
    }
}
