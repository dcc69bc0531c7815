using HeapHustle.Platform;

namespace HeapHustle.Persistence;

/// <summary>
/// Streaks of failed saves. Every failure is logged with its reason; the player is told once per streak (the
/// first failure after a save that worked), so a read-only folder does not nag at every save point.
/// </summary>
public static class SaveFailures
{
    /// <summary>Told once at the start of each streak; the screens show the notice.</summary>
    public static event Action? StreakStarted;

    /// <summary>True from a failed save until a save works again.</summary>
    public static bool InStreak { get; private set; }

    /// <summary>A streak began before anything listened: the first listener shows it.</summary>
    public static bool NoticePending { get; private set; }

    /// <summary>Failed saves since the program started.</summary>
    public static int Count { get; private set; }

    internal static void Failed(string reason)
    {
        Count++;
        Log.Error(reason);
        if (InStreak) return;
        InStreak = true;
        if (StreakStarted == null) NoticePending = true;
        else StreakStarted.Invoke();
    }

    internal static void Succeeded()
    {
        if (InStreak) Log.Info("[SaveDataManager] Saving works again; the record is on disk.");
        InStreak = false;
        NoticePending = false;
    }

    /// <summary>Takes the notice of a streak that started before the screens were up; true when there was one.</summary>
    public static bool TakePendingNotice()
    {
        bool pending = NoticePending;
        NoticePending = false;
        return pending;
    }

    internal static void Reset()
    {
        StreakStarted = null;
        InStreak = false;
        NoticePending = false;
        Count = 0;
    }
}
