using HeapHustle.Platform;
using HeapHustle.Sound.Synth;

namespace HeapHustle.Sound;

/// <summary>Wires the synthesised clips into the engine's clip folders, and writes them out as WAV files.</summary>
public static class GameAudio
{
    public static void InstallLoader() => AudioClips.Loader = Load;

    static IReadOnlyList<AudioClip> Load(string folder)
    {
        var (names, sub) = folder switch
        {
            "Audio/BGM" => (ClipFactory.MusicNames, "Audio/BGM"),
            "Audio/SE" => (ClipFactory.SoundNames, "Audio/SE"),
            _ => ((IReadOnlyList<string>)Array.Empty<string>(), ""),
        };
        var clips = new AudioClip[names.Count];
        if (sub == "Audio/BGM" && Application.IsHeadless)
        {
            // Headless there is no speaker to play music, only its clock, which needs the loop's length alone; the
            // samples are made (or read from the cache) if something asks for them.
            for (int i = 0; i < names.Count; i++)
            {
                var name = names[i];
                var (rate, channels, count) = ClipFactory.MusicShape(name);
                clips[i] = new AudioClip(name, rate, channels, count, () => ClipCache.Get(name, sub).Samples);
            }
            return clips;
        }
        Parallel.For(0, names.Count, i =>
        {
            var data = ClipCache.Get(names[i], sub);
            clips[i] = new AudioClip(data.Name, data.SampleRate, data.Channels, data.Samples);
        });
        return clips;
    }

    public static int Export(string dir)
    {
        try
        {
            ClipFactory.ExportAll(dir);
            Console.Out.WriteLine($"wrote {ClipFactory.SoundNames.Count + ClipFactory.MusicNames.Count} clips to {dir}");
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"HeapHustle: cannot export audio to \"{dir}\": {e.Message}");
            return 1;
        }
    }
}
