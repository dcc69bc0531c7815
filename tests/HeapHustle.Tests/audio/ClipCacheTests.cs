using HeapHustle.Platform;
using HeapHustle.Sound;

namespace HeapHustle.Tests.Audio;

public class ClipCacheTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "hh-clipcache-" + Guid.NewGuid().ToString("N"));

    public ClipCacheTests()
    {
        Directory.CreateDirectory(dir);
        Device.TemporaryCachePath = dir;
    }

    public void Dispose()
    {
        Device.TemporaryCachePath = null!;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_rendered_clip_is_kept_and_read_back_at_16_bit_and_a_damaged_file_is_rendered_again()
    {
        var first = ClipCache.Get(Sound.Audio.Coin, "Audio/SE");
        var file = Assert.Single(Directory.GetFiles(ClipCache.Folder, "se_coin02-*.pcm"));

        var second = ClipCache.Get(Sound.Audio.Coin, "Audio/SE");
        Assert.Equal(first.SampleRate, second.SampleRate);
        Assert.Equal(first.Channels, second.Channels);
        Assert.Equal(first.Samples.Length, second.Samples.Length);
        for (int i = 0; i < first.Samples.Length; i++) Assert.InRange(second.Samples[i] - first.Samples[i], -1.5f / 32767, 1.5f / 32767);

        // Cut short: the cache notices and renders the clip again, writing a whole file.
        var length = new FileInfo(file).Length;
        using (var f = File.OpenWrite(file)) f.SetLength(length / 2);
        var third = ClipCache.Get(Sound.Audio.Coin, "Audio/SE");
        Assert.Equal(first.Samples.Length, third.Samples.Length);
        Assert.Equal(length, new FileInfo(file).Length);
    }
}
