using System.Diagnostics;

namespace HeapHustle.Platform;

/// <summary>
/// The audio output. The window host opens the real device; headless runs and machines without one use
/// the silent device, which only keeps time.
/// </summary>
public class AudioDevice
{
    static AudioDevice? current;
    readonly Stopwatch clock = Stopwatch.StartNew();

    /// <summary>The device in use; silent until a host opens a real one.</summary>
    public static AudioDevice Current
    {
        get => current ??= new AudioDevice();
        set => current = value;
    }

    public virtual bool IsReal => false;
    /// <summary>Seconds since the device opened.</summary>
    public virtual double Clock => ((Paused ? pausedAt : clock.Elapsed) - pausedTotal).TotalSeconds;
    TimeSpan pausedAt, pausedTotal;

    /// <summary>Music and sounds held where they are (a paused run); new sounds wait too.</summary>
    public bool Paused { get; private set; }
    /// <summary>Everything silent without stopping (the window is in the background).</summary>
    public bool Muted { get; private set; }

    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        // The clock stops with the music, so a paused track resumes where it was.
        if (paused) pausedAt = clock.Elapsed;
        else pausedTotal += clock.Elapsed - pausedAt;
        ApplyPaused(paused);
    }

    public void SetMuted(bool muted)
    {
        if (Muted == muted) return;
        Muted = muted;
        ApplyMuted(muted);
    }

    protected virtual void ApplyPaused(bool paused) { }
    protected virtual void ApplyMuted(bool muted) { }

    public virtual void PlayMusic(AudioSource source) { }
    public virtual void StopMusic(AudioSource source) { }
    public virtual void PlayOneShot(AudioSource source, AudioClip clip) { }
    /// <summary>Called once per frame by the host: feeds streams and applies volumes.</summary>
    public virtual void Update() { }
    public virtual void Close() { }
}
