/*
 * Tests AudioManager, the AudioClips cache and AudioSource on short silent clips, with time moved
 * by frames instead of by real playback. The constructor swaps the static log sink, clip loader
 * and headless flag for its own, then starts Init as a routine on the shared manager; Dispose puts
 * them back, so the order of tests does not matter. Durations are counted at 60 frames a second,
 * which is why many checks sit just before and just after the end of a clip. The tests on threaded
 * loading hold the loader at a gate to fix the order of events.
 */
using HeapHustle.Platform;
using HeapHustle.Sound;
using HeapHustle.Tests.Platform.Core;

namespace HeapHustle.Tests.Audio;

public class AudioManagerTests : EngineTest
{
    readonly List<string> log = new();
    readonly AudioManager audio;
    /// <summary>
    /// Field initializers run before any constructor body, so these three hold the values from
    /// before the test changes them.
    /// </summary>
    readonly bool wasHeadless = Application.IsHeadless;
    readonly Func<string, IReadOnlyList<AudioClip>>? previousLoader = AudioClips.Loader;
    readonly Action<Log.Level, string>? previousSink = Log.Sink;

    public AudioManagerTests()
    {
        Log.Sink = (_, m) => log.Add(m);
        Application.ResetForRun(headless: true); // music loads at once, as in every headless run
        AudioManager.ResetForTests();
        // The music folder gives a 30 s and a 20 s track, and any other folder gives one sound.
        // The frame counts in the tests below depend on these lengths.
        AudioClips.Loader = folder => folder == "Audio/BGM"
            ? new[] { Clip(Sound.Audio.BGM1, 30), Clip(Sound.Audio.BGM2, 20) }
            : new[] { Clip(Sound.Audio.Coin, 0.2f) };
        // Cleared once the new loader is in place, so clips cached from an earlier loader are not
        // handed to the manager.
        AudioClips.ClearCache();
        audio = AudioManager.Instance;
        audio.StartRoutine(audio.Init());
        Frames(1);
    }

    public override void Dispose()
    {
        Log.Sink = previousSink;
        AudioClips.Loader = previousLoader;
        // Drops the silent test clips, so that later tests load through the restored loader.
        AudioClips.ClearCache();
        Application.ResetForRun(wasHeadless);
        base.Dispose();
    }

    /// <summary>
    /// One channel at 100 samples a second, all zero: 0.2 s is 20 samples and 30 s is 3000.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, 100, 1, new float[(int)(seconds * 100)]);

    float Mixer(string p) { audio.audioMixer.GetFloat(p, out var v); return v; }

    /// <summary>
    /// Volume is held to the range 0 to 1 and converted as 20 * log10(volume), with -80 dB as the
    /// floor. For 0.5 that is 20 * -0.30103 = -6.0206.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(-1f, -80f)]
    [InlineData(0.5f, -6.0206f)]
    public void Volume_converts_to_decibels_within_limits(float volume, float dB) =>
        Assert.Equal(dB, AudioManager.ConvertVolume2dB(volume), 3);

    [Fact]
    public void Muting_ignores_level_changes_and_unmuting_restores_the_earlier_level()
    {
        audio.ChangeBGMVolume(0.5f);
        audio.ToggleBGMVolume(false);
        Assert.Equal(-80f, Mixer("musicVolume"));
        // Dropped while muted: 1 would mean 0 dB, but the remembered level stays at -6.0206 and is
        // what unmuting brings back.
        audio.ChangeBGMVolume(1f);
        Assert.Equal(-6.0206f, audio.MusicVolume, 3);
        audio.ToggleBGMVolume(true);
        Assert.Equal(-6.0206f, Mixer("musicVolume"), 3);
    }

    [Fact]
    public void In_a_window_sounds_come_first_and_the_music_starts_when_its_worker_is_done()
    {
        // Holds the music loader until Set, so the test decides when the worker finishes.
        using var gate = new ManualResetEventSlim();
        var loaders = new List<string>();
        GameObject.Destroy(audio.GameObject); // the one the other tests share loaded its music at once
        AudioManager.ResetForTests();
        AudioClips.ClearCache();
        AudioClips.Loader = folder =>
        {
            // Locked because the two folders are loaded on different threads in this mode.
            lock (loaders) loaders.Add(folder);
            if (folder != "Audio/BGM") return new[] { Clip(Sound.Audio.Coin, 0.2f) };
            gate.Wait();
            return new[] { Clip(Sound.Audio.BGM1, 30) };
        };
        Application.ResetForRun(headless: false);
        try
        {
            var a = AudioManager.Instance;
            a.StartRoutine(a.Init());
            Frames(2);
            Assert.True(a.SoundClips.ContainsKey(Sound.Audio.Coin));
            Assert.False(a.MusicReady);
            // Asked for before the music is there: the request is kept, without a "not found"
            // line, and played once the clips arrive.
            a.PlayBGM(Sound.Audio.BGM1);
            Frames(2);
            Assert.False(a.musicSource.IsPlaying);
            Assert.DoesNotContain(log, l => l.Contains("is not found"));

            gate.Set();
            // Waits for the worker itself; the frame after it lets the manager take over the clips
            // and start the waiting track.
            a.WaitForMusicWorker();
            Frames(1);
            Assert.True(a.MusicReady);
            Assert.True(a.musicSource.IsPlaying);
            Assert.Equal(Sound.Audio.BGM1, a.musicSource.Clip!.Name);
            Assert.Equal(new[] { "Audio/SE", "Audio/BGM" }, loaders);
        }
        finally
        {
            // Frees the worker if a check failed before the gate was opened. Setting an open gate
            // again has no effect.
            gate.Set();
            Application.ResetForRun(wasHeadless);
        }
    }

