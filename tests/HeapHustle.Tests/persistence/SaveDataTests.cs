/*
 * Checks the static SaveData record: what a fresh one holds, how SetData repairs the language, the
 * pens and the selected pen of a stored record, and how play time adds up. The record, its clock
 * and its language source are shared static state, so the SaveTestFolder behind each test resets
 * them first and puts them back in Dispose. Tests build input with SaveFiles, hand it to SetData,
 * and read the outcome through SaveData's properties or cachedData.
 */
using HeapHustle.Persistence;

namespace HeapHustle.Tests.Persistence;

public class SaveDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test, so the folder is fresh each time.
    /// The German device language is what a new record, or a stored null language, turns into "de".
    /// </summary>
    readonly SaveTestFolder folder = new("de-DE");
    public void Dispose() => folder.Dispose();

    [Fact]
    public void FreshRecordOnAGermanDevice()
    {
        SaveData.Init();
        var d = SaveData.cachedData;
        Assert.Equal("de", d.language);
        Assert.Equal(100, d.coin);
        Assert.True(d.musicEnabled && d.soundEnabled && d.vibration);
        Assert.False(d.batterySave || d.noAds || d.rateRequested || d.tutorialCompleted);
        Assert.Equal(TimeSpan.Zero, d.totalPlayedTime);
        Assert.Equal(1, d.currentPen);
        Assert.Equal(Enumerable.Range(1, 36), d.pens!.Keys);
        Assert.Equal(new[] { 1 }, d.pens.Where(p => p.Value).Select(p => p.Key));
        Assert.Equal(new[] { 1 }, SaveData.PenList);
    }

    /// <summary>
    /// Chinese is split by region or script, so a bare "zh" has nothing to decide on and falls to
    /// "en", as do an unsupported language and an empty string. Other languages lose their region,
    /// whether "-" or "_" separates it.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "de")]
    [InlineData("pt_BR", "pt")]
    [InlineData("ar-EG", "ar")]
    [InlineData("zh-CN", "zh-CN")]
    [InlineData("zh-Hans", "zh-CN")]
    [InlineData("zh-TW", "zh-TW")]
    [InlineData("zh-Hant-HK", "zh-TW")]
    [InlineData("zh", "en")]
    [InlineData("nl-NL", "en")]
    [InlineData("", "en")]
    public void SystemLanguageMapsToOneOfTheTwelve(string system, string expected)
    {
        SaveData.SystemLanguage = () => system;
        Assert.Equal(expected, SaveData.GetSystemLanguage());
    }

    /// <summary>
    /// A null language is filled from the device, here German, while a supported code such as "ko"
    /// is kept although the device says otherwise.
    /// </summary>
    [Theory]
    [InlineData("zh-CHT", "zh-CN")]
    [InlineData("zh-CHS", "zh-TW")]
    [InlineData("ko", "ko")]
    [InlineData(null, "de")]
    public void StoredLanguageIsRepaired(string? stored, string expected)
    {
        SaveData.SetData(SaveFiles.Record(language: stored, pens: (3, true)));
        Assert.Equal(expected, SaveData.Language);
    }

    [Fact]
    public void SelectedPenMissingFromTheDictionaryFallsBackToPenOne()
    {
        var record = SaveFiles.Record(pens: new[] { (1, true), (2, true) }); // selects pen 3
        SaveData.SetData(record);
        Assert.Equal(1, SaveData.CurrentPen);
    }

    [Fact]
    public void PensAddedLaterArriveLockedAfterTheStoredOnesAndUnknownIdsStay()
    {
        // Even ids are owned, odd ones locked, and id 0, which a fresh record does not have, comes
        // last. The order of the keys is part of the check: 1 to 29, then 0, then the added 30 to
        // 36.
        var stored = Enumerable.Range(1, 29).Select(id => (id, id % 2 == 0)).Append((0, true)).ToArray();
        SaveData.SetData(SaveFiles.Record(pens: stored));

        var keys = SaveData.Pens.Keys.ToList();
        Assert.Equal(Enumerable.Range(1, 29).Append(0).Concat(Enumerable.Range(30, 7)), keys);
        Assert.All(Enumerable.Range(30, 7), id => Assert.False(SaveData.Pens[id]));
        Assert.True(SaveData.Pens[0]);
        // Pen 3 is odd and so locked, yet it stays selected: the fallback to pen 1 depends on the
        // key being absent, not on ownership.
        Assert.Equal(3, SaveData.CurrentPen);
    }

    [Fact]
    public void PenListIsInTableOrderAndLeavesOutTheRandomPen()
    {
        SaveData.SetData(SaveFiles.Record(pens: new[] { (36, true), (20, true), (3, true), (5, false), (1, true) }));
        Assert.Equal(new[] { 1, 3, 20 }, SaveData.PenList);

        // Writing to Pens changes the dictionary alone; PenList is a kept result that stays as it
        // was until UpdatePenList rebuilds it.
        SaveData.Pens[5] = true;
        Assert.Equal(new[] { 1, 3, 20 }, SaveData.PenList); // until the caller asks
        SaveData.UpdatePenList();
        Assert.Equal(new[] { 1, 3, 5, 20 }, SaveData.PenList);
    }

    [Fact]
    public void OlderRecordSetsEveryFieldOfTheSameName()
    {
        var legacy = SaveFiles.Legacy();
        SaveData.SetData(legacy);
        var d = SaveData.cachedData;
        Assert.Equal((legacy.musicEnabled, legacy.soundEnabled, legacy.batterySave, legacy.vibration, legacy.language,
                legacy.noAds, legacy.rateRequested, legacy.tutorialCompleted, legacy.totalPlayedTime),
            (d.musicEnabled, d.soundEnabled, d.batterySave, d.vibration, d.language,
                d.noAds, d.rateRequested, d.tutorialCompleted, d.totalPlayedTime));
        Assert.Equal((legacy.coin, legacy.currentScore, legacy.bestScore, legacy.clearCount, legacy.continueCount, legacy.currentPen),
            (d.coin, d.currentScore, d.bestScore, d.clearCount, d.continueCount, d.currentPen));
        Assert.True(d.pens![29]);
    }

    [Fact]
    public void EverySaveAddsOnlyTheTimeSinceTheLastOne()
    {
        var start = new DateTime(2024, 5, 1, 12, 0, 0);
        var now = start;
        SaveData.Now = () => now;
        // Reset must follow the change of clock, because it sets the moment from which play time
        // is counted.
        SaveData.Reset();

        now = start.AddMinutes(10);
        SaveData.UpdateTotalPlayedTime();
        now = start.AddMinutes(20);
        SaveData.UpdateTotalPlayedTime();

        // Two saves add 10 minutes each. Counting from the start at both saves would give 10 + 20
        // = 30.
        Assert.Equal(TimeSpan.FromMinutes(20), SaveData.TotalPlayedTime);
    }

    [Fact]
    public void ClockGoingBackwardsNeverRemovesPlayTime()
    {
        var now = new DateTime(2024, 5, 1, 12, 0, 0);
        SaveData.Now = () => now;
        SaveData.Reset();
        now = now.AddMinutes(5);
        SaveData.UpdateTotalPlayedTime();
        // The next difference is minus two hours; it has to count as zero, leaving the 5 minutes
        // already saved.
        now = now.AddHours(-2);
        SaveData.UpdateTotalPlayedTime();
        Assert.Equal(TimeSpan.FromMinutes(5), SaveData.TotalPlayedTime);
    }
}
