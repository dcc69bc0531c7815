using HeapHustle.Platform;

namespace HeapHustle.Online;

/// <summary>The settings of the game services, read from the settings file each time so a reload takes effect.</summary>
public static class GameServicesSettings
{
    /// <summary>False turns the game services off, as on a machine without them: no sign-in, cloud save, leaderboard or achievements.</summary>
    public static bool Available => Settings.GetBool("gameServices", true);

    /// <summary>Makes every sign-in fail, to try the game without a signed-in player.</summary>
    public static bool SignInFails => Settings.GetBool("gameServicesForceSignInFailure", false);

    public static string DefaultCloudFolder => Path.Combine(Device.PersistentDataPath, "cloud");

    /// <summary>
    /// The folder of the saved games; any folder a sync tool shares works. Empty means the default; a relative
    /// path is taken from the data folder (where the settings file lives), never from the working directory.
    /// </summary>
    public static string CloudFolder
    {
        get
        {
            var configured = Settings.GetString("cloudFolder", "");
            if (string.IsNullOrWhiteSpace(configured)) return DefaultCloudFolder;
            return Path.GetFullPath(configured, Path.GetFullPath(Device.PersistentDataPath));
        }
    }

    /// <summary>True when the folder is the default one, which is created when missing.</summary>
    public static bool CloudFolderIsDefault => string.IsNullOrWhiteSpace(Settings.GetString("cloudFolder", ""));
}

/// <summary>
/// The ids of the leaderboard and the achievements in the game services; configuration, so each comes from the
/// settings file with a fixed default.
/// </summary>
public static class GooglePlayIds
{
    public static string leaderboard_score => Settings.GetString("leaderboardNormal", "leaderboard_score");
    public static string achievement_dolphin_jump => Settings.GetString("achievementDolphin", "achievement_dolphin_jump");
    public static string achievement_whale_watcher => Settings.GetString("achievementWhale", "achievement_whale_watcher");
    public static string achievement_artist => Settings.GetString("achievementArtist", "achievement_artist");
    public static string achievement_never_give_up => Settings.GetString("achievementNever", "achievement_never_give_up");
    public static string achievement_to_space => Settings.GetString("achievementSpace", "achievement_to_space");
}
