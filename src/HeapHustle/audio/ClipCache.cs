using System.Buffers.Binary;
using System.Security.Cryptography;
using HeapHustle.Platform;
using HeapHustle.Sound.Synth;

namespace HeapHustle.Sound;

/// <summary>
/// Rendered clips kept in the cache folder, so only the first start synthesises them. A clip is keyed by its recipe
/// and by a hash of the synthesiser's source files taken at build time, so a changed recipe or synthesiser renders
/// again while a new build of anything else reuses the clips; a damaged file (the cache file's check value, then
/// the header) is rendered again too. Samples are stored as 16-bit, the resolution a WAV export has anyway.
/// The first clip a process has to render also clears out every entry that is not one of this build's clips (an
/// older synthesiser's or recipe's, or a clip no longer made), so the folder holds one set and never grows.
/// </summary>
public static class ClipCache
{
    const uint Magic = 0x50434848; // "HHCP"
    const int HeaderBytes = 17;
    const long MaxBytes = 64L << 20; // the longest music clip is a few MiB
    const string Extension = ".pcm";
    static readonly string BuildKey = SynthesiserKey();
    static int pruned;

    static string SynthesiserKey()
    {
        var assembly = typeof(ClipFactory).Assembly;
        foreach (var a in assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false))
            if (a is System.Reflection.AssemblyMetadataAttribute { Key: "SynthesiserHash", Value: { Length: > 0 } hash }) return hash;
        return assembly.ManifestModule.ModuleVersionId.ToString("N"); // built without the hash: per build, as safe as it gets
    }

    public static string Folder => Path.Combine(Device.TemporaryCachePath, "audio");

    /// <summary>The file name of this build's entry for a clip.</summary>
    static string EntryName(string name, string folder)
    {
        var recipe = Path.Combine(Device.AssetsPath, folder, name + ".json");
        var key = Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(BuildKey + File.ReadAllText(recipe))))[..16];
        return $"{name}-{key}{Extension}";
    }

    /// <param name="cores">How many cores a music track may spread its notes over (0: every one).</param>
    public static ClipData Get(string name, string folder, int cores = 0)
    {
        string? path = null;
        try
        {
            path = Path.Combine(Folder, EntryName(name, folder));
            if (TryRead(path, name) is { } cached) return cached;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { path = null; }
        var clip = ClipFactory.Build(name, cores > 0 ? cores : Environment.ProcessorCount);
        if (path != null)
        {
            if (Interlocked.Exchange(ref pruned, 1) == 0) Prune();
            TryWrite(path, clip);
        }
        return clip;
    }

    /// <summary>Deletes the entries that are not this build's; returns how many.</summary>
    internal static int Prune()
    {
        try
        {
            if (!Directory.Exists(Folder)) return 0;
            var keep = new HashSet<string>(StringComparer.Ordinal);
            foreach (var n in ClipFactory.SoundNames) keep.Add(EntryName(n, "Audio/" + ClipFactory.SoundFolder));
            foreach (var n in ClipFactory.MusicNames) keep.Add(EntryName(n, "Audio/" + ClipFactory.MusicFolder));
            int removed = 0;
            foreach (var file in Directory.EnumerateFiles(Folder))
            {
                var entry = Path.GetFileName(file);
                if (!entry.EndsWith(Extension, StringComparison.Ordinal) || keep.Contains(entry)) continue;
                try { File.Delete(file); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            if (removed > 0) Log.Info($"[Audio] dropped {removed} rendered clips of other builds");
            return removed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"[Audio] cannot clear old rendered clips: {e.Message}");
            return 0;
        }
    }

    internal static void ResetForTests() => pruned = 0;

    static ClipData? TryRead(string path, string name)
    {
        if (CacheFile.Read(path, MaxBytes) is not { } entry || entry.Length < HeaderBytes) return null;
        var e = entry.AsSpan();
        if (BinaryPrimitives.ReadUInt32LittleEndian(e) != Magic) return null;
        int rate = BinaryPrimitives.ReadInt32LittleEndian(e[4..]), channels = BinaryPrimitives.ReadInt32LittleEndian(e[8..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
        bool loop = e[16] != 0;
        if (rate <= 0 || channels is < 1 or > 2 || count < 0 || count * 2L != e.Length - HeaderBytes) return null;
        var data = e[HeaderBytes..];
        var samples = new float[count];
        for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32767f;
        return new ClipData(name, rate, channels, samples, loop);
    }

    static void TryWrite(string path, ClipData clip)
    {
        try
        {
            var bytes = new byte[HeaderBytes + clip.Samples.Length * 2];
            var b = bytes.AsSpan();
            BinaryPrimitives.WriteUInt32LittleEndian(b, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(b[4..], clip.SampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(b[8..], clip.Channels);
            BinaryPrimitives.WriteInt32LittleEndian(b[12..], clip.Samples.Length);
            b[16] = clip.Loop ? (byte)1 : (byte)0;
            var data = b[HeaderBytes..];
            for (int i = 0; i < clip.Samples.Length; i++)
                BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)Math.Clamp(MathF.Round(clip.Samples[i] * 32767f), -32767, 32767));
            CacheFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"[Audio] cannot keep the rendered clip {clip.Name}: {e.Message}");
        }
    }
}
