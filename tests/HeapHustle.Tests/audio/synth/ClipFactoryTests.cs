/*
 * Builds the game's sound and music clips through ClipFactory and checks name, format, level,
 * length, loop seam, repeatability and WAV export. Tests that only measure a clip take it from the
 * shared BuiltClips fixture, which keeps the first build of each name. Tests that compare two
 * builds call ClipFactory directly, because a cached clip would only be compared with itself. The
 * cue table drives both the check of the factory's name lists and the per-clip checks, so a new
 * cue must be entered there with its music flag.
 */
using HeapHustle.Sound.Synth;

namespace HeapHustle.Tests.Audio.Synth;

/// <summary>Builds each clip once for the whole class: the music takes a moment.</summary>
public sealed class BuiltClips
{
    /// <summary>
    /// Finished clips by asset name, filled on first request; access goes through the lock in Get.
    /// </summary>
    readonly Dictionary<string, ClipData> clips = new();

    public ClipData Get(string name)
    {
        // The lock is held through the build, so a second caller for the same name waits and gets
        // the same instance instead of rendering again.
        lock (clips)
        {
            // The entry is stored only after Build returns, so a build that throws leaves nothing
            // cached and the next call tries again.
            if (!clips.TryGetValue(name, out var clip)) clips[name] = clip = ClipFactory.Build(name);
            return clip;
        }
    }
}

/// <summary>
/// xUnit makes a new instance of this class for each test case but passes the same fixture to them
/// all, which is what lets the built clips outlive one test.
/// </summary>
public class ClipFactoryTests(BuiltClips built) : IClassFixture<BuiltClips>
{
    // Every cue the game plays, by asset name, and whether it is music.
    public static TheoryData<string, bool> Cues => new()
    {
        { "se_click", false }, { "se_cancel", false }, { "se_pop02", false }, { "se_pop01", false },
        { "se_countup", false }, { "jingle_success02", false }, { "se_pop03", false }, { "se_hit_leather", false },
        { "se_coin02", false }, { "se_splash1", false }, { "se_splash2", false }, { "se_splash3", false },
        { "se_firework", false }, { "jingle_outofink", false }, { "jingle_gameclear", false }, { "jingle_win1", false },
        { "CGMMainFull", true }, { "CGMMapNoIntro", true },
    };

    /// <summary>
    /// -1 dBFS as a linear amplitude: 10^(-1/20) is about 0.891.
    /// </summary>
    static readonly float HeadroomPeak = (float)Math.Pow(10, -1 / 20.0);

