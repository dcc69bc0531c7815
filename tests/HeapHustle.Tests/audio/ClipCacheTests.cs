/*
 * Checks the on-disk cache of synthesised clips: what it writes, when it renders again, which old
 * entries it removes and that exports do not depend on it. Each test works in its own temporary
 * folder, set as the device's cache path before ClipCache is reset. ResetForTests also stands for
 * a new process, because the cleanup of old entries happens once per process, at the first clip
 * that has to be rendered. The tests look at the files directly, since a clip read from the cache
 * and one newly rendered look nearly alike to the caller.
 */
using HeapHustle.Platform;
using HeapHustle.Sound;
using HeapHustle.Sound.Synth;
using HeapHustle.Tests.Foundation;

namespace HeapHustle.Tests.Audio;

public class ClipCacheTests : IDisposable
{
    /// <summary>
    /// A random name keeps test instances and parallel runs out of each other's folders.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "hh-clipcache-" + Guid.NewGuid().ToString("N"));

    public ClipCacheTests()
    {
        Directory.CreateDirectory(dir);
        Device.TemporaryCachePath = dir;
        ClipCache.ResetForTests();
    }

    public void Dispose()
    {
        Device.TemporaryCachePath = null!;
        // Failing to delete the folder must not fail a test that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_rendered_clip_is_kept_and_read_back_at_16_bit_and_a_damaged_file_is_rendered_again()
    {
        var first = ClipCache.Get(Sound.Audio.Coin, "Audio/SE");
        // The name is the clip's key followed by a suffix that can differ between builds, hence
        // the wildcard.
        var file = Assert.Single(Directory.GetFiles(ClipCache.Folder, "se_coin02-*.pcm"));

        var second = ClipCache.Get(Sound.Audio.Coin, "Audio/SE");
        Assert.Equal(first.SampleRate, second.SampleRate);
        Assert.Equal(first.Channels, second.Channels);
        Assert.Equal(first.Samples.Length, second.Samples.Length);
        // Samples come back rounded to 16 bits, where one step is 1/32767, so a difference of up
        // to one and a half steps is accepted.
        for (int i = 0; i < first.Samples.Length; i++) Assert.InRange(second.Samples[i] - first.Samples[i], -1.5f / 32767, 1.5f / 32767);

        // Cut short: the cache notices and renders the clip again, writing a whole file.
        var length = new FileInfo(file).Length;
        // Half the file is missing, so its length no longer fits the clip and it has to count as
        // damaged.
        using (var f = File.OpenWrite(file)) f.SetLength(length / 2);
        var third = ClipCache.Get(Sound.Audio.Coin, "Audio/SE");
        Assert.Equal(first.Samples.Length, third.Samples.Length);
        Assert.Equal(length, new FileInfo(file).Length);
    }

    [Fact]
    public void The_first_clip_rendered_drops_every_entry_that_is_not_this_builds_and_keeps_the_rest()
    {
        var current = ClipCache.Get(Sound.Audio.Click, "Audio/SE");
        var kept = Assert.Single(Directory.GetFiles(ClipCache.Folder, "se_click-*.pcm"));
        // An older synthesiser's entries for a clip still made and for one no longer made; a file that is no entry.
        var planted = new[] { "se_coin02-0123456789ABCDEF.pcm", "se_click-FEDCBA9876543210.pcm", "se_gone-00000000000000AA.pcm" }
            .Select(n => Path.Combine(ClipCache.Folder, n)).ToArray();
        foreach (var p in planted) File.WriteAllBytes(p, new byte[1 << 16]);
        var other = Path.Combine(ClipCache.Folder, "notes.txt");
        File.WriteAllText(other, "not ours");
        ClipCache.ResetForTests(); // a new process

        // A hit changes nothing; the first miss clears the folder of other builds' entries once.
        ClipCache.Get(Sound.Audio.Click, "Audio/SE");
        // The click is served from its file, so nothing is rendered and the cleanup has not run
        // yet. The coin below is the first miss and sets it off.
        Assert.All(planted, p => Assert.True(File.Exists(p)));
        ClipCache.Get(Sound.Audio.Coin, "Audio/SE");

        Assert.All(planted, p => Assert.False(File.Exists(p), p));
        Assert.True(File.Exists(kept));
        Assert.True(File.Exists(other));
        // Three files remain: the notes, the click entry of this build and the new coin entry. The
        // planted coin entry matched the same pattern, so it must be gone.
        Assert.Equal(new[] { "notes.txt", Path.GetFileName(kept) }.Concat(Directory.GetFiles(ClipCache.Folder, "se_coin02-*.pcm").Select(Path.GetFileName)).Order(),
            Directory.GetFiles(ClipCache.Folder).Select(Path.GetFileName).Order());
        Assert.Equal(current.Samples.Length, ClipCache.Get(Sound.Audio.Click, "Audio/SE").Samples.Length);
    }

    [SkippableFact]
    public void On_a_read_only_cache_the_old_entries_stay_and_the_clip_is_still_made()
    {
        // Mounting can be impossible on a machine; the returned reason then skips the test instead
        // of failing it.
        var why = FileTraps.TryMountTmpfs(ClipCache.Folder, 256);
        Skip.If(why != null, why);
        try
        {
            // Planted while the folder can still be written to, as the remount below ends that.
            var old = Path.Combine(ClipCache.Folder, "se_coin02-0123456789ABCDEF.pcm");
            File.WriteAllBytes(old, new byte[1024]);
            Assert.Null(FileTraps.TryRemountReadOnly(ClipCache.Folder));

            var clip = ClipCache.Get(Sound.Audio.Coin, "Audio/SE");

            Assert.True(clip.Samples.Length > 0);
            // Exactly the planted file: the failed cleanup removed nothing, and the failed write
            // left no partial entry behind.
            Assert.Equal([old], Directory.GetFiles(ClipCache.Folder));
        }
        finally { FileTraps.Unmount(ClipCache.Folder); }
    }

    [Fact]
    public void Exported_files_are_the_same_bytes_from_an_empty_cache_a_full_one_and_straight_from_the_synthesiser()
    {
        var cold = Path.Combine(dir, "cold"); var warm = Path.Combine(dir, "warm"); var direct = Path.Combine(dir, "direct");
        // The folder is new, so this export renders every clip and fills the cache that the second
        // export reads from.
        Assert.Equal(0, GameAudio.Export(cold));
        var entries = Directory.GetFiles(ClipCache.Folder, "*.pcm").Length;
        // One entry for each sound and each piece of music, so the warm export below has a stored
        // copy of every clip.
        Assert.Equal(ClipFactory.SoundNames.Count + ClipFactory.MusicNames.Count, entries);
        Assert.Equal(0, GameAudio.Export(warm));
        ClipFactory.ExportAll(direct);

        foreach (var file in Directory.GetFiles(direct).Select(Path.GetFileName))
        {
            var expected = File.ReadAllBytes(Path.Combine(direct, file!));
            // Whole files are compared byte for byte, and the file name is the failure message, so
            // a mismatch names its clip.
            Assert.True(expected.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(cold, file!))), file);
            Assert.True(expected.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(warm, file!))), file);
        }
        // The loop only visits names found in the direct export; this count would catch extra
        // files in the cold one.
        Assert.Equal(entries, Directory.GetFiles(cold).Length);
    }
}
