using HeapHustle.Foundation;
using HeapHustle.Online.Desktop;
using HeapHustle.Persistence;
using HeapHustle.Platform;

namespace HeapHustle.Online;

/// <summary>
/// Activates the game services, signs the player in and runs one cloud job at a time: after sign-in it reads
/// the cloud copy and asks when that copy has more play time than this machine's record; after that check every
/// save with cloud copy goes to the cloud. Leaderboard and achievement reports pass through here too.
/// A job whose open, read or write fails stays set, so no further cloud job starts in this run; the local save is
/// never touched by a failure.
/// </summary>
public static class SocialServiceManager
{
    public enum CloudJob { None = 0, Save = 1, Load = 2, LoadLegacy = 3 }

    internal static bool isInisialized;
    internal static bool isActivated;
    internal static bool isSignIn;
    internal static CloudJob cloudCommand;
    internal static string? cloudFileName;
    internal static string? cloudFileNameLegacy;
    internal static byte[]? cloudSaveData;
    internal static TimeSpan cloudSaveTotalPlayedTime;
    internal static Action<SaveDataStruct2>? onDataConflict;
    internal static Action<SaveDataStruct>? onDataConflictLegacy;
    internal static bool isClouldSaveDataChecked;

    static IGameServices? services;

    /// <summary>The game services in use: the desktop ones unless a test put others in.</summary>
    internal static IGameServices Services
    {
        get
        {
            if (services != null) return services;
            var desktop = new DesktopGameServices();
            desktop.AchievementUnlocked += AchievementToast.Show;
            return services = desktop;
        }
        set => services = value;
    }

    public static bool IsInisialized => isInisialized;
    public static bool IsActivated => isActivated;
    public static bool IsSignIn => isSignIn;
    public static CloudJob CloudCommand => cloudCommand;
    public static bool IsClouldSaveDataChecked => isClouldSaveDataChecked;

    /// <summary>Stands for the phone's platform check: true when a game-services backend is there to talk to.</summary>
    public static bool GameServicesAvailable => GameServicesSettings.Available;

    /// <summary>Puts everything back as a fresh program start has it (tests).</summary>
    internal static void ResetForTests()
    {
        isInisialized = isActivated = isSignIn = isClouldSaveDataChecked = false;
        cloudCommand = CloudJob.None;
        cloudFileName = cloudFileNameLegacy = null;
        cloudSaveData = null;
        cloudSaveTotalPlayedTime = TimeSpan.Zero;
        onDataConflict = null;
        onDataConflictLegacy = null;
        services = null;
        ServiceAnswers.Reset();
        SocialServiceHelper.ResetForTests();
        AchievementToast.ResetForTests();
        LeaderboardPanel.ResetForTests();
        World.WorldService.ResetForTests();
    }

    public static void Init(string fileName, string fileNameLegacy, Action<SaveDataStruct2> callback, Action<SaveDataStruct> callbackLegacy)
    {
        if (string.IsNullOrEmpty(fileName) || isInisialized) return;
        if (!CloudFolder.IsValidName(fileName) || !CloudFolder.IsValidName(fileNameLegacy))
        {
            Log.Error($"[SocialServiceManager] Refused the cloud file names \"{fileName}\", \"{fileNameLegacy}\": not plain saved-game names");
            return;
        }
        cloudFileName = fileName;
        cloudFileNameLegacy = fileNameLegacy;
        onDataConflict = callback;
        onDataConflictLegacy = callbackLegacy;
        isInisialized = true;
        Activate();
    }

    public static void Activate()
    {
        if (!isInisialized || !GameServicesAvailable) return;
        Log.Info("[SocialServiceManager] Activate game services");
        Services.DefaultLeaderboardId = SocialServiceHelper.GetLeaderboardID(SocialServiceHelper.Leaderboard.Normal);
        isActivated = true;
        SignIn();
    }

    public static void SignIn()
    {
        if (!isActivated || isSignIn || Services.IsAuthenticated) return;
        Services.Authenticate(success =>
        {
            if (!success)
            {
                Log.Warning("[SocialServiceManager] Sign-in failed");
                return;
            }
            Log.Info("[SocialServiceManager] Signed in");
            isSignIn = true;
            if (GameServicesAvailable)
            {
                cloudCommand = CloudJob.None;
                LoadFromCloud();
            }
        });
    }

    /// <summary>
    /// The save store's hand-over after a save with cloud copy. Declined, not queued, while another job runs, before
    /// the first comparison with the cloud copy, and while the player has not yet answered the cloud question.
    /// </summary>
    public static void SaveToCloud(byte[] data, TimeSpan totalPlayedTime)
    {
        if (!isSignIn || cloudCommand != CloudJob.None || !isClouldSaveDataChecked || !GameServicesAvailable) return;
        // Until the question is answered the cloud copy may be the one the player wants; it must not be overwritten.
        if (SocialServiceHelper.IsCloudQuestionOpen) return;
        cloudSaveData = data;
        cloudCommand = CloudJob.Save;
        cloudSaveTotalPlayedTime = totalPlayedTime;
        OpenCloudFile(cloudFileName!);
    }

