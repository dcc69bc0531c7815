namespace HeapHustle.Game;

/// <summary>Tuning numbers, file names and fixed texts that several subsystems share. Fixed at program load.</summary>
public static class GameConst
{
    public const string SaveDataFileName = "PWSD2.bin";
    public const string SaveDataFileNameLegacy = "PWSD.bin";
    public const string CloudDataFileName = "PWCSD2.bin";
    public const string CloudDataFileNameLegacy = "PWCSD.bin";

    /// <summary>Appended to a shared result; the leading blank separates it from the text before it.</summary>
    public const string TwitterHashTag = " #HeapHustle";

    public const int InterstitialInterval = 5;
    public const int VideoRewardCoin = 15;

    /// <summary>The application id of the store listing; a value of the build.</summary>
    public const string ApplicationId = "com.heaphustle.game";
    public const string androidStoreURL = "market://details?id=" + ApplicationId;

    /// <summary>Points a stroke may add after its first point.</summary>
    public const int MaxInkPoint = 50;
    public const float SleepWaitTime = 3.0f;
    public const int ScoreRate = 10;
    public const int ContinueCost = 30;
    public const int ClearBonusScore = 5;
    public const int FirstTimeClearReward = 1000;
    public const int MaxSplashCount = 5;

    public const int DefaultPenId = 1;
    /// <summary>Stands for "a random owned pen for every stroke"; never drawn itself.</summary>
    public const int RandomPenId = 36;
    public const int PenPerCell = 4;
}
