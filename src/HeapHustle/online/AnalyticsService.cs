using HeapHustle.Online.Desktop;
using HeapHustle.Platform;

namespace HeapHustle.Online;

/// <summary>
/// Custom events for the analytics service. The screens call these at the moment something happens; nothing
/// waits for an answer and a failure is only logged. Events sent before the start-up has finished are written
/// all the same.
/// </summary>
public static class AnalyticsService
{
    /// <summary>Default limit of the analytics file before it is rotated.</summary>
    public const long DefaultMaxBytes = 4L << 20;

    static AnalyticsLog? log;
    static string? environment;
    static bool failureReported;

    /// <summary>The clock of event times; tests set it.</summary>
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>The environment the events go to: the one the service was started for, else the configured one.</summary>
    public static string Environment => environment ?? Settings.GetString("analyticsEnvironment", "production");

    internal static AnalyticsLog Store => log ??= new AnalyticsLog(Device.PersistentDataPath, MaxBytesSetting);

    static long MaxBytesSetting => (long)Settings.GetFloat("analyticsMaxBytes", DefaultMaxBytes);

    /// <summary>
    /// While true, events are dropped: a replay plays a run back, and what happens in it was counted when it
    /// was played.
    /// </summary>
    public static bool Muted { get; set; }

    internal static void ResetForTests()
    {
        Muted = false;
        log = null;
        environment = null;
        failureReported = false;
        UtcNow = () => DateTime.UtcNow;
    }

    /// <summary>Starts the service for <paramref name="environmentName"/>: the file must be writable.</summary>
    internal static Task InitializeAsync(string environmentName)
    {
        environment = environmentName;
        var target = Store;
        bool forced = Settings.GetBool("analyticsForceFailure", false);
        void Start()
        {
            if (forced) throw new IOException("The analytics service cannot be reached (forced by analyticsForceFailure).");
            target.Open();
        }
        // Headless runs are repeatable to the frame: no thread decides when start-up goes on.
        if (Platform.Application.IsHeadless)
        {
            try { Start(); return Task.CompletedTask; }
            catch (Exception e) { return Task.FromException(e); }
        }
        return Task.Run(Start);
    }

    /// <summary>Records one custom event with optional named integer parameters.</summary>
    public static void CustomEvent(string eventName, IReadOnlyDictionary<string, int>? parameters = null)
    {
        if (Muted) return;
        try
        {
            Store.Append(UtcNow(), Environment, eventName, parameters);
            failureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per outage, not once per event.
            if (!failureReported) Log.Warning($"[AnalyticsService] Event {eventName} not recorded: {e.Message}");
            failureReported = true;
        }
    }

    /// <summary>A single-play run has ended: its score and the record's coins.</summary>
    public static void GameOver(int score, int coin) =>
        CustomEvent("GameOver", new Dictionary<string, int> { ["score"] = score, ["coin"] = coin });

    /// <summary>The result screen's share button.</summary>
    public static void ShareScore() => CustomEvent("ShareScore");

    /// <summary>A rewarded video watched to continue a run.</summary>
    public static void WatchAdResult() => CustomEvent("WatchAdResult");

    /// <summary>A rewarded video watched for coins in the shop.</summary>
    public static void WatchAdShop() => CustomEvent("WatchAdShop");
}
