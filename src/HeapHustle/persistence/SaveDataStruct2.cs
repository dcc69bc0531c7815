namespace HeapHustle.Persistence;

/// <summary>
/// The save record as every save writes it. Field order is the order of its bytes; <c>pens</c> keeps insertion order.
/// A missing language or pen dictionary (null) is repaired by <see cref="SaveData.FixData"/>.
/// </summary>
public record struct SaveDataStruct2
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
