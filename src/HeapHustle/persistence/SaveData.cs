using HeapHustle.Game;
using HeapHustle.Masterdata;
using HeapHustle.Platform;

namespace HeapHustle.Persistence;

/// <summary>
/// Holds the one live save record and gives typed access to its fields. Changing a field changes memory only;
/// <see cref="SaveDataManager.Save"/> writes the record to disk.
/// </summary>
public static class SaveData
{
    public static string defaultLanguage = "en";
    internal static SaveDataStruct2 cachedData;
    internal static DateTime loadedTime;
    static List<int> cachedPenList = new();

    /// <summary>Clock of the play-time accounting; tests replace it.</summary>
    internal static Func<DateTime> Now = () => DateTime.Now;
    /// <summary>Where the system language comes from; tests replace it.</summary>
    internal static Func<string> SystemLanguage = () => Device.SystemLanguage;

    static SaveData() => Reset();

    /// <summary>Back to the state of a first use in this run (tests; the store's own reset).</summary>
    internal static void Reset()
    {
        defaultLanguage = "en";
        loadedTime = Now();
        Init();
    }

    public static bool MusicEnabled { get => cachedData.musicEnabled; set => cachedData.musicEnabled = value; }
    public static bool SoundEnabled { get => cachedData.soundEnabled; set => cachedData.soundEnabled = value; }
    public static bool BatterySave { get => cachedData.batterySave; set => cachedData.batterySave = value; }
    public static bool Vibration { get => cachedData.vibration; set => cachedData.vibration = value; }
    public static string? Language { get => cachedData.language; set => cachedData.language = value; }
    public static bool NoAds { get => cachedData.noAds; set => cachedData.noAds = value; }
    public static bool RateRequested { get => cachedData.rateRequested; set => cachedData.rateRequested = value; }
    public static bool TutorialCompleted { get => cachedData.tutorialCompleted; set => cachedData.tutorialCompleted = value; }
    /// <summary>Advanced only by <see cref="UpdateTotalPlayedTime"/>.</summary>
    public static TimeSpan TotalPlayedTime => cachedData.totalPlayedTime;
    public static int Coin { get => cachedData.coin; set => cachedData.coin = value; }
    /// <summary>Adds coins, stopping at the largest count instead of wrapping to a negative one.</summary>
    public static void AddCoin(int amount) => cachedData.coin = SaturatingAdd(cachedData.coin, amount);
    /// <summary>Adds to the run's score, stopping at the largest value.</summary>
    public static void AddScore(int amount) => cachedData.currentScore = SaturatingAdd(cachedData.currentScore, amount);

    internal static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
    public static int CurrentScore { get => cachedData.currentScore; set => cachedData.currentScore = value; }
    public static int BestScore { get => cachedData.bestScore; set => cachedData.bestScore = value; }
    public static int ClearCount { get => cachedData.clearCount; set => cachedData.clearCount = value; }
    public static int ContinueCount { get => cachedData.continueCount; set => cachedData.continueCount = value; }
    public static int CurrentPen { get => cachedData.currentPen; set => cachedData.currentPen = value; }
    /// <summary>The record's own dictionary: writing an entry changes the record. Call <see cref="UpdatePenList"/> afterwards.</summary>
    public static Dictionary<int, bool> Pens => cachedData.pens!;

    /// <summary>Owned pens in pen-table order, without the random pen.</summary>
    public static IReadOnlyList<int> PenList => cachedPenList;

    public static void SetData(SaveDataStruct2 data)
    {
        cachedData = data;
        FixData();
    }

    public static void SetData(SaveDataStruct legacyData)
    {
        cachedData = new SaveDataStruct2
        {
            musicEnabled = legacyData.musicEnabled,
            soundEnabled = legacyData.soundEnabled,
            batterySave = legacyData.batterySave,
            vibration = legacyData.vibration,
            language = legacyData.language,
            noAds = legacyData.noAds,
            rateRequested = legacyData.rateRequested,
            tutorialCompleted = legacyData.tutorialCompleted,
            totalPlayedTime = legacyData.totalPlayedTime,
            coin = legacyData.coin,
            currentScore = legacyData.currentScore,
            bestScore = legacyData.bestScore,
            clearCount = legacyData.clearCount,
            continueCount = legacyData.continueCount,
            currentPen = legacyData.currentPen,
            pens = legacyData.pens,
        };
        FixData();
    }

