using HeapHustle.Platform;
using HeapHustle.Sound;
using HeapHustle.Sound.Synth;
using HeapHustle.Tests.PlayField;

namespace HeapHustle.Tests.Audio;

/// <summary>
/// Headless there is no speaker, so the game starts without synthesising a clip: the music's tracks are known by
/// their length, which is all the music's clock needs, and every clip's samples are made only when something reads them.
/// </summary>
public class HeadlessAudioTests : IDisposable
{
    readonly string cache = Path.Combine(Path.GetTempPath(), "hh-headless-audio-" + Guid.NewGuid().ToString("N"));

    public HeadlessAudioTests()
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

    string[] Entries(string name) => Directory.Exists(ClipCache.Folder) ? Directory.GetFiles(ClipCache.Folder, name + "-*.pcm") : [];

    [Fact]
    public void The_title_plays_its_track_by_the_clock_before_any_clip_is_made_and_the_samples_come_when_read()
    {
        using var h = new PlayFieldHarness(launch: null);
        h.Frames(120);

        var audio = AudioManager.Instance;
        var playing = audio.musicSource;
        Assert.True(playing.IsPlaying);
        var clip = playing.Clip!;
        Assert.Equal(ClipFactory.MusicNames.Order(), audio.MusicClips.Keys.Order());
        Assert.All(audio.MusicClips.Values.Concat(audio.SoundClips.Values), c => Assert.False(c.IsMade, c.Name));
        Assert.Equal(ClipFactory.SoundNames.Order(), audio.SoundClips.Keys.Order());
        Assert.False(Directory.Exists(ClipCache.Folder) && Directory.EnumerateFileSystemEntries(ClipCache.Folder).Any());
        Assert.True(clip.Length > 40, $"{clip.Length} s");
        Assert.InRange(playing.Time, 1.5f, 2.5f); // the frames' time, the same on any machine

        // Asked for, the track is made (and kept) with exactly the length the clock ran on.
        var length = clip.Length;
        var samples = clip.Samples;
        Assert.True(clip.IsMade);
        Assert.Equal(length, samples.Length / (float)(clip.SampleRate * clip.Channels));
        Assert.Single(Entries(clip.Name));
        Assert.Contains(samples, s => s != 0);

        // A sound's length comes with its samples.
        var coin = audio.SoundClips[Sound.Audio.Coin];
        Assert.Equal(ClipFactory.Build(Sound.Audio.Coin).Samples.Length / 44100f, coin.Length, 4);
        Assert.True(coin.IsMade);
        Assert.Single(Entries(coin.Name));
    }
}
