using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Rendering;

/// <summary>
/// The window's first frame gathers its art and labels in a pass that draws nothing and has workers rasterise
/// them side by side: every raster must be the one a single thread makes, and the frame drawn after it the same.
/// </summary>
public sealed class GatheredRasterTests : IDisposable
{
    readonly Runtime runtime = new();
    public void Dispose() => runtime.Shutdown();

    static IEnumerable<string> ArtFiles() =>
        Directory.GetFiles(Device.AssetsPath, "*.svg", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal);

    [Fact]
    public void All_the_game_art_rasterised_on_workers_at_once_is_bit_identical_to_one_after_another()
    {
        var files = ArtFiles().ToList();
        Assert.True(files.Count > 50, $"only {files.Count} pictures under {Device.AssetsPath}");
        // Fresh sprites each way, so the SVG documents are decoded on the workers too; two scales, as a screen asks.
        var scales = new[] { 0.5f, 1f };
        RasterImage?[] Make(bool parallel)
        {
            var sprites = files.Select(f => Sprite.FromSvgFile(Path.GetFileNameWithoutExtension(f), f)).ToList();
            Assert.All(sprites, Assert.NotNull);
            var jobs = sprites.SelectMany(s => scales.Select(k => (sprite: s!, scale: k))).ToList();
            var made = new RasterImage?[jobs.Count];
            if (!parallel) for (int i = 0; i < jobs.Count; i++) made[i] = jobs[i].sprite.Rasterize(jobs[i].scale);
            else
            {
                // One task per sprite (its decoded art is its own), every sprite at the same time.
                var tasks = sprites.Select((s, n) => Task.Run(() =>
                {
                    for (int k = 0; k < scales.Length; k++) made[n * scales.Length + k] = s!.Rasterize(scales[k]);
                })).ToArray();
                Task.WaitAll(tasks);
            }
            return made;
        }
        var serial = Make(parallel: false);
        var parallel = Make(parallel: true);
        for (int i = 0; i < serial.Length; i++)
        {
            var name = files[i / scales.Length];
            Assert.True(serial[i].HasValue, $"{name} did not rasterise");
            var (a, b) = (serial[i]!.Value, parallel[i]!.Value);
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            Assert.True(a.Pixels.AsSpan().SequenceEqual(b.Pixels), $"{name} at {scales[i % scales.Length]} differs on a worker");
        }
    }

    /// <summary>A back end that gathers as the window's does: rasters started on workers while a pass draws nothing.</summary>
    sealed class GatheringBackend : IRenderBackend, IGatheringBackend
    {
        // Labels are pixel sprites of each painter's own: they are told apart by size.
        public readonly List<(Vector2 first, int indices, string? texture, float scale)> Draws = new();
        public readonly Dictionary<Sprite, Task<RasterImage?>> Gathered = new(ReferenceEqualityComparer.Instance);
        public int Frames, GatheringFrames;
        bool gathering;
        public bool DrawsPixels => true;
        public float FringeWidth => 1;
        public void BeginGathering() => gathering = true;
        public int EndGathering() { gathering = false; Task.WaitAll(Gathered.Values.ToArray()); return Gathered.Count; }
        public void BeginFrame(Vector2 screenSize, Color clear) { if (gathering) GatheringFrames++; else { Frames++; Draws.Clear(); } }
        public void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Sprite? texture, float rasterScale, bool repeat)
        {
            if (gathering)
            {
                if (texture is { IsVector: true } s && !Gathered.ContainsKey(s)) Gathered[s] = Task.Run(() => s.Rasterize(rasterScale));
                return;
            }
            Draws.Add((vertices[indices[0]].Position, indices.Length, texture is { IsVector: false } ? $"pixels {texture.PixelSize}" : texture?.Path, rasterScale));
        }
        public void PushClip(float x, float y, float width, float height) { }
        public void PopClip() { }
        public void EndFrame() { }
    }

    static readonly Sprite Art = Sprite.FromSvgText("art", "<svg xmlns='http://www.w3.org/2000/svg' width='80' height='60'><circle cx='40' cy='30' r='25' fill='teal'/></svg>");

    void Build()
    {
        new GameObject("camera").AddComponent<Camera>();
        var sprite = new GameObject("art").AddComponent<SpriteRenderer>();
        sprite.Sprite = Art;
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var label = new GameObject("label", canvas.Transform).AddComponent<UiText>();
        label.Rect.SizeDelta = new Vector2(400, 80);
        label.Text = "Gathered on a worker";
        label.Style = label.Style with { FontSize = 40 };
    }

    [Fact]
    public void The_gathering_pass_draws_nothing_and_the_frame_after_it_draws_what_a_plain_frame_does()
    {
        runtime.ScreenSize = new Vector2(540, 960);
        var gatheredBackend = new GatheringBackend();
        Build();
        var gathered = new SceneRenderer(gatheredBackend) { GatherNextDraw = true };
        var plainBackend = new GatheringBackend();
        var plain = new SceneRenderer(plainBackend);
        runtime.Draw = r => { gathered.Draw(r); plain.Draw(r); };
        runtime.Frame(1f / 60, default);

        Assert.Equal((1, 1), (gatheredBackend.GatheringFrames, gatheredBackend.Frames));
        Assert.Same(Art, Assert.Single(gatheredBackend.Gathered.Keys));
        Assert.Equal(plainBackend.Draws, gatheredBackend.Draws);
        Assert.Contains(gatheredBackend.Draws, d => d.texture == "art");
        Assert.Contains(gatheredBackend.Draws, d => d.texture?.StartsWith("pixels") == true);
        // Only the first draw gathers.
        runtime.Frame(1f / 60, default);
        Assert.Equal((1, 2), (gatheredBackend.GatheringFrames, gatheredBackend.Frames));
        Assert.Equal(plainBackend.Draws, gatheredBackend.Draws);
    }
}
