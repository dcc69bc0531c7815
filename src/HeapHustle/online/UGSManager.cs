using System.Collections;
using HeapHustle.Foundation;
using HeapHustle.Online.Desktop;
using HeapHustle.Platform;

namespace HeapHustle.Online;

/// <summary>
/// Starts the analytics service once during start-up, for the environment named in the settings
/// ("analyticsEnvironment", "production" by default). The start runs off the frame loop; start-up waits for it
/// frame by frame. A failed start is logged and the game goes on.
/// </summary>
public sealed class UGSManager : Singleton<UGSManager>
{
    public string environment = Settings.GetString("analyticsEnvironment", "production");

    volatile bool isInitialized;
    // Written by the start-up task, read once it has completed.
    volatile string? setupError;

    /// <summary>True once the service has started; false while starting and after a failed start.</summary>
    public bool IsInitialized => isInitialized;

    protected internal override void Awake() => KeepOnlyInstance();

    /// <summary>The start-up sequence's step: starts the service and waits until it has answered.</summary>
    public IEnumerator Init()
    {
        var task = SetupService();
        yield return StartRoutine(WaitForTask(task));
    }

    async Task SetupService()
    {
        try
        {
            await AnalyticsService.InitializeAsync(environment);
            isInitialized = true;
        }
        catch (Exception e)
        {
            // Logged by the waiting routine, so the line is written on the main thread.
            setupError = e.Message;
            isInitialized = false;
        }
    }

    IEnumerator WaitForTask(Task task)
    {
        while (!task.IsCompleted) yield return null;
        if (setupError != null) Log.Error("[UGSManager] " + setupError);
        if (task.Exception != null) Log.Error("[UGSManager] " + task.Exception);
    }

    /// <summary>Forgets the instance and the service (a new runtime in tests).</summary>
    internal static new void ResetForTests()
    {
        Singleton<UGSManager>.ResetForTests();
        AnalyticsService.ResetForTests();
    }
}
