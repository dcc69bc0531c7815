/*
 * Measures the physics world of one Runtime holding 60 mixed bodies on a wide box. Setup builds
 * the pile and runs frames until it sleeps, which the resting step depends on. The step benchmarks
 * advance the world by one fixed step, while the two casts only query it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using HeapHustle.Platform;

namespace HeapHustle.Bench.Platform.Physics;

/// <summary>
/// A pile of 60 bodies (boxes, balls, triangles and concave L shapes) on an island: one physics step with
/// the pile asleep and with all of it awake, and the two casts the game makes (top probe, pen-tip test).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    Runtime runtime = null!;
    readonly List<Rigidbody2D> bodies = new();

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        var ground = new GameObject("island").AddComponent<BoxCollider2D>();
        ground.Size = new Vector2(24, 1);
        for (int i = 0; i < 60; i++)
        {
            // Lays the bodies in six rows of ten, with odd rows shifted half a unit so they don't
            // stack in straight columns. For example, i = 37 is row 3, column 7, and starts at x =
            // -9 + 14 + 0.5 = 5.5, y = 1.2 + 3.9 = 5.1.
            int row = i / 10, col = i % 10;
            var o = new GameObject($"drop{i}");
            o.Transform.Position = new Vector3(-9 + col * 2 + (row % 2) * 0.5f, 1.2f + row * 1.3f, 0);
            var rb = o.AddComponent<Rigidbody2D>();
            rb.UseAutoMass = true;
            switch (i % 4)
            {
                case 0: o.AddComponent<BoxCollider2D>().Size = new Vector2(1, 0.8f); break;
                case 1: o.AddComponent<CircleCollider2D>().Radius = 0.45f; break;
                case 2: o.AddComponent<PolygonCollider2D>().SetPath(0, [new(-0.6f, -0.4f), new(0.6f, -0.4f), new(0, 0.5f)]); break;
                default:
                    o.AddComponent<PolygonCollider2D>().SetPath(0,
                        [new(-0.5f, -0.5f), new(0.6f, -0.5f), new(0.6f, -0.2f), new(-0.2f, -0.2f), new(-0.2f, 0.5f), new(-0.5f, 0.5f)]);
                    break;
            }
            bodies.Add(rb);
        }
        // Stops as soon as no body is awake. The cap of 3000 frames (50 s of play) keeps setup
        // finite if some body never settles.
        for (int f = 0; f < 3000 && bodies.Exists(b => b.IsAwake); f++) runtime.Frame(1 / 60f, InputSample.None);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Shutdown();

    [Benchmark]
    public void StepResting() => runtime.Physics.Step(TimeState.FixedDeltaTime);

    [Benchmark]
    public void StepAwake()
    {
        // Bodies may have gone back to sleep since the last call, so all are woken before each
        // step.
        foreach (var b in bodies) b.WakeUp();
        runtime.Physics.Step(TimeState.FixedDeltaTime);
    }

    [Benchmark]
    public RaycastHit2D TopProbeBoxCast() =>
        runtime.Physics.BoxCast(new Vector2(0, 20), new Vector2(20, 0.5f), 0, -Vector2.UnitY, 30);

    /// <summary>
    /// With no direction and no distance the circle doesn't travel, so this asks only what overlaps
    /// it at (0.3, 3).
    /// </summary>
    [Benchmark]
    public RaycastHit2D PenTipCircleCast() =>
        runtime.Physics.CircleCast(new Vector2(0.3f, 3), 0.1f, Vector2.Zero, 0);
}