    [Fact]
    public void Clips_fetched_early_are_taken_by_the_first_load_and_made_once()
    {
        int calls = 0;
        using var gate = new ManualResetEventSlim();
        AudioClips.ClearCache();
        AudioClips.Loader = folder =>
        {
            Interlocked.Increment(ref calls);
            gate.Wait();
            return new[] { Clip(Sound.Audio.Coin, 0.2f) };
        };
        AudioClips.Prefetch("Audio/SE");
        // The first fetch is still held at the gate, so this one must join it and not call the
        // loader again.
        AudioClips.Prefetch("Audio/SE");
        gate.Set();

        var clips = AudioClips.LoadAll("Audio/SE");
        Assert.Equal(Sound.Audio.Coin, Assert.Single(clips).Name);
        Assert.Same(clips, AudioClips.LoadAll("Audio/SE"));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Without_speakers_the_music_keeps_the_frames_time_and_stops_with_the_pause()
    {
        var keep = AudioDevice.Current;
        var device = AudioDevice.Current = new AudioDevice();
        try
        {
            // A clip of one second lasts 60 frames. Thirty frames bring it to 0.5 s, the 120
            // paused frames add nothing, 29 more reach 59/60 and the last two pass the end.
            var source = new AudioSource(device, audio.audioMixer, "musicVolume") { Clip = Clip(Sound.Audio.BGM2, 1) };
            source.Play();
            Thread.Sleep(1100); // a loaded machine's second passes between two frames: the music has not moved
            Assert.True(source.IsPlaying);
            Assert.Equal(0, source.Time);
            Frames(30);
            Assert.Equal(0.5f, source.Time, 3);
            device.SetPaused(true);
            Frames(120);
            Assert.True(source.IsPlaying);
            device.SetPaused(false);
            Frames(29);
            Assert.True(source.IsPlaying);
            Frames(2);
            Assert.False(source.IsPlaying, "a clip that does not loop ends after its length of frames");
        }
        finally { AudioDevice.Current = keep; }
    }

    [Fact]
    public void Unknown_keys_write_the_not_found_lines_and_change_nothing()
    {
        audio.PlayBGM(Sound.Audio.BGM1);
        audio.PlayBGM("nope");
        audio.ChangeBGM("nope2");
        audio.PlaySE("bang");
        Assert.Contains("AudioManager.PlayBGM: [nope] is not found", log);
        // ChangeBGM reports an unknown key under the PlayBGM name, so the log line does not tell
        // which of the two was called.
        Assert.Contains("AudioManager.PlayBGM: [nope2] is not found", log);
        Assert.Contains("AudioManager.PlaySE: [bang] is not found", log);
        Assert.Equal(Sound.Audio.BGM1, audio.musicSource.Clip!.Name);
    }

    [Fact]
    public void ChangeBGM_starts_at_once_when_silent_and_waits_for_the_end_of_the_pass_otherwise()
    {
        audio.ChangeBGM(Sound.Audio.BGM2);
        Assert.Equal(Sound.Audio.BGM2, audio.musicSource.Clip!.Name);
        audio.ChangeBGM(Sound.Audio.BGM1);
        Frames(10);
        Assert.Equal(Sound.Audio.BGM2, audio.musicSource.Clip!.Name);
        // The 20 s track ends after 1200 frames. The ten above and these 1260 pass that point,
        // where the pending change takes over.
        Frames(60 * 21);
        Assert.Equal(Sound.Audio.BGM1, audio.musicSource.Clip!.Name);
    }

    [Fact]
    public void FadeOut_stops_the_music_and_cancels_the_pending_change_and_loop_counter()
    {
        bool counted = false;
        audio.PlayBGM(Sound.Audio.BGM2);
        audio.ChangeBGM(Sound.Audio.BGM1);
        audio.CountLoop(1, () => counted = true);
        audio.FadeOutBGM(0.5f);
        // The fade of 0.5 s takes 30 frames, and ten more leave a margin.
        Frames(40);
        Assert.False(audio.musicSource.IsPlaying);
        // Longer than the 20 s track, so a pending change or loop counter that survived the fade
        // would have acted by now.
        Frames(60 * 25);
        Assert.False(counted);
        Assert.Equal(Sound.Audio.BGM2, audio.musicSource.Clip!.Name);
    }

    [Fact]
    public void CountLoop_calls_back_after_whole_passes()
    {
        int calls = 0;
        audio.PlayBGM(Sound.Audio.BGM2); // 20 s
        // Zero passes are already complete, so the callback runs inside the call.
        audio.CountLoop(0, () => calls++);
        Assert.Equal(1, calls);
        audio.CountLoop(2, () => calls++);
        // Two passes of 20 s are 2400 frames. These 2340 fall short, and the 61 below bring the
        // total to 2401.
        Frames(60 * 39);
        Assert.Equal(1, calls);
        Frames(61);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Running_init_twice_keeps_one_entry_per_name_and_the_same_levels()
    {
        audio.ChangeSEVolume(0.25f);
        // Loads the same names again, this time with sound muted. The entries must be replaced and
        // not added, leaving two tracks and one sound.
        audio.StartRoutine(audio.Init(true, false, 1, 1));
        Frames(1);
        Assert.Equal(2, audio.MusicClips.Count);
        Assert.Single(audio.SoundClips);
        Assert.True(audio.SoundMute);
        Assert.Equal(-80f, Mixer("soundVolume"));
    }
}
