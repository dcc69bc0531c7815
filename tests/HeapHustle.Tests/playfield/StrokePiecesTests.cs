using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.PlayField;
using HeapHustle.Scene;
using HeapHustle.Tests.Platform.Core;
using Xunit.Abstractions;

namespace HeapHustle.Tests.PlayField;

/// <summary>A drawn stroke's collider: few fixtures, and their union is the outline as drawn.</summary>
public class StrokePiecesTests(ITestOutputHelper output) : EngineTest
{
    // The wavy one swings ±100° every few points (the benchmark's stroke): the band folds over itself into a chain of
    // round blobs with thin slits between them, which the pieces bridge. The loop closes over itself and the cross
    // runs over itself: pieces must not fill the hole one encloses nor the bays beside the crossing. The game draws
    // its strokes 0.24 wide with four corner points a half turn; 0.3 wide with six is the line's default.
    public static TheoryData<string, float, int, int> Strokes => new()
    {
        { "straight", 0.3f, 51, 1 }, { "straight", Game, 51, 1 },
        { "bowl", 0.3f, 51, 10 }, { "bowl", Game, 51, 10 },
        { "zigzag", 0.3f, 51, 9 }, { "zigzag", Game, 51, 9 },
        { "hook", 0.3f, 51, 7 }, { "hook", Game, 51, 7 },
        { "wavy", 0.3f, 50, 12 }, { "wavy", 0.3f, 51, 12 }, { "wavy", Game, 50, 12 }, { "wavy", Game, 51, 12 },
        { "spiral", 0.3f, 51, 12 }, { "spiral", Game, 50, 12 },
        { "scribble", 0.3f, 51, 12 }, { "scribble", Game, 51, 12 }, { "loop", 0.3f, 51, 12 }, { "loop", Game, 51, 12 },
        { "cross", 0.3f, 50, 12 }, { "cross", 0.3f, 51, 12 }, { "cross", Game, 50, 12 }, { "cross", Game, 51, 12 },
        // Far longer than the game's ink allows: joining down to 12 would move the shape, so the joins stop first.
        { "cross", Game, 200, 60 }, { "wavy", Game, 200, 60 },
    };

    /// <summary>The game's stroke width (drawn with four corner points a half turn).</summary>
    const float Game = StageLayout.StrokeWidth;

    static List<Vector2> Points(string kind, int count, int seed = 3)
    {
        var pts = new List<Vector2>();
        var p = Vector2.Zero;
        var random = new Random(seed);
        // Scribbles a hand might make: a heading that jumps about, one that curls round and round into loops, one that
        // swings past a half turn and back; steps of uneven length.
        bool uneven = kind is "jitter" or "curl" or "swing";
        float turn = 0, heading = 0, rate = uneven ? 0.2f + (float)random.NextDouble() * 0.6f : 0;
        for (int i = 0; i < count; i++)
        {
            pts.Add(p);
            if (kind == "twice" && i % 5 == 0) pts.Add(p); // a finger that rests: the same point again
            heading = kind switch
            {
                "straight" => 0.05f,
                "bowl" => -1.1f + 2.2f * i / 50,
                "wavy" or "twice" => MathF.Sin(i * 0.7f) * 1.8f, // the benchmark's stroke
                "loop" => 2 * MathF.PI * 1.15f * i / 50, // closes over itself
                "zigzag" => (i / 6) % 2 == 0 ? 0.7f : -0.7f,
                "spiral" => 0.18f * i + 0.002f * i * i, // two turns, tightening
                "scribble" => turn += (float)(random.NextDouble() - 0.5) * 1.6f,
                "cross" => MathF.Sin(i * 0.25f) * 2.6f, // swings past a half turn: runs over itself
                "jitter" => heading + (float)(random.NextDouble() - 0.5) * 3.2f,
                "curl" => heading + rate + (float)(random.NextDouble() - 0.5) * 0.4f,
                "swing" => MathF.Sin(i * rate) * (2 + (float)random.NextDouble() * 1.5f),
                _ => i < 30 ? 0 : (i - 30) * 0.15f,
            };
            p += new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * (uneven ? 0.08f + 0.1f * (float)random.NextDouble() : 0.15f);
        }
        return pts;
    }

