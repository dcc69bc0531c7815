using HeapHustle.Online.World;
using HeapHustle.Platform;

namespace HeapHustle.Online.Desktop;

/// <summary>
/// The game services on the desktop, all local: the player is the profile in the data folder, saved games live
/// in the cloud folder, the leaderboard screen is an in-game panel, an unlocked achievement shows a notice.
/// Answers arrive in a later frame, on the main thread.
/// </summary>
public sealed class DesktopGameServices : IGameServices
{
    LocalProfile? profile;
    bool authenticating;

    /// <summary>The clock of reports and saved games; tests set it.</summary>
    internal Func<DateTime> UtcNow = () => DateTime.UtcNow;

    public bool IsAuthenticated { get; private set; }
    public string DefaultLeaderboardId { get; set; } = "";

    /// <summary>The local player's profile, read on first use.</summary>
    public LocalProfile Profile => profile ??= LocalProfile.Load(Device.PersistentDataPath);

    /// <summary>Raised on the main thread when a report unlocks an achievement, with its id.</summary>
    public event Action<string>? AchievementUnlocked;

    public void Authenticate(Action<bool> onAnswer)
    {
        // One sign-in at a time: a second request while one is answered would answer twice.
        if (authenticating || IsAuthenticated) return;
        authenticating = true;
        ServiceAnswers.Post(() =>
        {
            authenticating = false;
            bool ok = !GameServicesSettings.SignInFails;
            if (ok)
            {
                _ = Profile;
                IsAuthenticated = true;
                // The world server's player is this one: with "worldServer" set it registers once, off the frame,
                // and learns the achievements already unlocked here.
                WorldService.Current?.ReportAchievements(Enum.GetValues<SocialServiceHelper.Achievement>()
                    .Where(a => Profile.Achievement(SocialServiceHelper.GetAchievementID(a)).Unlocked).Select(a => a.ToString()).ToList());
            }
            else Log.Warning("[DesktopGameServices] Sign-in failed (forced by gameServicesForceSignInFailure)");
            onAnswer(ok);
        });
    }

    CloudFolder Folder() =>
        new(GameServicesSettings.CloudFolder, GameServicesSettings.CloudFolderIsDefault, Profile.DeviceId);

    public void OpenWithAutomaticConflictResolution(string name, Action<SavedGameRequestStatus, SavedGame?> onOpened)
    {
        if (!CloudFolder.IsValidName(name))
        {
            Log.Error($"[DesktopGameServices] \"{name}\" is not a saved-game name; it is not opened");
            ServiceAnswers.Post(() => onOpened(SavedGameRequestStatus.BadInputError, null));
            return;
        }
        var folder = Folder();
        ServiceAnswers.Run(() => folder.Open(name), r => Answer(r, onOpened));
    }

    public void ReadBinaryData(SavedGame game, Action<SavedGameRequestStatus, byte[]> onRead)
    {
        // The bytes came with the open; handing them over still waits for the next frame, as a service would.
        var data = game.Data;
        ServiceAnswers.Post(() => onRead(SavedGameRequestStatus.Success, data));
    }

    public void CommitUpdate(SavedGame game, SavedGameMetadataUpdate update, byte[] data, Action<SavedGameRequestStatus, SavedGame?> onWritten)
    {
        var folder = Folder();
        var bytes = data.ToArray();
        var now = UtcNow();
        ServiceAnswers.Run(() => folder.Commit(game, update, bytes, now), r => Answer(r, onWritten));
    }

    static void Answer(CloudResult r, Action<SavedGameRequestStatus, SavedGame?> callback)
    {
        if (r.Error != null)
        {
            if (r.Status == SavedGameRequestStatus.Success) Log.Warning($"[DesktopGameServices] {r.Error}");
            else Log.Error($"[DesktopGameServices] {r.Error}");
        }
        callback(r.Status, r.Game);
    }

    public void ReportScore(string leaderboardId, long score)
    {
        if (!IsAuthenticated || string.IsNullOrEmpty(leaderboardId)) return;
        Profile.ReportScore(leaderboardId, score, UtcNow(), SocialServiceHelper.CurrentRun);
    }

    public void ReportProgress(string achievementId, double progress)
    {
        if (!IsAuthenticated || string.IsNullOrEmpty(achievementId)) return;
        if (!Profile.ReportProgress(achievementId, progress, UtcNow())) return;
        Log.Info($"[DesktopGameServices] Achievement unlocked: {achievementId}");
        if (SocialServiceHelper.AchievementOf(achievementId) is { } a) WorldService.Current?.ReportAchievement(a.ToString());
        AchievementUnlocked?.Invoke(achievementId);
    }

    public void ShowLeaderboardUI(string leaderboardId)
    {
        if (!IsAuthenticated) return;
        var id = string.IsNullOrEmpty(leaderboardId) ? DefaultLeaderboardId : leaderboardId;
        if (!Runtime.HasCurrent) return;
        LeaderboardPanel.Open(Profile, id);
    }
}
