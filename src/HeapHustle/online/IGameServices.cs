namespace HeapHustle.Online;

/// <summary>Outcome of one request to the game services.</summary>
public enum SavedGameRequestStatus { Success = 1, BadInputError = -4, InternalError = -2, TimeoutError = -3 }

/// <summary>What a saved game says about itself besides its bytes.</summary>
public sealed record SavedGameMetadata(string Name, string Description, TimeSpan TotalTimePlayed, DateTime LastModifiedUtc);

/// <summary>The change a commit makes to a saved game's metadata.</summary>
public sealed record SavedGameMetadataUpdate(string Description, TimeSpan PlayedTime);

/// <summary>
/// A saved game as opened: the version kept by the conflict resolution (none for a game never written), and
/// every version the open saw, all of which the next commit replaces.
/// </summary>
public sealed record SavedGame(string Name, SavedGameMetadata? Metadata, byte[] Data, IReadOnlyList<string> Replaces);

/// <summary>
/// The game services the online Parts talk to: sign-in, saved games, leaderboard and achievements.
/// Every answer is delivered later on the main thread, between frames.
/// </summary>
public interface IGameServices
{
    bool IsAuthenticated { get; }

    /// <summary>The leaderboard the leaderboard screen opens on when it is given none.</summary>
    string DefaultLeaderboardId { get; set; }

    void Authenticate(Action<bool> onAnswer);

    /// <summary>Opens a saved game by name; of several versions, the one with the longest played time is kept.</summary>
    void OpenWithAutomaticConflictResolution(string name, Action<SavedGameRequestStatus, SavedGame?> onOpened);

    void ReadBinaryData(SavedGame game, Action<SavedGameRequestStatus, byte[]> onRead);

    void CommitUpdate(SavedGame game, SavedGameMetadataUpdate update, byte[] data, Action<SavedGameRequestStatus, SavedGame?> onWritten);

    void ReportScore(string leaderboardId, long score);

    void ReportProgress(string achievementId, double progress);

    void ShowLeaderboardUI(string leaderboardId);
}
