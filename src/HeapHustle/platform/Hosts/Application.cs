namespace HeapHustle.Platform;

/// <summary>The running application as the game sees it: quitting and the frame rate.</summary>
public static class Application
{
    static volatile bool quitRequested;

    /// <summary>Ends the host loop after the current frame.</summary>
    public static void Quit() => quitRequested = true;

    public static bool QuitRequested => quitRequested;

    /// <summary>True when running without a window (tests, replays, benchmarks).</summary>
    public static bool IsHeadless { get; internal set; }

    /// <summary>Frames per second the host aims for.</summary>
    public static int TargetFrameRate
    {
        get => Runtime.HasCurrent ? Runtime.Current.Time.TargetFrameRate : 60;
        set { if (Runtime.HasCurrent) Runtime.Current.Time.TargetFrameRate = value; }
    }

    /// <summary>Called by a host as it starts.</summary>
    internal static void ResetForRun(bool headless)
    {
        quitRequested = false;
        IsHeadless = headless;
    }
}
