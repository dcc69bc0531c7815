using System.Globalization;
using HeapHustle.Foundation;
using HeapHustle.Localization;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.UI;

namespace HeapHustle.Online;

/// <summary>
/// The game's names for its leaderboard and achievements, turned into the game services' ids; the cloud
/// question put to the player; and the listeners told when the cloud copy has replaced the local record.
/// </summary>
public static class SocialServiceHelper
{
    public enum Leaderboard { Normal = 0 }

    public enum Achievement { Dolphin = 0, Whale = 1, Artist = 2, Never = 3, Space = 4 }

    static Action? onCloudDataOverWritten;

    /// <summary>True from asking the cloud question until the player answers it.</summary>
    public static bool IsCloudQuestionOpen { get; private set; }

    internal static void ResetForTests()
    {
        onCloudDataOverWritten = null;
        IsCloudQuestionOpen = false;
    }

    public static void AddCloudDataOverWrittenListener(Action callback) => onCloudDataOverWritten += callback;

    /// <summary>The cloud copy (current format) has more play time than this machine's record: ask which to keep.</summary>
    public static void OnDataOnfilict(SaveDataStruct2 cloudSaveData) =>
        AskCloudQuestion(cloudSaveData.bestScore, () => SaveDataManager.OverWrite(cloudSaveData));

    /// <summary>The same for a cloud copy of the older format.</summary>
    public static void OnDataOnfilictLegacy(SaveDataStruct cloudSaveData) =>
        AskCloudQuestion(cloudSaveData.bestScore, () => SaveDataManager.OverWrite(cloudSaveData));

    static void AskCloudQuestion(int cloudBestScore, Action overWrite)
    {
        // The desktop's alert dialog is made on first use when the scene has not made one.
        if (NativeAlertDialog.Current == null && Runtime.HasCurrent) DesktopAlertDialog.Create();
        NativeAlertDialog.SetLabel(LanguageManager.GetText("UICommonButtonYes"), LanguageManager.GetText("UICommonButtonNo"));
        var message = LanguageManager.GetText("SystemCloudSaveMessage", cloudBestScore.ToString(CultureInfo.InvariantCulture));
        IsCloudQuestionOpen = NativeAlertDialog.Current != null;
        NativeAlertDialog.Show(message, NativeDialogType.OKCancel, () => TakeCloudCopy(overWrite), KeepLocalRecord);
    }

    static void TakeCloudCopy(Action overWrite)
    {
        IsCloudQuestionOpen = false;
        try { overWrite(); }
        catch (Exception e)
        {
            // The cloud record is the live one now; its file is written with the next save.
            Log.Error($"[SocialServiceHelper] The cloud record could not be saved here: {e.Message}");
        }
        ExDelegate.Call(onCloudDataOverWritten);
    }

    static void KeepLocalRecord()
    {
        IsCloudQuestionOpen = false;
        try { SaveDataManager.Save(true); }
        catch (Exception e) { Log.Error($"[SocialServiceHelper] The local record could not be saved: {e.Message}"); }
    }

    /// <summary>The run the scores now reported belong to (a continue keeps it); null outside a run.</summary>
    public static int? CurrentRun { get; set; }
    static int runs;

    /// <summary>A new run begins (play, retry): its scores make one row of their own.</summary>
    public static void BeginRun() => CurrentRun = ++runs;

    public static void UpdateLeaderboard(Leaderboard type, int score)
    {
        var id = GetLeaderboardID(type);
        if (!string.IsNullOrEmpty(id)) SocialServiceManager.UpdateLeaderboard(id, score);
    }

    /// <summary>Opens the leaderboard panel; before sign-in it signs the player in instead.</summary>
    public static void ShowLeaderboard(Leaderboard type = Leaderboard.Normal)
    {
        var id = GetLeaderboardID(type);
        if (!string.IsNullOrEmpty(id)) SocialServiceManager.ShowLeaderboard(id);
    }

    public static void UpdateAchievement(Achievement type)
    {
        var id = GetAchievementID(type);
        if (!string.IsNullOrEmpty(id)) SocialServiceManager.UpdateAchievement(id, 100.0);
    }

    public static string GetLeaderboardID(Leaderboard type)
    {
        if (!SocialServiceManager.GameServicesAvailable) return "";
        return type == Leaderboard.Normal ? GooglePlayIds.leaderboard_score : "";
    }

    public static string GetAchievementID(Achievement type)
    {
        if (!SocialServiceManager.GameServicesAvailable) return "";
        return type switch
        {
            Achievement.Dolphin => GooglePlayIds.achievement_dolphin_jump,
            Achievement.Whale => GooglePlayIds.achievement_whale_watcher,
            Achievement.Artist => GooglePlayIds.achievement_artist,
            Achievement.Never => GooglePlayIds.achievement_never_give_up,
            Achievement.Space => GooglePlayIds.achievement_to_space,
            _ => "",
        };
    }

    /// <summary>The achievement an id stands for, if any (the notice and the panel name it).</summary>
    public static Achievement? AchievementOf(string id)
    {
        foreach (var a in Enum.GetValues<Achievement>())
            if (GetAchievementID(a) == id) return a;
        return null;
    }
}
