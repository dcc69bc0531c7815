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
        if (Application.IsHeadless)
        {
            // Headless there is no speaker, so nothing reads a clip's samples: they are made (or read from the cache)
            // only if something asks. The music's clock needs each track's length, known from its score alone.
            for (int i = 0; i < names.Count; i++)
            {
                var name = names[i];
                Func<float[]> make = () => ClipCache.Get(name, sub).Samples;
                if (sub == "Audio/BGM")
                {
                    var (rate, channels, count) = ClipFactory.MusicShape(name);
                    clips[i] = new AudioClip(name, rate, channels, count, make);
                }
                else clips[i] = new AudioClip(name, ClipFactory.SoundShape.SampleRate, ClipFactory.SoundShape.Channels, make);
            }
            return clips;
        }
        // In a window the music is made on a worker once the first frame is out; a quarter of the cores a track leaves
        // the rest to the frames and the software renderer (each track over every core starved them).
        int cores = sub == "Audio/BGM" ? Math.Max(1, Environment.ProcessorCount / 4) : 0;
        Parallel.For(0, names.Count, i =>
        {
            var data = ClipCache.Get(names[i], sub, cores);
            clips[i] = new AudioClip(data.Name, data.SampleRate, data.Channels, data.Samples);
        });
        return clips;
    }

    public static int Export(string dir)
    {
        try
        {
            // Through the cache: its 16-bit samples are what a WAV file holds, so the files are the same either way.
            ClipFactory.ExportAll(dir, name => ClipCache.Get(name, "Audio/" + (ClipFactory.IsMusic(name) ? ClipFactory.MusicFolder : ClipFactory.SoundFolder)));
            Console.Out.WriteLine($"wrote {ClipFactory.SoundNames.Count + ClipFactory.MusicNames.Count} clips to {dir}");
            return 0;
        }
        catch (Exception e)
        {
            if (e is AggregateException all) e = all.Flatten().InnerExceptions[0]; // the clips are written in parallel
            Console.Error.WriteLine($"HeapHustle: cannot export audio to \"{dir}\": {e.Message}");
            return 1;
        }
    }
}