    public static void LoadFromCloud()
    {
        if (!isSignIn || cloudCommand != CloudJob.None || !GameServicesAvailable) return;
        cloudCommand = CloudJob.Load;
        OpenCloudFile(cloudFileName!);
    }

    public static void LoadFromCloudLegacy()
    {
        if (!isSignIn || cloudCommand != CloudJob.None || !GameServicesAvailable) return;
        cloudCommand = CloudJob.LoadLegacy;
        OpenCloudFile(cloudFileNameLegacy!);
    }

    static void OpenCloudFile(string fileName)
    {
        if (!isSignIn || cloudCommand == CloudJob.None) return;
        Services.OpenWithAutomaticConflictResolution(fileName, OnCloudFileOpened);
    }

    static void OnCloudFileOpened(SavedGameRequestStatus status, SavedGame? game)
    {
        if (status != SavedGameRequestStatus.Success || game == null)
        {
            Log.Warning($"[SocialServiceManager] Opening the cloud file failed ({status}); {cloudCommand} stays pending");
            return;
        }
        if (!isSignIn) return;
        switch (cloudCommand)
        {
            case CloudJob.Load:
            case CloudJob.LoadLegacy:
                ReadDataFromCloudFile(game);
                break;
            case CloudJob.Save:
                WriteDataToCloudFile(game);
                break;
        }
    }

    static void WriteDataToCloudFile(SavedGame game)
    {
        if (!isSignIn) return;
        var update = new SavedGameMetadataUpdate("Saved Game at " + DateTime.Now.ToString(), cloudSaveTotalPlayedTime);
        Services.CommitUpdate(game, update, cloudSaveData ?? [], OnDataWritten);
    }

    static void OnDataWritten(SavedGameRequestStatus status, SavedGame? game)
    {
        if (status != SavedGameRequestStatus.Success)
        {
            Log.Warning($"[SocialServiceManager] Writing the cloud file failed ({status}); the save job stays pending");
            return;
        }
        if (isSignIn) cloudCommand = CloudJob.None;
    }

    static void ReadDataFromCloudFile(SavedGame game)
    {
        if (!isSignIn) return;
        Services.ReadBinaryData(game, OnDataRead);
    }

    static void OnDataRead(SavedGameRequestStatus status, byte[] data)
    {
        if (status != SavedGameRequestStatus.Success)
        {
            Log.Warning($"[SocialServiceManager] Reading the cloud file failed ({status}); {cloudCommand} stays pending");
            return;
        }
        if (!isSignIn) return;
        var job = cloudCommand;
        if (data.Length == 0)
        {
            cloudCommand = CloudJob.None;
            if (job == CloudJob.Load)
            {
                LoadFromCloudLegacy();
                return;
            }
            if (job == CloudJob.LoadLegacy) isClouldSaveDataChecked = true;
            return;
        }
        SaveDataStruct2? current = null;
        SaveDataStruct? legacy = null;
        try
        {
            if (job == CloudJob.Load) current = SaveDataManager.Extract(data);
            else if (job == CloudJob.LoadLegacy) legacy = SaveDataManager.ExtractLegacy(data);
            else return;
        }
        catch (Exception e)
        {
            // Nothing is asked and no later cloud job starts in this run, so the unreadable copy is not overwritten either.
            Log.Error($"[SocialServiceManager] The cloud copy cannot be read ({e.GetType().Name}: {e.Message}); cloud save is off until the next start");
            return;
        }
        if (current is { } cloud && SaveData.TotalPlayedTime < cloud.totalPlayedTime) ExDelegate.Call(onDataConflict, cloud);
        if (legacy is { } cloudLegacy && SaveData.TotalPlayedTime < cloudLegacy.totalPlayedTime) ExDelegate.Call(onDataConflictLegacy, cloudLegacy);
        cloudCommand = CloudJob.None;
        isClouldSaveDataChecked = true;
    }

    public static void UpdateLeaderboard(string leaderboardID, long score)
    {
        if (!isSignIn || !GameServicesAvailable) return;
        Services.ReportScore(leaderboardID, score);
    }

    public static void UpdateAchievement(string achievementID, double progress)
    {
        if (!isSignIn) return;
        Services.ReportProgress(achievementID, progress);
    }

    public static void ShowLeaderboard(string leaderboardID)
    {
        if (!isActivated)
        {
            Activate();
            return;
        }
        if (!isSignIn)
        {
            SignIn();
            return;
        }
        if (GameServicesAvailable) Services.ShowLeaderboardUI(leaderboardID);
    }
}
