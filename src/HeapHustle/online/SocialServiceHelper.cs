using HeapHustle.Platform;

namespace HeapHustle.Online;

/// <summary>Leaderboard, achievements and the cloud-overwrite listener.</summary>
public static class SocialServiceHelper
{
    public enum Leaderboard { Normal }
    public enum Achievement { Artist, Dolphin, Never, Space, Whale }

    static Action? onCloudDataOverWritten;
    public static readonly List<(Leaderboard board, int score)> ReportedScores = new();
    public static readonly List<Achievement> ReportedAchievements = new();

    public static void AddCloudDataOverWrittenListener(Action callback) => onCloudDataOverWritten += callback;
    internal static void RaiseCloudDataOverWritten() => onCloudDataOverWritten?.Invoke();

    public static void OnDataOnfilict(byte[] local, byte[] cloud) { }
    public static void OnDataOnfilictLegacy(byte[] local, byte[] cloud) { }

    public static void UpdateLeaderboard(Leaderboard board, int score) => ReportedScores.Add((board, score));
    public static void UpdateAchievement(Achievement achievement) => ReportedAchievements.Add(achievement);
}

/// <summary>The analytics service's start-up.</summary>
public sealed class UGSManager : Foundation.Singleton<UGSManager>
{
    public bool Initialized { get; private set; }
    protected internal override void Awake() => KeepOnlyInstance();

    public System.Collections.IEnumerator Init()
    {
        Initialized = true;
        yield break;
    }
}