    PolygonCollider2D Build(string kind, out Mesh mesh, float width = 0.3f, int count = 51, int seed = 3)
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.Width = width;
        if (width == Game) line.CornerVertices = 4;
        foreach (var p in Points(kind, count, seed)) line.AddPosition(new Vector3(p, 0));
        mesh = new Mesh();
        line.BakeMesh(mesh);
        var collider = new GameObject("stroke").AddComponent<PolygonCollider2D>();
        DrawLineManager.CreatePolyColliderFromMesh(collider, mesh);
        return collider;
    }

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_stroke_gives_few_pieces_covering_its_outline(string kind, float width, int count, int maxPieces)
    {
        var collider = Build(kind, out var mesh, width, count);
        var outline = new List<Vector2[]>();
        for (int i = 0; i < collider.PathCount; i++) outline.Add(collider.GetPath(i));
        var pieces = new List<Vector2[]>();
        for (int i = 0; i < collider.ConvexPieceCount; i++) pieces.Add(collider.GetConvexPiece(i));

        // Sample a fine grid, off the round numbers a straight edge may lie on (a row along an edge would count for
        // the ink and not for the pieces): inside the ink (any triangle), inside any piece.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var l in outline) foreach (var p in l) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        const float step = 0.004f;
        int inOutline = 0, inPieces = 0;
        float stickOut = 0;
        for (float y = min.Y - 0.63f * step; y <= max.Y + step; y += step)
            for (float x = min.X - 0.71f * step; x <= max.X + step; x += step)
            {
                var q = new Vector2(x, y);
                bool a = InMesh(mesh, q);
                bool b = false;
                foreach (var piece in pieces) if (Inside(piece, q)) { b = true; break; }
                if (a) inOutline++;
                if (b) inPieces++;
                if (b && !a) stickOut = MathF.Max(stickOut, DistanceToMesh(mesh, q));
            }
        output.WriteLine($"{kind} {width} × {count}: {pieces.Count} pieces, area {inPieces / (double)inOutline - 1:P2}, sticks out {stickOut:F4} at tolerance {collider.CoverTolerance}");
        Assert.InRange(pieces.Count, 1, maxPieces);
        Assert.InRange(inPieces, inOutline * 0.99, inOutline * 1.01);
        // No piece reaches past the ink by more than the tolerance it was made at (twice the stroke's for a stroke
        // that needs more pieces than allowed), and the grid's step.
        Assert.InRange(stickOut, 0, collider.CoverTolerance + step);
        foreach (var piece in pieces) Assert.InRange(piece.Length, 3, PolygonDecomposer.MaxVertices);
    }

    [Theory]
    [InlineData("wavy", 0.3f)]
    [InlineData("wavy", Game)]
    [InlineData("twice", Game)]
    [InlineData("zigzag", Game)]
    [InlineData("cross", 0.3f)]
    [InlineData("cross", Game)]
    [InlineData("loop", Game)]
    [InlineData("scribble", Game)]
    public void A_stroke_of_any_length_up_to_51_points_gives_at_most_12_sound_pieces_the_same_every_time(string kind, float width)
    {
        for (int count = 2; count <= 51; count++)
        {
            var collider = Build(kind, out _, width, count);
            var again = Build(kind, out _, width, count);
            Assert.InRange(collider.ConvexPieceCount, 1, DrawLineManager.MaxStrokePieces);
            Assert.Equal(collider.ConvexPieceCount, again.ConvexPieceCount);
            for (int i = 0; i < collider.ConvexPieceCount; i++)
            {
                var piece = collider.GetConvexPiece(i);
                // Bit for bit: a replay makes the stroke again and must get the same bodies.
                Assert.Equal(piece, again.GetConvexPiece(i));
                Assert.InRange(piece.Length, 3, PolygonDecomposer.MaxVertices);
                Assert.True(MathF.Abs(PolygonDecomposer.SignedArea(piece)) >= PolygonDecomposer.MinArea, $"{count} points: piece {i} has no area");
                Assert.True(PolygonDecomposer.SignedArea(piece) > 0, $"{count} points: piece {i} is not counter-clockwise");
                for (int k = 0; k < piece.Length; k++)
                {
                    var a = piece[k]; var b = piece[(k + 1) % piece.Length]; var c = piece[(k + 2) % piece.Length];
                    Assert.True(Vector2.Distance(a, b) >= PolygonDecomposer.WeldDistance, $"{count} points: piece {i} has an edge of no length");
                    Assert.True(Cross(b - a, c - b) > 0, $"{count} points: piece {i} is not convex at corner {k + 1}");
                }
            }
        }
    }

    [Theory]
    [InlineData("jitter", 0.3f)]
    [InlineData("jitter", Game)]
    [InlineData("curl", 0.3f)]
    [InlineData("curl", Game)]
    [InlineData("swing", 0.3f)]
    [InlineData("swing", Game)]
    public void A_random_stroke_of_51_points_gives_at_most_12_pieces(string kind, float width)
    {
        for (int seed = 0; seed < 25; seed++)
        {
            var collider = Build(kind, out _, width, 51, seed);
            Assert.InRange(collider.ConvexPieceCount, 1, DrawLineManager.MaxStrokePieces);
            for (int i = 0; i < collider.ConvexPieceCount; i++)
            {
                var piece = collider.GetConvexPiece(i);
                Assert.InRange(piece.Length, 3, PolygonDecomposer.MaxVertices);
                Assert.True(PolygonDecomposer.SignedArea(piece) >= PolygonDecomposer.MinArea, $"seed {seed}: piece {i} has no area");
            }
        }
    }

    [Theory]
    [InlineData("bowl")]
    [InlineData("wavy")]
    public void A_stroke_weighs_its_ink_though_its_pieces_overlap(string kind)
    {
        var collider = Build(kind, out _);
        var rb = collider.GameObject.AddComponent<Rigidbody2D>();
        rb.UseAutoMass = true;
        collider.Density = 2;
        var outline = collider.GetPath(0);
        double area = 0, cx = 0, cy = 0, j = 0;
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i]; var q = outline[(i + 1) % outline.Length];
            double c = p.X * q.Y - q.X * p.Y;
            area += c / 2; cx += (p.X + q.X) * c / 6; cy += (p.Y + q.Y) * c / 6;
            j += c * (p.X * p.X + p.X * q.X + q.X * q.X + p.Y * p.Y + p.Y * q.Y + q.Y * q.Y) / 12;
        }
        var centre = new Vector2((float)(cx / area), (float)(cy / area));
        double pieces = 0;
        for (int i = 0; i < collider.ConvexPieceCount; i++) pieces += MathF.Abs(PolygonDecomposer.SignedArea(collider.GetConvexPiece(i)));

        Assert.True(collider.PiecesOverlap);
        // The pieces' own areas (overlaps counted twice, notches and cut corners) are not the ink's.
        Assert.True(Math.Abs(pieces - area) > area * 3e-4, $"pieces {pieces}, ink {area}");
        Assert.Equal(2 * area, rb.Mass, 2 * area * 1e-4);
        Assert.True(Vector2.Distance(centre, rb.WorldCenterOfMass) < 1e-3f, $"{rb.WorldCenterOfMass} vs {centre}");
        var body = rb.link!.Body;
        Assert.Equal(2 * j, body.Inertia, 2 * j * 1e-3); // about the body's origin, as the engine keeps it
    }

    [Fact]
    public void A_mesh_that_is_no_band_is_split_the_usual_way()
    {
        // A square fanned around its centre: the triangles close into a ring, not a chain with two ends.
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), new(0.5f, 0.5f, 0)],
            Triangles = [0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0, 4],
        };
        var collider = new GameObject("square").AddComponent<PolygonCollider2D>();
        DrawLineManager.CreatePolyColliderFromMesh(collider, mesh);
        Assert.False(collider.PiecesOverlap);
        Assert.Equal(1, collider.ConvexPieceCount);
        Assert.Equal(1, MathF.Abs(PolygonDecomposer.SignedArea(collider.GetConvexPiece(0))), 1e-4f);
    }

    /// <summary>How far a point lies from the ink: from the nearest triangle edge (the point lies in none).</summary>
    static float DistanceToMesh(Mesh mesh, Vector2 q)
    {
        var v = mesh.Vertices; var t = mesh.Triangles;
        float best = float.MaxValue;
        for (int i = 0; i + 2 < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var a = new Vector2(v[t[i + k]].X, v[t[i + k]].Y);
                var ab = new Vector2(v[t[i + (k + 1) % 3]].X, v[t[i + (k + 1) % 3]].Y) - a;
                float s = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0, 1);
                best = MathF.Min(best, Vector2.Distance(q, a + ab * s));
            }
        return best;
    }

    static bool InMesh(Mesh mesh, Vector2 q)
    {
        var v = mesh.Vertices; var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector2 a = new(v[t[i]].X, v[t[i]].Y), b = new(v[t[i + 1]].X, v[t[i + 1]].Y), c = new(v[t[i + 2]].X, v[t[i + 2]].Y);
            float d1 = Cross(b - a, q - a), d2 = Cross(c - b, q - b), d3 = Cross(a - c, q - c);
            if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0)) return true;
        }
        return false;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    static bool Inside(Vector2[] loop, Vector2 q)
    {
        bool inside = false;
        for (int i = 0, j = loop.Length - 1; i < loop.Length; j = i++)
        {
            var a = loop[i]; var b = loop[j];
            if ((a.Y > q.Y) != (b.Y > q.Y) && q.X < (b.X - a.X) * (q.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
