/*
 * Plants pipes, device links and folders where the game reads, and symbolic links where it writes.
 * The first test pairs each reader with each plant and runs the read on a worker with a time
 * limit, so a hang becomes a failure. The second plays a round with the links in place and checks
 * that the file they point to keeps its text.
 */
using HeapHustle.Ads.Desktop;
using HeapHustle.Game;
using HeapHustle.Online.Desktop;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Tests.Foundation;
using HeapHustle.Tests.PlayField;

namespace HeapHustle.Tests.Persistence;

/// <summary>
/// What a hostile file system puts in the data folder: things that are not files where the game reads, and
/// links where it writes. Start-up never blocks, nothing is read without a cap, and no write goes through a link.
/// </summary>
public sealed class PlantedFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no plant is left over from the case before.
    /// </summary>
    readonly SaveTestFolder folder = new();
    public void Dispose() => folder.Dispose();

    public enum Plant { Fifo, LinkToDevZero, Folder }
    public enum Reader { SaveFile, OlderSaveFile, Settings, Consent, Profile }

    /// <summary>
    /// The last arm serves Profile but catches any other value too. A new Reader needs its own arm
    /// here and in Read, or it is tested as the profile.
    /// </summary>
    static string NameOf(Reader reader) => reader switch
    {
        Reader.SaveFile => GameConst.SaveDataFileName,
        Reader.OlderSaveFile => GameConst.SaveDataFileNameLegacy,
        Reader.Settings => HeapHustle.Platform.Settings.FileName,
        Reader.Consent => ConsentFile.FileName,
        _ => LocalProfile.FileName,
    };

    public static TheoryData<Reader, Plant> Cases()
    {
        var data = new TheoryData<Reader, Plant>();
        // Five readers by three plants give 15 cases, and a new enum value joins by itself.
        foreach (var r in Enum.GetValues<Reader>())
            foreach (var p in Enum.GetValues<Plant>()) data.Add(r, p);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_reader_refuses_what_is_not_a_file_at_once_and_the_game_goes_on_with_defaults(Reader reader, Plant plant)
    {
        var path = Path.Combine(folder.Path, NameOf(reader));
        switch (plant)
        {
            // Opening a pipe for reading blocks while nobody writes to it, and the device below
            // never reaches an end, so an uncapped read would go on until memory runs out.
            case Plant.Fifo: FileTraps.MakeFifo(path); break;
            case Plant.LinkToDevZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Plant.Folder: Directory.CreateDirectory(path); break;
        }
        // On a worker, so a read that blocks fails the test instead of hanging the suite (the minute is only that guard).
        var read = Task.Run(() => Assert.True(Read(reader), $"{NameOf(reader)} did not fall back to its default"));
        // Waiting on the handle returns false on a timeout and does not rethrow what the worker
        // threw. A failed assertion in the worker is caught by the check on Exception.
        Assert.True(((IAsyncResult)read).AsyncWaitHandle.WaitOne(TimeSpan.FromMinutes(1)), $"reading {NameOf(reader)} blocked");
        Assert.Null(read.Exception);
    }

    static bool Read(Reader reader)
    {
        switch (reader)
        {
            case Reader.SaveFile:
            case Reader.OlderSaveFile:
                // Init may refuse the file by throwing; with or without that, the default record
                // of 100 coins must be in place.
                try { SaveDataManager.Init(GameConst.SaveDataFileName, GameConst.SaveDataFileNameLegacy); }
                catch (SaveFileUnreadableException) { }
                return SaveData.Coin == 100;
            case Reader.Settings:
                return HeapHustle.Platform.Settings.GetString("cloudFolder", "fallback") == "fallback";
            case Reader.Consent:
                return ConsentFile.Read() == null;
            default:
                // There is no value to compare: returning without an exception is the pass.
                LocalProfile.Load(Device.PersistentDataPath);
                return true;
        }
    }

    [Fact]
    public void Links_planted_at_every_name_the_game_writes_are_never_followed()
    {
        // Lies outside the data folder and is the target of each link, so one write through any of
        // them changes its text.
        var victim = Path.Combine(folder.Path, "victim.txt");
        File.WriteAllText(victim, "precious");
        var data = Directory.CreateDirectory(Path.Combine(folder.Path, "data")).FullName;
        var cloud = Directory.CreateDirectory(Path.Combine(data, "cloud")).FullName;
        var planted = new[]
        {
            Path.Combine(data, "PWSD2.bin.tmp"), Path.Combine(data, "profile.json.tmp"), Path.Combine(data, "consent.json.tmp"),
            Path.Combine(data, "analytics.jsonl"), Path.Combine(data, "settings.json.tmp"),
        };
        foreach (var p in planted) File.CreateSymbolicLink(p, victim);
        foreach (var p in new[] { "PWCSD2.bin.0123456789abcdef.json.tmp", "PWCSD2.bin.json.tmp" })
            File.CreateSymbolicLink(Path.Combine(cloud, p), victim);

        using (var h = new PlayFieldHarness(launch: null, settings: """{ "adLoadDelay": 0, "adForceLoadFailure": true }""", dataFolder: data))
        {
            h.Ui.Title.OnTapPlayButton();
            Assert.True(h.RunUntil(() => h.Game.State == GameManager.GameState.Playing, 120));
            // Game over is a save point, so the round makes the game write while the links are
            // there.
            Assert.True(h.FallIntoSea());
            h.Frames(60);
            Assert.False(SaveFailures.InStreak);
            Assert.Equal("precious", File.ReadAllText(victim));
            // Had a planted link been renamed into place, the victim's text would be unchanged,
            // but LinkTarget would not be null.
            foreach (var name in new[] { "PWSD2.bin", "profile.json", "consent.json" })
                Assert.Null(new FileInfo(Path.Combine(data, name)).LinkTarget);
        }
        // Closing the game may write as well, so the text is checked again after the harness is
        // disposed.
        Assert.Equal("precious", File.ReadAllText(victim));
    }
}
