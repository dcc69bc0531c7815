using HeapHustle.Platform;
using HeapHustle.Sound;
using HeapHustle.Sound.Synth;
using HeapHustle.Tests.PlayField;

namespace HeapHustle.Tests.Audio;

/// <summary>
/// Headless there is no speaker, so the game starts without synthesising its music: the tracks are known by their
/// length, which is all the music's clock needs, and their samples are made only when something reads them.
/// </summary>
public class HeadlessMusicTests : IDisposable
{
    readonly string cache = Path.Combine(Path.GetTempPath(), "hh-headless-music-" + Guid.NewGuid().ToString("N"));

    public HeadlessMusicTests()
    {
        Device.TemporaryCachePath = cache;
        ClipCache.ResetForTests();
        AudioClips.ClearCache();
    }

    public void Dispose()
    {
        AudioClips.ClearCache();
        Device.TemporaryCachePath = null!;
        try { Directory.Delete(cache, true); } catch (IOException) { }
    }

    string[] MusicEntries() => Directory.Exists(ClipCache.Folder)
        ? ClipFactory.MusicNames.SelectMany(n => Directory.GetFiles(ClipCache.Folder, n + "-*.pcm")).ToArray()
        : [];

    [Fact]
    public void The_title_plays_its_track_by_the_clock_before_any_music_is_made_and_the_samples_come_when_read()
    {
        using var h = new PlayFieldHarness(launch: null);
        h.Frames(120);

        var audio = AudioManager.Instance;
        var playing = audio.musicSource;
        Assert.True(playing.IsPlaying);
        var clip = playing.Clip!;
        Assert.Equal(ClipFactory.MusicNames.Order(), audio.MusicClips.Keys.Order());
        Assert.All(audio.MusicClips.Values, c => Assert.False(c.IsMade, c.Name));
        Assert.Empty(MusicEntries());
        Assert.True(clip.Length > 40, $"{clip.Length} s");
        Assert.InRange(playing.Time, 1.5f, 2.5f); // the frames' time, the same on any machine
        Assert.NotEmpty(Directory.GetFiles(ClipCache.Folder, "se_*.pcm")); // sounds are made at once

        // Asked for, the track is made (and kept) with exactly the length the clock ran on.
        var length = clip.Length;
        var samples = clip.Samples;
        Assert.True(clip.IsMade);
        Assert.Equal(length, samples.Length / (float)(clip.SampleRate * clip.Channels));
        Assert.Single(MusicEntries());
        Assert.Contains(samples, s => s != 0);
    }
}
