using HeapHustle.Platform;
using HeapHustle.Replays;

namespace HeapHustle.Game;

/// <summary>
/// The one place a run is paused and resumed. A paused runtime steps nothing of the run (physics, per-frame
/// hooks, routines, tweens, game time); music and sounds hold where they are. While a run is recorded, a pause
/// or resume asked for during a frame is posted to the recording and takes effect at the start of the next
/// frame, where a replay applies it too; during a replay only the replay pauses.
/// </summary>
public static class GamePause
{
    static bool requested;

    /// <summary>Raised with true when a run pauses and false when it resumes, in the frame it happens.</summary>
    public static event Action<bool>? Changed;

    public static bool IsPaused => Runtime.HasCurrent && Runtime.Current.Paused;

    /// <summary>What was asked last: true from a pause until the resume (a posted one may wait a frame).</summary>
    public static bool IsRequested => requested;

    public static void Pause() => Request(true);

    public static void Resume() => Request(false);

    static void Request(bool on)
    {
        if (!Runtime.HasCurrent || ReplaySession.Playback != null) return;
        if (requested == on && IsPaused == on) return;
        requested = on;
        if (ReplaySession.Recording && ReplaySession.Post(on ? ReplayEventKind.Pause : ReplayEventKind.Resume)) return;
        Set(on);
    }

    /// <summary>Pauses or resumes now (a recorded or replayed answer, or no recording).</summary>
    public static void Set(bool on)
    {
        requested = on;
        if (!Runtime.HasCurrent || IsPaused == on) return;
        Runtime.Current.Paused = on;
        AudioDevice.Current.SetPaused(on);
        Changed?.Invoke(on);
    }

    /// <summary>Back to a fresh process (tests, replay checks).</summary>
    public static void Reset()
    {
        if (Runtime.HasCurrent) Runtime.Current.Paused = false;
        AudioDevice.Current.SetPaused(false);
        requested = false;
        Changed = null;
    }
}
