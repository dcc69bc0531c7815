namespace HeapHustle.Platform;

/// <summary>
/// The audio output. The window host opens the real device; headless runs and machines without one use
/// the silent device, which only keeps time.
/// </summary>
public class AudioDevice
{
    static AudioDevice? current;
    double frameClock;

    /// <summary>The device in use; silent until a host opens a real one.</summary>
    public static AudioDevice Current
    {
        get => current ??= new AudioDevice();
        set => current = value;
    }

    public virtual bool IsReal => false;
    /// <summary>Seconds of music time since the device opened. The silent device counts the frames' unscaled
    /// time, not the machine's clock, so a headless run is the same on a fast and a loaded machine.</summary>
    public virtual double Clock => frameClock;

    /// <summary>Called by the runtime once per frame that is not paused.</summary>
    internal void AdvanceFrame(float unscaledSeconds)
    {
        if (!Paused) frameClock += unscaledSeconds;
    }

    /// <summary>Music and sounds held where they are (a paused run); new sounds wait too.</summary>
    public bool Paused { get; private set; }
    /// <summary>Everything silent without stopping (the window is in the background).</summary>
    public bool Muted { get; private set; }

    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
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
