/*
 * Calls the print and migrate commands directly, with string writers in place of the console, and
 * checks exit codes, output and what happens to the files. The Print helper captures both streams
 * and parses the record, which the tests then compare field by field. Loaded state outlives a
 * command, so the test that migrates and then prints calls Restart in between.
 */
using System.Text.Json;
using HeapHustle.Persistence;

namespace HeapHustle.Tests.Persistence;

public class SaveCommandsTests : IDisposable
{
    /// <summary>
    /// The Korean locale is what makes a fresh record say "ko".
    /// </summary>
    readonly SaveTestFolder folder = new("ko-KR");
    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Compared as a sequence, so the order of the printed fields matters as well as their names.
    /// </summary>
    static readonly string[] FieldNames =
    {
        "musicEnabled", "soundEnabled", "batterySave", "vibration", "language", "noAds", "rateRequested",
        "tutorialCompleted", "totalPlayedTime", "coin", "currentScore", "bestScore", "clearCount", "continueCount",
        "currentPen", "pens",
    };

    (int code, JsonElement json, string stderr) Print()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SaveCommands.PrintSave(stdout, stderr);
        var text = stdout.ToString();
        // A stray log line on stdout fails here, before the text is parsed.
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Clone gives an element that does not depend on the document's lifetime.
        return (code, JsonDocument.Parse(text).RootElement.Clone(), stderr.ToString());
    }

    [Fact]
    public void PrintsTheFreshRecordWhenThereIsNoFile()
    {
        var (code, json, stderr) = Print();
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.Equal(FieldNames, json.EnumerateObject().Select(p => p.Name));
        Assert.Equal("ko", json.GetProperty("language").GetString());
        Assert.Equal(100, json.GetProperty("coin").GetInt32());
        var pens = json.GetProperty("pens").EnumerateArray().Select(p => (p[0].GetInt32(), p[1].GetBoolean())).ToList();
        // Ids 1 to 36 in rising order with only the first owned: (1, true), (2, false) and so on.
        Assert.Equal(Enumerable.Range(1, 36).Select(id => (id, id == 1)), pens);
        // Printing must not create a save as a side effect.
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void PrintsAnOlderRecordWithTicksAndThePensInDictionaryOrder()
    {
        File.WriteAllBytes(folder.LegacyFile, SaveFiles.Seal(LegacyRecordWriter.Write(SaveFiles.Legacy(coin: 1234), LegacyPenLayout.Current)));
        var (code, json, _) = Print();
        Assert.Equal(0, code);
        Assert.Equal(TimeSpan.FromHours(10).Ticks, json.GetProperty("totalPlayedTime").GetInt64());
        Assert.Equal(1234, json.GetProperty("coin").GetInt32());
        Assert.Equal("ja", json.GetProperty("language").GetString());
        Assert.False(json.GetProperty("musicEnabled").GetBoolean());
        var ids = json.GetProperty("pens").EnumerateArray().Select(p => p[0].GetInt32()).ToList();
        // These ids are not in numeric order, so sorting them on the way would fail here. The
        // total below guards the spare entries: reading them would add id 99 and make 37.
        Assert.Equal(new[] { 1, 17, 2, 29 }, ids.Take(4));
        Assert.Equal(36, ids.Count);
    }

    [Fact]
    public void UnreadableFilePrintsTheFreshRecordAndOneWarningAndLeavesTheFileWhereItIs()
    {
        File.WriteAllBytes(folder.CurrentFile, new byte[] { 16, 0, 0, 0, 1, 2, 3 });
        var (code, json, stderr) = Print();
        Assert.Equal(0, code);
        Assert.Equal(100, json.GetProperty("coin").GetInt32());
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("PWSD2.bin", line);
        Assert.Contains("[warn]", line);
        Assert.Empty(folder.FilesAside());
        Assert.Equal(new byte[] { 16, 0, 0, 0, 1, 2, 3 }, File.ReadAllBytes(folder.CurrentFile));
    }

    [Fact]
    public void MigrateWritesTheCurrentFileAndLeavesTheOlderOne()
    {
        var legacyFile = SaveFiles.Seal(LegacyRecordWriter.Write(SaveFiles.Legacy(coin: 4321), LegacyPenLayout.Table));
        File.WriteAllBytes(folder.LegacyFile, legacyFile);
        string? sentToCloud = null;
        // Set only if the migrated record is handed to the cloud, so null afterwards proves that
        // nothing was sent.
        SaveDataManager.cloudSink = (_, _) => sentToCloud = "sent";

        var stderr = new StringWriter();
        Assert.Equal(0, SaveCommands.MigrateSave(stderr));
        Assert.Null(sentToCloud);
        Assert.Equal(legacyFile, File.ReadAllBytes(folder.LegacyFile));
        Assert.True(File.Exists(folder.CurrentFile));

        folder.Restart();
        // With the older file gone and the loaded state dropped, 4321 can only come from the newly
        // written file.
        File.Delete(folder.LegacyFile);
        var (_, json, _) = Print();
        Assert.Equal(4321, json.GetProperty("coin").GetInt32());
        // The unused slot of the older dictionary (id 0) came along.
        Assert.Contains(json.GetProperty("pens").EnumerateArray(), p => p[0].GetInt32() == 0);
    }

    [Fact]
    public void MigrateReportsASaveThatCouldNotBeWritten()
    {
        // The write fails before its first byte but still leaves an empty file at the path it was
        // given.
        SaveDataManager.fileSystem = new FailingDisk { FailWriteAfter = 0 };
        var stderr = new StringWriter();
        Assert.Equal(1, SaveCommands.MigrateSave(stderr));
        Assert.Contains("No space left on device", stderr.ToString());
        // The empty remains must not sit under the real name, where the next start would take them
        // for a save.
        Assert.False(File.Exists(folder.CurrentFile));
    }
}
