/*
 * Plays one music track and many short sounds through raylib. Open starts raylib's audio and gives
 * back this device, or the silent base one when no output is ready. PlayMusic sets up a single
 * stream, fills it twice through Feed and starts it; Update must then run each frame to refill
 * spent buffers, reading on from the shared cursor. One-shots go another way: a clip's first play
 * loads it into a Voices entry, which stays until Close.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RSound = Raylib_cs.Sound;

namespace HeapHustle.Platform;

/// <summary>The real audio device through raylib: music streamed from the clip's samples, sounds as pooled one-shots.</summary>
internal sealed unsafe class RaylibAudioDevice : AudioDevice
{
    const int StreamFrames = 4096;
    const int VoicesPerClip = 6;

    sealed class Voices
    {
        public RSound Base;
        public readonly RSound[] Aliases = new RSound[VoicesPerClip];
        public int Next;
    }

    readonly Dictionary<AudioClip, Voices> sounds = new();
    AudioSource? music;
    AudioStream stream;
    bool streamOpen;
    int streamRate, streamChannels;
    long cursor; // next sample (interleaved) of the music clip to feed
    readonly float[] chunk = new float[StreamFrames * 2];

    public override bool IsReal => true;

    // The speakers play in real time, so the music position follows the machine's clock; it stops with the music,
    // so a paused track resumes where it was.
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    /// <summary>
    /// With a pause from 10 s to 14 s the clock reads 10 throughout, pausedTotal becomes 4, and at
    /// 15 s it reads 11.
    /// </summary>
    TimeSpan pausedAt, pausedTotal;
    public override double Clock => ((Paused ? pausedAt : clock.Elapsed) - pausedTotal).TotalSeconds;

    /// <summary>Opens the default output; without one the game runs silent and says so once.</summary>
    public static AudioDevice Open()
    {
        try
        {
            // The device search reports every backend it tries; the outcome is said below in one line.
            AlsaQuiet.Install();
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        }
        catch (Exception e) { Log.Info($"[Audio] {e.Message}"); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        Log.Info("[Audio] No audio device; the game runs silent.");
        return new AudioDevice();
    }

    public override void PlayMusic(AudioSource source)
    {
        music = source;
        cursor = 0;
        var clip = source.Clip!;
        // A stream has a fixed rate and channel count, so it is reused only for a clip that
        // matches both.
        if (!streamOpen || streamRate != clip.SampleRate || streamChannels != clip.Channels)
        {
            if (streamOpen) Raylib.UnloadAudioStream(stream);
            // The size applies to streams loaded after this call, and it must equal the frame
            // count Feed uploads.
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
            streamOpen = true;
            streamRate = clip.SampleRate;
            streamChannels = clip.Channels;
        }
        else Raylib.StopAudioStream(stream);
        // A raylib stream has two buffers; both are filled before playback so the first refill can
        // wait for Update.
        Feed();
        Feed();
        Raylib.PlayAudioStream(stream);
    }

    public override void StopMusic(AudioSource source)
    {
        // A source that another has replaced must not cut off the newer music.
        if (music != source) return;
        music = null;
        if (streamOpen) Raylib.StopAudioStream(stream);
    }

    protected override void ApplyPaused(bool paused)
    {
        if (paused) pausedAt = clock.Elapsed;
        else pausedTotal += clock.Elapsed - pausedAt;
        if (streamOpen)
        {
            if (paused) Raylib.PauseAudioStream(stream);
            else Raylib.ResumeAudioStream(stream);
        }
        foreach (var v in sounds.Values)
            foreach (var a in v.Aliases)
            {
                if (paused) Raylib.PauseSound(a);
                else Raylib.ResumeSound(a);
            }
    }

    protected override void ApplyMuted(bool muted) => Raylib.SetMasterVolume(muted ? 0 : 1);

    public override void PlayOneShot(AudioSource source, AudioClip clip)
    {
        // A sound asked for during a pause is dropped, not queued.
        if (Paused) return;
        if (!sounds.TryGetValue(clip, out var v))
        {
            v = Load(clip);
            sounds[clip] = v;
        }
        // Voices are taken in turn: the seventh play of a clip takes voice 0 again and restarts it
        // if it is still sounding. The gain is set once per play, unlike the music's.
        var s = v.Aliases[v.Next];
        v.Next = (v.Next + 1) % VoicesPerClip;
        Raylib.SetSoundVolume(s, source.EffectiveGain);
        Raylib.PlaySound(s);
    }

    static Voices Load(AudioClip clip)
    {
        var v = new Voices();
        fixed (float* data = clip.Samples)
        {
            // SampleCount is in frames, so 88200 stereo samples give 44100. Raylib copies the
            // data, so the pin need only last for this block.
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            v.Base = Raylib.LoadSoundFromWave(wave);
        }
        for (int i = 0; i < VoicesPerClip; i++) v.Aliases[i] = Raylib.LoadSoundAlias(v.Base);
        return v;
    }

    public override void Update()
    {
        if (music == null || !streamOpen || Paused) return;
        // A track that does not loop ends by the clock, not when the cursor runs out, since
        // samples already fed are still waiting to be heard.
        if (!music.IsPlaying) { StopMusic(music); return; }
        Raylib.SetAudioStreamVolume(stream, music.EffectiveGain);
        while (Raylib.IsAudioStreamProcessed(stream)) Feed();
    }

    void Feed()
    {
        var clip = music?.Clip;
        if (clip == null) return;
        int want = StreamFrames * clip.Channels;
        var src = clip.Samples;
        int written = 0;
        while (written < want)
        {
            if (cursor >= src.Length)
            {
                if (!music!.Loop) break;
                cursor = 0; // the clip is authored to wrap seamlessly
            }
            int n = (int)Math.Min(want - written, src.Length - cursor);
            Array.Copy(src, cursor, chunk, written, n);
            written += n;
            cursor += n;
        }
        // With 3000 samples left of a stereo clip that does not loop, the other 5192 are zeroed,
        // or old sound in the chunk would be heard again.
        if (written < want) Array.Clear(chunk, written, want - written);
        fixed (float* p = chunk) Raylib.UpdateAudioStream(stream, p, StreamFrames);
    }

    public override void Close()
    {
        // Aliases share the base sound's samples, so they are unloaded before it; the device
        // closes last.
        foreach (var v in sounds.Values)
        {
            foreach (var a in v.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(v.Base);
        }
        sounds.Clear();
        if (streamOpen) Raylib.UnloadAudioStream(stream);
        streamOpen = false;
        Raylib.CloseAudioDevice();
    }
}
