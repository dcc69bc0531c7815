using System.Buffers.Binary;
using HeapHustle.Game;
using HeapHustle.Masterdata;
using HeapHustle.Persistence;
using HeapHustle.Tests.PlayField;
using static HeapHustle.Game.GameManager;

namespace HeapHustle.Tests.Persistence;

/// <summary>
/// Values a file may hold that once broke play for good, each taken through load → play → save → load: the run
/// plays, the save works, and what the next load finds is sound.
/// </summary>
public class HostileValuesTests
{
    public enum Value { PlayTimeAtMaximum, CoinsAtMaximum, LoneSurrogateLanguage, UnknownPenAbove, UnknownPenBelow, NoPenOwnedWithRandomPen }

    const string NoAds = """{ "adLoadDelay": 0, "adForceLoadFailure": true, "gameServices": false }""";

    [Theory]
    [InlineData(Value.PlayTimeAtMaximum)]
    [InlineData(Value.CoinsAtMaximum)]
    [InlineData(Value.LoneSurrogateLanguage)]
    [InlineData(Value.UnknownPenAbove)]
    [InlineData(Value.UnknownPenBelow)]
    [InlineData(Value.NoPenOwnedWithRandomPen)]
    public void A_hostile_value_plays_saves_and_loads_again(Value value)
    {
        var dir = Path.Combine(Path.GetTempPath(), "hh-values-" + Guid.NewGuid().ToString("N"));
        using var h = new PlayFieldHarness(launch: null, settings: NoAds, dataFolder: dir, save: d => Edit(d, value),
            beforeStart: folder => { if (value == Value.LoneSurrogateLanguage) File.WriteAllBytes(Path.Combine(folder, GameConst.SaveDataFileName), LoneSurrogateFile()); });
        // The lone-surrogate file replaced the one written, after the scene loaded: load it as a next start would.
        if (value == Value.LoneSurrogateLanguage)
        {
            SaveDataManager.Reset();
            SaveDataManager.Init(GameConst.SaveDataFileName, GameConst.SaveDataFileNameLegacy);
            Assert.Equal("en", SaveData.Language);
        }

        h.Ui.Title.OnTapPlayButton();
        Assert.True(h.RunUntil(() => h.Game.State == GameState.Playing && h.Game.dlManager.Enable, 300));
        h.Game.OnCoinGained();
        Assert.True(h.FallIntoSea());
        Assert.False(SaveFailures.InStreak);

        var after = SaveDataManager.Extract(File.ReadAllBytes(Path.Combine(dir, GameConst.SaveDataFileName)));
        switch (value)
        {
            case Value.PlayTimeAtMaximum:
                Assert.Equal(TimeSpan.MaxValue, after.totalPlayedTime);
                break;
            case Value.CoinsAtMaximum:
                Assert.Equal(int.MaxValue, after.coin);
                break;
            case Value.LoneSurrogateLanguage:
                Assert.Equal("en", after.language);
                break;
            case Value.UnknownPenAbove:
            case Value.UnknownPenBelow:
                // Played with the first pen; the newer build's pens are still in the record.
                Assert.Equal(GameConst.DefaultPenId, after.currentPen);
                Assert.True(after.pens![37]);
                Assert.False(after.pens[-5]);
                break;
            case Value.NoPenOwnedWithRandomPen:
                Assert.Equal(GameConst.RandomPenId, after.currentPen);
                break;
        }
        // The pickup of this run is in the record (at the maximum it stays there instead of wrapping).
        if (value != Value.CoinsAtMaximum) Assert.Equal(101, after.coin);
    }

    static SaveDataStruct2 Edit(SaveDataStruct2 d, Value value)
    {
        var pens = new Dictionary<int, bool>(d.pens!);
        switch (value)
        {
            case Value.PlayTimeAtMaximum: return d with { totalPlayedTime = TimeSpan.MaxValue };
            case Value.CoinsAtMaximum: return d with { coin = int.MaxValue };
            case Value.UnknownPenAbove: pens[37] = true; pens[-5] = false; return d with { currentPen = 37, pens = pens };
            case Value.UnknownPenBelow: pens[37] = true; pens[-5] = false; return d with { currentPen = -5, pens = pens };
            case Value.NoPenOwnedWithRandomPen:
                foreach (var id in pens.Keys.ToArray()) pens[id] = id == GameConst.RandomPenId;
                return d with { currentPen = GameConst.RandomPenId, pens = pens };
            default: return d;
        }
    }

    /// <summary>A file of this build whose language is in the older UTF-16 string form, holding a lone surrogate.</summary>
    static byte[] LoneSurrogateFile()
    {
        var record = SaveFiles.Record(coin: 100, language: null, pens: (1, true)) with { tutorialCompleted = true, currentPen = 1 };
        var plain = SaveDataFormat.Serialize(record).ToList();
        // The language sits after the member count and four flags: a null (-1) becomes two UTF-16 units, D800 'a'.
        var utf16 = new byte[4 + 4];
        BinaryPrimitives.WriteInt32LittleEndian(utf16, 2);
        BinaryPrimitives.WriteUInt16LittleEndian(utf16.AsSpan(4), 0xD800);
        BinaryPrimitives.WriteUInt16LittleEndian(utf16.AsSpan(6), 'a');
        plain.RemoveRange(5, 4);
        plain.InsertRange(5, utf16);
        var bytes = plain.ToArray();
        Assert.Equal("\ud800a", SaveDataFormat.Deserialize(bytes).language);
        var sealedPlain = new byte[bytes.Length + SaveDataCheck.Length];
        bytes.CopyTo(sealedPlain, 0);
        SaveDataCheck.Write(bytes, sealedPlain.AsSpan(bytes.Length));
        return SaveFiles.Seal(sealedPlain);
    }
}
