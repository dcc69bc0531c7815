/*
 * Times clip synthesis through ClipFactory: the whole set on one core and in parallel, the title
 * music alone, and the sound effects alone. Each method returns a count or a length taken from the
 * built clips, so the work can't be dropped as unused.
 */
using BenchmarkDotNet.Attributes;
using HeapHustle.Sound.Synth;

namespace HeapHustle.Bench.Audio;

/// <summary>Start-up cost of synthesising every clip: the goal is well under 1.5 s.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 6)]
public class ClipFactoryBench
{
    [Benchmark(Baseline = true, Description = "all clips, one core")]
    public int AllOneCore() => ClipFactory.BuildAll(parallel: false).Count;

    [Benchmark(Description = "all clips, parallel")]
    public int AllParallel() => ClipFactory.BuildAll(parallel: true).Count;

    [Benchmark(Description = "title music, one core")]
    public int TitleOneCore() => ClipFactory.Build("CGMMainFull", parallel: false).Samples.Length;

    [Benchmark(Description = "all sound effects, one core")]
    public int SoundsOneCore() => ClipFactory.SoundNames.Sum(n => ClipFactory.Build(n, parallel: false).Samples.Length);
}
