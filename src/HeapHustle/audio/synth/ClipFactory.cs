using System.Text.Json;
using HeapHustle.Platform;

namespace HeapHustle.Sound.Synth;

/// <summary>
/// Builds every clip of the game from its recipe under assets/Audio: sound effects from "Audio/SE",
/// music from "Audio/BGM", each named after its recipe file.
/// </summary>
public static class ClipFactory
{
    public const string SoundFolder = "SE";
    public const string MusicFolder = "BGM";

    static string Root => Path.Combine(Device.AssetsPath, "Audio");

    static readonly Lazy<IReadOnlyList<string>> soundNames = new(() => List(SoundFolder));
    static readonly Lazy<IReadOnlyList<string>> musicNames = new(() => List(MusicFolder));

    /// <summary>Asset names of the sound effects, sorted.</summary>
    public static IReadOnlyList<string> SoundNames => soundNames.Value;

    /// <summary>Asset names of the music tracks, sorted.</summary>
    public static IReadOnlyList<string> MusicNames => musicNames.Value;

    static IReadOnlyList<string> List(string folder)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*.json")
            .Select(p => Path.GetFileNameWithoutExtension(p))
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToArray();
    }

    public static bool IsMusic(string name) => MusicNames.Contains(name);

    /// <summary>Renders the clip with this asset name (a sound or a music track).</summary>
    public static ClipData Build(string name) => Build(name, parallel: true);

    /// <param name="parallel">Whether a music track may spread its voices over several cores.</param>
    public static ClipData Build(string name, bool parallel) => Build(name, parallel ? Environment.ProcessorCount : 1);

    /// <param name="cores">How many cores a music track may spread its voices over.</param>
    public static ClipData Build(string name, int cores)
    {
        if (IsMusic(name)) return MusicRenderer.Render(name, LoadMusic(name), cores);
        if (SoundNames.Contains(name)) return SoundRenderer.Render(name, LoadSound(name));
        throw new KeyNotFoundException($"no audio recipe named '{name}'");
    }

    /// <summary>Sample rate, channels and interleaved samples a music track will have, without rendering it.</summary>
    public static (int SampleRate, int Channels, int Samples) MusicShape(string name) =>
        (MusicRenderer.SampleRate, 2, MusicRenderer.LoopFrames(LoadMusic(name)) * 2);

    /// <summary>Sample rate and channels every sound has.</summary>
    public static (int SampleRate, int Channels) SoundShape => (SoundRenderer.SampleRate, 1);

    /// <summary>
    /// The sound and its pitch variants (the recipe's "variants"): the same sound nudged up and down a
    /// little, the same on every build, for cues that repeat quickly. The first is the plain sound.
    /// </summary>
    public static IReadOnlyList<ClipData> BuildVariants(string name)
    {
        var recipe = LoadSound(name);
        var v = recipe.Variants;
        if (v == null || v.Count <= 1) return new[] { SoundRenderer.Render(name, recipe) };
        var list = new ClipData[v.Count];
        Parallel.For(0, v.Count, i =>
        {
            // Spread evenly across -cents … +cents with the plain sound first.
            float c = i == 0 ? 0 : v.Cents * (i % 2 == 1 ? 1 : -1) * ((i + 1) / 2) / (float)Math.Ceiling((v.Count - 1) / 2.0);
            list[i] = SoundRenderer.Render(i == 0 ? name : $"{name}#{i}", recipe, c, (ulong)i);
        });
        return list;
    }

    /// <summary>Every clip, rendered in parallel, music first in the result.</summary>
    public static IReadOnlyList<ClipData> BuildAll() => BuildAll(parallel: true);

    /// <param name="parallel">False renders everything on the calling thread alone.</param>
    internal static IReadOnlyList<ClipData> BuildAll(bool parallel)
    {
        var names = MusicNames.Concat(SoundNames).ToArray();
        var clips = new ClipData[names.Length];
        if (parallel) Parallel.For(0, names.Length, i => clips[i] = Build(names[i], true));
        else for (int i = 0; i < names.Length; i++) clips[i] = Build(names[i], false);
        return clips;
    }

    /// <summary>Writes every clip as "name.wav" into <paramref name="dir"/>; returns the files written.</summary>
    /// <param name="clip">Where a clip comes from (a cache of rendered clips); rendered here when not given.</param>
    public static IReadOnlyList<string> ExportAll(string dir, Func<string, ClipData>? clip = null)
    {
        Directory.CreateDirectory(dir);
        var names = MusicNames.Concat(SoundNames).ToArray();
        var files = new string[names.Length];
        Parallel.For(0, names.Length, i =>
        {
            files[i] = Path.Combine(dir, names[i] + ".wav");
            WavWriter.Write(files[i], clip?.Invoke(names[i]) ?? Build(names[i]));
        });
        return files;
    }

    internal static SoundRecipe LoadSound(string name) => Load<SoundRecipe>(SoundFolder, name);

    internal static MusicRecipe LoadMusic(string name) => Load<MusicRecipe>(MusicFolder, name);

    static T Load<T>(string folder, string name)
    {
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains(".."))
            throw new ArgumentException($"bad clip name '{name}'", nameof(name));
        var path = Path.Combine(Root, folder, name + ".json");
        using var fs = File.OpenRead(path);
        return JsonSerializer.Deserialize<T>(fs, RecipeJson.Options)
               ?? throw new FormatException($"empty audio recipe '{path}'");
    }
}