    [Fact]
    public void Recipe_folders_hold_exactly_the_cue_table()
    {
        // The comparison is by sequence, so the factory's lists must also be in ordinal order; a
        // missing recipe, an extra one or a wrong music flag fails here.
        var sounds = Cues.Where(c => !(bool)c[1]).Select(c => (string)c[0]).OrderBy(n => n, StringComparer.Ordinal);
        var music = Cues.Where(c => (bool)c[1]).Select(c => (string)c[0]).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(sounds, ClipFactory.SoundNames);
        Assert.Equal(music, ClipFactory.MusicNames);
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_cue_builds_audible_with_headroom_and_a_sane_length(string name, bool music)
    {
        var clip = built.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(music ? 2 : 1, clip.Channels);
        Assert.Equal(music, clip.Loop);
        Assert.Equal(0, clip.Samples.Length % clip.Channels);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        Assert.True(ClipMetrics.Peak(clip) <= HeadroomPeak, $"peak {ClipMetrics.Peak(clip)} above -1 dBFS");
        Assert.True(ClipMetrics.Rms(clip) > 0.01, $"RMS {ClipMetrics.Rms(clip)} is nearly silent");
        // The sound range also covers the jingles, so its upper bound is far looser than the 0.06
        // s allowed to the rapid-fire cues.
        if (music) Assert.True(clip.Seconds >= 40, $"{clip.Seconds} s");
        else Assert.InRange(clip.Seconds, 0.02, 4.0);
    }

    [Theory]
    [InlineData("se_pop03")]
    [InlineData("se_click")]
    public void Rapid_fire_cues_are_short_and_quieter_than_a_hit(string name)
    {
        var clip = built.Get(name);
        Assert.True(clip.Seconds <= 0.06, $"{name} lasts {clip.Seconds} s");
        Assert.True(ClipMetrics.Peak(clip) < ClipMetrics.Peak(built.Get("se_hit_leather")));
    }

    [Fact]
    public void Splashes_rise_in_weight()
    {
        var s = new[] { "se_splash1", "se_splash2", "se_splash3" }.Select(built.Get).ToArray();
        for (int i = 1; i < s.Length; i++)
        {
            Assert.True(s[i].Seconds > s[i - 1].Seconds, $"{s[i].Name} not longer than {s[i - 1].Name}");
            Assert.True(ClipMetrics.Peak(s[i]) > ClipMetrics.Peak(s[i - 1]), $"{s[i].Name} not louder than {s[i - 1].Name}");
        }
    }

    [Theory]
    [InlineData("CGMMainFull")]
    [InlineData("CGMMapNoIntro")]
    public void Music_loops_without_a_click(string name)
    {
        var clip = built.Get(name);
        int last = clip.Frames - 1;
        for (int c = 0; c < clip.Channels; c++)
        {
            // On looping, the last frame is followed by frame 0, so this is the step heard at the
            // seam. It is measured within one channel, since neighbouring samples in a stereo clip
            // belong to different channels.
            double jump = Math.Abs(clip.Samples[c] - clip.Samples[last * clip.Channels + c]);
            // The limit comes from the track itself: the seam may step no further than 99% of its
            // ordinary sample-to-sample steps do.
            double typical = ClipMetrics.StepPercentile(clip, c, 0.99);
            Assert.True(jump <= typical, $"channel {c}: seam jump {jump:F4} above the 99th percentile step {typical:F4}");
        }
    }

    /// <summary>
    /// The loop starts on a downbeat, so its first 50 ms are louder than its last 50 ms just as at every
    /// bar line. What must hold: the end sounds like the end of any bar (no fade, no gap) and the start like
    /// the start of any bar (no swell, no pile-up of wrapped tails).
    /// </summary>
    [Theory]
    [InlineData("CGMMainFull")]
    [InlineData("CGMMapNoIntro")]
    public void Music_is_as_loud_at_the_seam_as_at_any_bar_line(string name)
    {
        var clip = built.Get(name);
        var recipe = ClipFactory.LoadMusic(name);
        int window = clip.SampleRate / 20; // 50 ms
        // Kept as a fraction and rounded only per bar line, so the error does not add up along the
        // track. At 120 BPM and 4 beats a bar is 44100 * 60 / 120 * 4 = 88200 frames.
        double barFrames = clip.SampleRate * 60.0 / recipe.Tempo * recipe.BeatsPerBar;
        int bars = (int)Math.Round(clip.Frames / barFrames);
        var lines = Enumerable.Range(1, bars - 1).Select(b => (int)Math.Round(b * barFrames)).ToArray();

        for (int c = 0; c < clip.Channels; c++)
        {
            // Takes the upper middle value when the count is even. A median keeps a few unusually
            // loud or quiet bars from moving the reference; it needs at least one interior line,
            // so a track of two bars or more.
            double Median(IEnumerable<double> v) { var a = v.OrderBy(x => x).ToArray(); return a[a.Length / 2]; }
            double before = Median(lines.Select(f => ClipMetrics.Rms(clip, c, f - window, window)));
            double after = Median(lines.Select(f => ClipMetrics.Rms(clip, c, f, window)));
            double tail = ClipMetrics.Rms(clip, c, clip.Frames - window, window);
            double head = ClipMetrics.Rms(clip, c, 0, window);
            // Within 4 dB either way means an RMS ratio between about 0.63 and 1.58.
            Assert.InRange(ClipMetrics.Db(tail / before), -4.0, 4.0);
            Assert.InRange(ClipMetrics.Db(head / after), -4.0, 4.0);
        }
    }

    [Fact]
    public void Builds_are_deterministic()
    {
        var a = ClipFactory.Build("se_splash3");
        var b = ClipFactory.Build("se_splash3");
        Assert.Equal(a.Samples, b.Samples);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_track_is_the_same_samples_on_one_core_as_on_many(int cores)
    {
        // Notes render in parallel batches but are summed in score order, so the mix does not depend on the cores.
        var name = ClipFactory.MusicNames[^1];
        // Zero selects the plain parallel build; another number goes to the overload that takes a
        // core count.
        var many = cores == 0 ? ClipFactory.Build(name, parallel: true) : ClipFactory.Build(name, cores);
        var one = ClipFactory.Build(name, parallel: false);
        Assert.Equal(one.Samples, many.Samples);
    }

    [Fact]
    public void Draw_variants_differ_in_pitch_but_repeat_from_build_to_build()
    {
        var first = ClipFactory.BuildVariants("se_pop03");
        var again = ClipFactory.BuildVariants("se_pop03");

        Assert.True(first.Count > 1);
        // Variant 0 is the plain clip, sample for sample; the later ones must each differ from it.
        Assert.Equal(built.Get("se_pop03").Samples, first[0].Samples);
        for (int i = 0; i < first.Count; i++) Assert.Equal(first[i].Samples, again[i].Samples);
        Assert.Equal(first.Count, first.Select(v => v.Name).Distinct().Count());
        for (int i = 1; i < first.Count; i++) Assert.NotEqual(first[0].Samples, first[i].Samples);
        Assert.All(first, v => Assert.True(ClipMetrics.Peak(v) <= HeadroomPeak));
    }

    [Fact]
    public void Unknown_or_path_like_names_are_refused()
    {
        // A well-formed name with no recipe and a name containing a path are told apart by
        // exception type, so a folder cannot be reached through a clip name.
        Assert.Throws<KeyNotFoundException>(() => ClipFactory.Build("se_nothing"));
        Assert.Throws<ArgumentException>(() => ClipFactory.BuildVariants("../BGM/CGMMainFull"));
    }

    [Fact]
    public void ExportAll_writes_one_wav_per_clip_named_after_the_asset()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hh-audio-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = ClipFactory.ExportAll(dir);
            var names = files.Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal);
            var expected = ClipFactory.SoundNames.Concat(ClipFactory.MusicNames).Select(n => n + ".wav").OrderBy(n => n, StringComparer.Ordinal);
            Assert.Equal(expected, names);
            // A WAV header alone takes 44 bytes, so a longer file holds sample data too.
            Assert.All(files, f => Assert.True(new FileInfo(f).Length > 44));
        }
        finally
        {
            // The export may throw before the folder exists, and deleting a missing folder would
            // then hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
