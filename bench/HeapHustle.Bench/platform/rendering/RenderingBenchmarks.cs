/*
 * Times two parts of drawing: turning a stroke into a mesh, and one SceneRenderer pass over a
 * mixed scene. Setup fills one Runtime with a camera, the stroke and 100 objects of four renderer
 * kinds, then runs a frame before any pass is drawn. The two draw benchmarks share that scene and
 * differ only in the back end, so the gap between their times is what a back end that takes
 * triangles adds.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using HeapHustle.Platform;

namespace HeapHustle.Bench.Platform.Rendering;

/// <summary>Baking a full stroke, and one draw pass of a busy scene.</summary>
[MemoryDiagnoser]
public class RenderingBenchmarks
{
    Runtime runtime = null!;
    LineRenderer line = null!;
    Mesh mesh = null!;
    SceneRenderer nullPass = null!, geometryPass = null!;
    bool flip;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        new GameObject("Camera").AddComponent<Camera>();
        line = new GameObject("Stroke").AddComponent<LineRenderer>();
        line.Width = 0.3f;
        // A 51-point stroke as a finger draws it: steps of about one pen width, wandering.
        var p = Vector2.Zero;
        // Each point is added before p moves, so the stroke starts at the origin and has 50
        // segments of length 0.15. The heading swings within 1.8 radians either side of the x
        // axis, so the line can double back on itself.
        for (int i = 0; i < 51; i++)
        {
            line.AddPosition(new Vector3(p, 0));
            float heading = MathF.Sin(i * 0.7f) * 1.8f;
            p += new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * 0.15f;
        }
        mesh = new Mesh();

        var sprite = Sprite.FromSvgText("box", "<svg xmlns='http://www.w3.org/2000/svg' width='60' height='60'><rect width='60' height='60'/></svg>");
        // Makes a 10 by 10 grid, with the kind cycling every four objects and the sorting layer
        // every three. For example, i = 37 stands at (2, -2), is a line (37 % 4 = 1) and gets
        // layer 10 (37 % 3 = 1).
        for (int i = 0; i < 100; i++)
        {
            var o = new GameObject("d" + i);
            o.Transform.Position = new Vector3(i % 10 - 5, i / 10 - 5, 0);
            switch (i % 4)
            {
                case 0: o.AddComponent<SpriteRenderer>().Sprite = sprite; break;
                case 1:
                    var l = o.AddComponent<LineRenderer>();
                    l.AddPosition(Vector3.Zero); l.AddPosition(new Vector3(0.5f, 0.3f, 0)); l.AddPosition(new Vector3(1, 0, 0));
                    break;
                case 2:
                    o.AddComponent<MeshRenderer>().Mesh = new Mesh
                    {
                        Vertices = new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0, -1, 0), new Vector3(1, -1, 0) },
                        Triangles = new[] { 0, 1, 3, 3, 2, 0 },
                    };
                    break;
                default:
                    var fx = o.AddComponent<ParticleSystem>();
                    // The long lifetime keeps the ten particles alive, so the scene doesn't thin
                    // out while it is measured.
                    fx.Burst = 10; fx.StartLifetime = 1000;
                    break;
            }
            o.GetComponent<Renderer>()!.SortingLayer = (i % 3) * 10;
        }
        runtime.Frame(1 / 60f, InputSample.None);
        nullPass = new SceneRenderer(new NullBackend());
        geometryPass = new SceneRenderer(new DiscardBackend());
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Shutdown();

    [Benchmark]
    public int BakeMesh51()
    {
        runtime.MakeCurrent();
        flip = !flip;
        line.Width = flip ? 0.3f : 0.31f; // a new shape each time, as every stroke is
        // The same Mesh is baked into on each call, so no new Mesh object is counted in the
        // result.
        line.BakeMesh(mesh);
        return mesh.Triangles.Length;
    }

    [Benchmark]
    public int NullDrawPass100()
    {
        runtime.MakeCurrent();
        nullPass.Draw(runtime);
        return nullPass.LastDrawn.Count;
    }

    [Benchmark]
    public int GeometryDrawPass100()
    {
        runtime.MakeCurrent();
        geometryPass.Draw(runtime);
        return geometryPass.LastDrawn.Count;
    }
}
