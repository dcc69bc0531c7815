using System.Numerics;
using BenchmarkDotNet.Attributes;
using HeapHustle.Platform;
using HeapHustle.PlayField;

namespace HeapHustle.Bench.Game;

/// <summary>A finished 50-point stroke becoming a body: the mesh baked, its outline traced, the band covered by
/// convex pieces and the fixtures made, as the stroke manager does when the finger lifts.</summary>
[MemoryDiagnoser]
public class StrokeBodyBench
{
    Runtime runtime = null!;
    LineRenderer line = null!;
    bool flip;

    /// <summary>The stroke's piece limit: 12 as the game plays; setting 0 afterwards drops the cover and splits the
    /// outline the old way, without joining (the cost before).</summary>
    [Params(0, DrawLineManager.MaxStrokePieces)]
    public int MaxPieces { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        line = new GameObject("Stroke").AddComponent<LineRenderer>();
        line.GameObject.DontDestroyOnLoad();
        line.Width = 0.3f;
        var p = Vector2.Zero;
        for (int i = 0; i < 50; i++)
        {
            line.AddPosition(new Vector3(p, 0));
            float heading = MathF.Sin(i * 0.7f) * 1.8f;
            p += new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * 0.15f;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Shutdown();

    [Benchmark]
    public int StrokeToBody50()
    {
        runtime.MakeCurrent();
        flip = !flip;
        line.Width = flip ? 0.3f : 0.31f; // a new shape each time, as every stroke is
        var mesh = new Mesh();
        line.BakeMesh(mesh);
        var body = new GameObject("Body");
        var rb = body.AddComponent<Rigidbody2D>();
        var collider = body.AddComponent<PolygonCollider2D>();
        DrawLineManager.CreatePolyColliderFromMesh(collider, mesh);
        collider.MaxPieces = MaxPieces;
        rb.UseAutoMass = true;
        rb.Simulated = true;
        runtime.Physics.Flush(); // the fixtures are made before the next step
        int pieces = collider.ConvexPieceCount;
        GameObject.Destroy(body);
        // Sweep the destroyed body and let a frame end, as the game does after every stroke: without the frame the
        // destroyed objects stay reachable (4 KB a call), the heap the collector walks grows, and later calls run
        // slower (a medium job went from 0.7 to over 4 ms a call).
        runtime.UnloadScene();
        runtime.Frame(1f / 60, InputSample.None);
        return pieces;
    }
}
