using HeapHustle.Platform;

namespace HeapHustle.Game;

/// <summary>
/// The one place a run is paused and resumed. A paused runtime steps nothing of the run (physics, per-frame
/// hooks, routines, tweens, game time); music and sounds hold where they are. Whoever records a run listens to
/// <see cref="Changed"/>.
/// </summary>
public static class GamePause
{
    /// <summary>Raised with true when a run pauses and false when it resumes, in the frame it happens.</summary>
    public static event Action<bool>? Changed;

    public static bool IsPaused => Runtime.HasCurrent && Runtime.Current.Paused;

    public static void Pause()
    {
        if (!Runtime.HasCurrent || IsPaused) return;
        Runtime.Current.Paused = true;
        AudioDevice.Current.SetPaused(true);
        Changed?.Invoke(true);
    }

    public static void Resume()
    {
        if (!IsPaused) return;
        Runtime.Current.Paused = false;
        AudioDevice.Current.SetPaused(false);
        Changed?.Invoke(false);
    }

    /// <summary>Back to a fresh process (tests, replays).</summary>
    public static void Reset()
    {
        if (Runtime.HasCurrent) Runtime.Current.Paused = false;
        AudioDevice.Current.SetPaused(false);
        Changed = null;
    }
}