    /// <summary>The record of a player who has never saved.</summary>
    public static void Init()
    {
        var pens = new Dictionary<int, bool>();
        foreach (var id in MasterData.Pen.Keys) pens.Add(id, id == GameConst.DefaultPenId);
        cachedData = new SaveDataStruct2
        {
            musicEnabled = true,
            soundEnabled = true,
            batterySave = false,
            vibration = true,
            language = GetSystemLanguage(),
            noAds = false,
            rateRequested = false,
            tutorialCompleted = false,
            totalPlayedTime = TimeSpan.Zero,
            coin = 100,
            currentScore = 0,
            bestScore = 0,
            clearCount = 0,
            continueCount = 0,
            currentPen = GameConst.DefaultPenId,
            pens = pens,
        };
        UpdatePenList();
    }

    /// <summary>Repairs a record that came from a file or the cloud.</summary>
    public static void FixData()
    {
        // A language that is not valid Unicode (a lone surrogate in the older UTF-16 form) could never be saved again.
        if (cachedData.language == null || !IsValidUnicode(cachedData.language)) cachedData.language = GetSystemLanguage();
        // Earlier versions stored these two codes crosswise; this maps them back to what the player chose.
        else if (cachedData.language == "zh-CHT") cachedData.language = "zh-CN";
        else if (cachedData.language == "zh-CHS") cachedData.language = "zh-TW";

        cachedData.pens ??= new Dictionary<int, bool>();
        var pens = cachedData.pens;
        // A pen this build does not know (a newer build's, or a damaged id) plays as the first pen; the record keeps
        // its entries, so they survive a round trip through this build.
        if (!pens.ContainsKey(cachedData.currentPen) || !MasterData.Pen.ContainsKey(cachedData.currentPen))
            cachedData.currentPen = GameConst.DefaultPenId;
        // Pens added to the game after the record was written arrive locked; unknown ids are kept as they are.
        foreach (var id in MasterData.Pen.Keys)
            if (!pens.ContainsKey(id)) pens.Add(id, id == GameConst.DefaultPenId);

        UpdatePenList();
    }

    public static void UpdatePenList()
    {
        var list = new List<int>();
        var pens = cachedData.pens;
        if (pens != null)
            foreach (var id in MasterData.Pen.Keys)
                if (id != GameConst.RandomPenId && pens.TryGetValue(id, out var owned) && owned) list.Add(id);
        cachedPenList = list;
    }

    /// <summary>Adds the time played since the last accounting; called at the start of every save.</summary>
    public static void UpdateTotalPlayedTime()
    {
        var now = Now();
        var elapsed = now - loadedTime;
        // Saturates: a record already at the largest time stays there rather than overflowing.
        if (elapsed > TimeSpan.Zero)
            cachedData.totalPlayedTime = cachedData.totalPlayedTime > TimeSpan.MaxValue - elapsed ? TimeSpan.MaxValue : cachedData.totalPlayedTime + elapsed;
        // Move the mark forward so the next save adds only the time since this one.
        loadedTime = now;
    }

    static bool IsValidUnicode(string s)
    {
        var span = s.AsSpan();
        while (!span.IsEmpty)
        {
            if (System.Text.Rune.DecodeFromUtf16(span, out _, out int used) != System.Buffers.OperationStatus.Done) return false;
            span = span[used..];
        }
        return true;
    }

    public static string GetSystemLanguage() => MapSystemLanguage(SystemLanguage());

    /// <summary>Maps a system locale ("de-DE", "zh-Hant-TW", "pt_BR") to one of the twelve display languages.</summary>
    internal static string MapSystemLanguage(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return defaultLanguage;
        var parts = locale.Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return defaultLanguage;
        var lang = parts[0].ToLowerInvariant();
        switch (lang)
        {
            case "ar": case "en": case "fr": case "de": case "it": case "ja": case "ko": case "pt": case "ru": case "es":
                return lang;
            case "zh":
                foreach (var p in parts.Skip(1))
                {
                    switch (p.ToUpperInvariant())
                    {
                        case "HANS": case "CN": case "SG": case "CHS": return "zh-CN";
                        case "HANT": case "TW": case "HK": case "MO": case "CHT": return "zh-TW";
                    }
                }
                // Chinese with no script or region to tell which.
                return defaultLanguage;
            default:
                return defaultLanguage;
        }
    }
}
