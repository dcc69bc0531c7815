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
    public virtual double Clock => clock.Elapsed.TotalSeconds;

    public virtual void PlayMusic(AudioSource source) { }
    public virtual void StopMusic(AudioSource source) { }
    public virtual void PlayOneShot(AudioSource source, AudioClip clip) { }
    /// <summary>Called once per frame by the host: feeds streams and applies volumes.</summary>
    public virtual void Update() { }
    public virtual void Close() { }
}
