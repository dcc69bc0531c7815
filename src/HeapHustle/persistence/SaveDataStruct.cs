namespace HeapHustle.Persistence;

/// <summary>The save record of the older MessagePack file: the same sixteen fields, read only to migrate a player.</summary>
public record struct SaveDataStruct
{
    public bool musicEnabled;
    public bool soundEnabled;
    public bool batterySave;
    public bool vibration;
    public string? language;
    public bool noAds;
    public bool rateRequested;
    public bool tutorialCompleted;
    public TimeSpan totalPlayedTime;
    public int coin;
    public int currentScore;
    public int bestScore;
    public int clearCount;
    public int continueCount;
    public int currentPen;
    public Dictionary<int, bool>? pens;
}
