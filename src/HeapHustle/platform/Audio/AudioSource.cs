namespace HeapHustle.Platform;

/// <summary>
/// A source that plays one clip (music) or any number of overlapping one-shots (sounds), routed to a mixer
/// group. Playback goes to the audio device when there is one; without one the position still advances
/// with the frames, so the game behaves the same when silent.
/// </summary>
public sealed class AudioSource
{
    readonly AudioDevice device;
    public AudioMixer Mixer { get; }
    public string Group { get; }
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    float volume = 1;
    double startedAt;
    bool playing;

    public AudioSource(AudioDevice device, AudioMixer mixer, string group)
    {
        this.device = device; Mixer = mixer; Group = group;
    }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0, 1);
    }

    public bool IsPlaying
    {
        get
        {
            if (!playing || Clip == null) return false;
            if (!Loop && device.Clock - startedAt >= Clip.Length) playing = false;
            return playing;
        }
    }

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get
        {
            if (!IsPlaying || Clip == null || Clip.Length <= 0) return 0;
            var t = device.Clock - startedAt;
            return (float)(Loop ? t % Clip.Length : Math.Min(t, Clip.Length));
        }
    }

    public void Play()
    {
        if (Clip == null) return;
        playing = true;
        startedAt = device.Clock;
        device.PlayMusic(this);
    }

    public void Stop()
    {
        playing = false;
        device.StopMusic(this);
    }

    public void PlayOneShot(AudioClip clip) => device.PlayOneShot(this, clip);

    /// <summary>The gain the device applies now: source volume times the mixer group's level.</summary>
    public float EffectiveGain => volume * Mixer.Gain(Group);
}
