using System.Collections;
using HeapHustle.Foundation;
using HeapHustle.Platform;

namespace HeapHustle.Sound;

/// <summary>Plays music and sound effects by cue name, with fades and mixer levels in dB.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public enum Fade { In = 0, Out = 1 }

    public AudioMixer audioMixer = new();
    public AudioSource musicSource = null!;
    public AudioSource soundSource = null!;
    readonly Dictionary<string, AudioClip> musicClips = new();
    readonly Dictionary<string, AudioClip> soundClips = new();
    Routine? changeBGMRoutine;
    Routine? countLoopRoutine;
    bool musicMute;
    bool soundMute;
    float musicVolume;
    float soundVolume;

    public bool MusicMute => musicMute;
    public bool SoundMute => soundMute;
    public float MusicVolume => musicVolume;
    public float SoundVolume => soundVolume;
    public IReadOnlyDictionary<string, AudioClip> MusicClips => musicClips;
    public IReadOnlyDictionary<string, AudioClip> SoundClips => soundClips;

    protected internal override void Awake()
    {
        if (!KeepOnlyInstance()) return;
        var device = AudioDevice.Current;
        musicSource = new AudioSource(device, audioMixer, "musicVolume");
        soundSource = new AudioSource(device, audioMixer, "soundVolume");
    }

    // In a window the music is rendered on a worker, so the first frame never waits for it; headless runs
    // (tests, replays) take it at once, as clips whose length is known and whose samples are made only if read.
    // Music only ever reaches the speakers: nothing in play reads it.
    // The worker starts once the first frame is out: on a first start it synthesises, and every core it keeps busy
    // slows the frame that rasterises the whole scene for the first time (a software renderer most of all).
    Task<IReadOnlyList<AudioClip>>? musicLoading;
    int framesBeforeMusic = -1;
    (string key, float fade, bool loop)? pendingBGM;

    /// <summary>False while the music is still being rendered.</summary>
    public bool MusicReady => musicLoading == null && framesBeforeMusic < 0;

    /// <summary>Blocks until the worker has rendered the music (tests); it is taken up on the next frame.</summary>
    internal void WaitForMusicWorker()
    {
        StartMusicWorker();
        musicLoading?.Wait();
    }

    void StartMusicWorker()
    {
        if (framesBeforeMusic < 0) return;
        framesBeforeMusic = -1;
        StartupTrace.Mark("music worker started");
        musicLoading = AudioClips.LoadOnWorker("Audio/BGM");
    }

    public IEnumerator Init(bool bgm = true, bool se = true, float bgmSize = 1, float seSize = 1)
    {
        // Sounds first: a click on the first screen must be heard.
        foreach (var clip in AudioClips.LoadAll("Audio/SE")) soundClips[clip.Name] = clip;
        if (Application.IsHeadless || AudioClips.IsLoaded("Audio/BGM"))
            foreach (var clip in AudioClips.LoadAll("Audio/BGM")) musicClips[clip.Name] = clip;
        else if (musicLoading == null && framesBeforeMusic < 0)
            framesBeforeMusic = 1;
        ChangeBGMVolume(bgmSize);
        ChangeSEVolume(seSize);
        ToggleBGMVolume(bgm);
        ToggleSEVolume(se);
        yield return null;
    }

    protected internal override void Update()
    {
        if (framesBeforeMusic == 0) StartMusicWorker();
        else if (framesBeforeMusic > 0) framesBeforeMusic--;
        if (musicLoading is not { IsCompleted: true } task) return;
        musicLoading = null;
        foreach (var clip in AudioClips.Adopt("Audio/BGM", task)) musicClips[clip.Name] = clip;
        StartupTrace.Mark("music ready");
        if (pendingBGM is { } p)
        {
            pendingBGM = null;
            PlayBGM(p.key, p.fade, p.loop);
        }
    }

    public void PlayBGM(string key, float fadeDuration = 0, bool loop = true)
    {
        if (!MusicReady && !musicClips.ContainsKey(key))
        {
            // Started as soon as it is rendered; a fade asked for now runs on the source meanwhile.
            pendingBGM = (key, fadeDuration, loop);
            if (fadeDuration <= 0) musicSource.Volume = 1;
            return;
        }
        if (!musicClips.TryGetValue(key, out var clip))
        {
            Log.Info("AudioManager.PlayBGM: [" + key + "] is not found");
            return;
        }
        musicSource.Loop = loop;
        musicSource.Clip = clip;
        musicSource.Play();
        if (fadeDuration > 0) StartRoutine(FadeBGMVolume(Fade.In, fadeDuration));
        else musicSource.Volume = 1;
    }

    public void ChangeBGM(string key, float fadeDuration = 0, bool loop = true)
    {
        if (!musicClips.ContainsKey(key))
        {
            Log.Info("AudioManager.PlayBGM: [" + key + "] is not found");
            return;
        }
        if (!musicSource.IsPlaying)
        {
            PlayBGM(key, fadeDuration, loop);
            return;
        }
        StopRoutine(changeBGMRoutine);
        var wait = musicSource.Clip!.Length - musicSource.Time;
        changeBGMRoutine = StartRoutine(DelayedChange(wait, key, fadeDuration, loop));
    }

    IEnumerator DelayedChange(float wait, string key, float fadeDuration, bool loop)
    {
        yield return new WaitForSeconds(wait);
        PlayBGM(key, fadeDuration, loop);
    }

    public void CountLoop(int count, Action? callback)
    {
        StopRoutine(countLoopRoutine);
        countLoopRoutine = StartRoutine(CountLoopRoutine(count, callback));
    }

    IEnumerator CountLoopRoutine(int count, Action? callback)
    {
        var time = Runtime.Current.Time;
        var start = time.GameTime;
        while (true)
        {
            var length = musicSource.Clip?.Length ?? 0;
            var passes = length > 0 ? (int)MathF.Floor((time.GameTime - start) / length) : 0;
            if (count <= 0 || passes >= count) break;
            yield return null;
        }
        callback?.Invoke();
    }

    public void StopBGM()
    {
        pendingBGM = null;
        StopRoutine(changeBGMRoutine);
        changeBGMRoutine = null;
        StopRoutine(countLoopRoutine);
        countLoopRoutine = null;
        musicSource.Stop();
    }

    public void FadeInBGM(float duration = 3) => StartRoutine(FadeBGMVolume(Fade.In, duration));
    public void FadeOutBGM(float duration = 3) => StartRoutine(FadeBGMVolume(Fade.Out, duration));

    public IEnumerator FadeBGMVolume(Fade type, float duration = 3)
    {
        var time = Runtime.Current.Time;
        var start = time.GameTime;
        while (true)
        {
            var t = duration <= 0 ? 1 : Math.Clamp((time.GameTime - start) / duration, 0, 1);
            musicSource.Volume = type == Fade.In ? t : 1 - t;
            if (t >= 1) break;
            yield return null;
        }
        if (type == Fade.Out) StopBGM();
    }

    public void PlaySE(string key, float delay = 0)
    {
        if (!soundClips.TryGetValue(key, out var clip))
        {
            Log.Info("AudioManager.PlaySE: [" + key + "] is not found");
            return;
        }
        StartRoutine(PlayDelayed(clip, delay));
    }

    IEnumerator PlayDelayed(AudioClip clip, float delay)
    {
        yield return new WaitForSeconds(delay);
        soundSource.PlayOneShot(clip);
    }

    public void ChangeBGMVolume(float size)
    {
        if (musicMute) return;
        musicVolume = ConvertVolume2dB(size);
        audioMixer.SetFloat("musicVolume", musicVolume);
    }

    public void ChangeSEVolume(float size)
    {
        if (soundMute) return;
        soundVolume = ConvertVolume2dB(size);
        audioMixer.SetFloat("soundVolume", soundVolume);
    }

    public void ToggleBGMVolume(bool enable)
    {
        audioMixer.SetFloat("musicVolume", enable ? musicVolume : -80f);
        musicMute = !enable;
    }

    public void ToggleSEVolume(bool enable)
    {
        audioMixer.SetFloat("soundVolume", enable ? soundVolume : -80f);
        soundMute = !enable;
    }

    public static float ConvertVolume2dB(float volume)
    {
        var v = Math.Clamp(volume, 0f, 1f);
        return Math.Clamp(20f * MathF.Log10(v), -80f, 0f);
    }
}
