using System.Security.Cryptography;
using HeapHustle.Platform;
using HeapHustle.Sound.Synth;

namespace HeapHustle.Sound;

/// <summary>
/// Rendered clips kept in the cache folder, so only the first start synthesises them. A clip is keyed by its recipe
/// and by a hash of the synthesiser's source files taken at build time, so a changed recipe or synthesiser renders
/// again while a new build of anything else reuses the clips; a damaged file (the cache file's check value, then
/// the header) is rendered again too. Samples are stored as 16-bit, the resolution a WAV export has anyway.
/// </summary>
public static class ClipCache
{
    const uint Magic = 0x50434848; // "HHCP"
    const long MaxBytes = 64L << 20; // the longest music clip is a few MiB
    static readonly string BuildKey = SynthesiserKey();

    static string SynthesiserKey()
    {
        var assembly = typeof(ClipFactory).Assembly;
        foreach (var a in assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false))
            if (a is System.Reflection.AssemblyMetadataAttribute { Key: "SynthesiserHash", Value: { Length: > 0 } hash }) return hash;
        return assembly.ManifestModule.ModuleVersionId.ToString("N"); // built without the hash: per build, as safe as it gets
    }

    public static string Folder => Path.Combine(Device.TemporaryCachePath, "audio");

    public static ClipData Get(string name, string folder)
    {
        var recipe = Path.Combine(Device.AssetsPath, folder, name + ".json");
        string? path = null;
        try
        {
            var key = Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(BuildKey + File.ReadAllText(recipe))))[..16];
            path = Path.Combine(Folder, $"{name}-{key}.pcm");
            if (TryRead(path, name) is { } cached) return cached;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { path = null; }
        var clip = ClipFactory.Build(name);
        if (path != null) TryWrite(path, clip);
        return clip;
    }

    static ClipData? TryRead(string path, string name)
    {
        if (CacheFile.Read(path, MaxBytes) is not { } entry) return null;
        try
        {
            using var r = new BinaryReader(new MemoryStream(entry));
            if (r.ReadUInt32() != Magic) return null;
            int rate = r.ReadInt32(), channels = r.ReadInt32(), count = r.ReadInt32();
            bool loop = r.ReadBoolean();
            if (rate <= 0 || channels is < 1 or > 2 || count < 0 || count * 2L != r.BaseStream.Length - r.BaseStream.Position) return null;
            var bytes = r.ReadBytes(count * 2);
            var samples = new float[count];
            for (int i = 0; i < count; i++) samples[i] = BitConverter.ToInt16(bytes, i * 2) / 32767f;
            return new ClipData(name, rate, channels, samples, loop);
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or UnauthorizedAccessException) { return null; }
    }

    static void TryWrite(string path, ClipData clip)
    {
        try
        {
            var buffer = new MemoryStream();
            using (var w = new BinaryWriter(buffer, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                w.Write(Magic);
                w.Write(clip.SampleRate);
                w.Write(clip.Channels);
                w.Write(clip.Samples.Length);
                w.Write(clip.Loop);
                var bytes = new byte[clip.Samples.Length * 2];
                for (int i = 0; i < clip.Samples.Length; i++)
                    BitConverter.TryWriteBytes(bytes.AsSpan(i * 2), (short)Math.Clamp(MathF.Round(clip.Samples[i] * 32767f), -32767, 32767));
                w.Write(bytes);
            }
            CacheFile.Write(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"[Audio] cannot keep the rendered clip {clip.Name}: {e.Message}");
        }
    }
}
