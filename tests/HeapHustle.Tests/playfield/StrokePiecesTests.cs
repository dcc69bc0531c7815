using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.PlayField;
using HeapHustle.Tests.Platform.Core;
using Xunit.Abstractions;

namespace HeapHustle.Tests.PlayField;

/// <summary>A drawn stroke's collider: few fixtures, and their union is the outline as drawn.</summary>
public class StrokePiecesTests(ITestOutputHelper output) : EngineTest
{
    // The wavy one swings ±100° every few points (the benchmark's stroke): the band folds over itself into a chain of
    // round blobs, and an 8-cornered piece cannot follow a blob's rim much closer, so it keeps more pieces. A stroke
    // closed over itself is left out: its pieces fill the hole it encloses, so they cover more than the drawn ink.
    public static TheoryData<string, int> Strokes => new()
    {
        { "straight", 1 }, { "bowl", DrawLineManager.MaxStrokePieces }, { "zigzag", DrawLineManager.MaxStrokePieces },
        { "hook", DrawLineManager.MaxStrokePieces }, { "wavy", 16 },
    };

    /// <summary>No piece may stick out of the ink by more than the tolerance (let out twice for a scribble) and a grid step.</summary>
    static float MaxStickOut(int pieces) => (pieces > DrawLineManager.MaxStrokePieces ? 2 : 1) * DrawLineManager.StrokeTolerance + 0.006f;

    static List<Vector2> Points(string kind)
    {
        var pts = new List<Vector2>();
        var p = Vector2.Zero;
        for (int i = 0; i < 51; i++)
        {
            pts.Add(p);
            float heading = kind switch
            {
                "straight" => 0.05f,
                "bowl" => -1.1f + 2.2f * i / 50,
                "wavy" => MathF.Sin(i * 0.7f) * 1.8f, // the benchmark's stroke
                "loop" => 2 * MathF.PI * 1.15f * i / 50, // closes over itself
                "zigzag" => (i / 6) % 2 == 0 ? 0.7f : -0.7f,
                _ => i < 30 ? 0 : (i - 30) * 0.15f,
            };
            p += new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * 0.15f;
        }
        return pts;
    }

    PolygonCollider2D Build(string kind, out Mesh mesh)
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.Width = 0.3f;
        foreach (var p in Points(kind)) line.AddPosition(new Vector3(p, 0));
        mesh = new Mesh();
        line.BakeMesh(mesh);
        var collider = new GameObject("stroke").AddComponent<PolygonCollider2D>();
        DrawLineManager.CreatePolyColliderFromMesh(collider, mesh);
        return collider;
    }

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_stroke_of_51_points_gives_few_pieces_covering_its_outline(string kind, int maxPieces)
    {
        var collider = Build(kind, out var mesh);
        var outline = new List<Vector2[]>();
        for (int i = 0; i < collider.PathCount; i++) outline.Add(collider.GetPath(i));
        var pieces = new List<Vector2[]>();
        for (int i = 0; i < collider.ConvexPieceCount; i++) pieces.Add(collider.GetConvexPiece(i));

        // Sample a fine grid: inside the outline (even-odd over its loops), inside any piece, inside exactly one.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var l in outline) foreach (var p in l) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        const float step = 0.004f;
        int inOutline = 0, inPieces = 0, differ = 0;
        float stickOut = 0;
        for (float y = min.Y - step; y <= max.Y + step; y += step)
            for (float x = min.X - step; x <= max.X + step; x += step)
            {
                var q = new Vector2(x, y);
                bool a = InMesh(mesh, q);
                bool b = false;
                foreach (var piece in pieces) if (Inside(piece, q)) { b = true; break; }
                if (a) inOutline++;
                if (b) inPieces++;
                if (a != b) differ++;
                if (b && !a) stickOut = MathF.Max(stickOut, DistanceToOutline(outline, q));
            }
        output.WriteLine($"{kind}: {outline.Sum(l => l.Length)} outline points, {pieces.Count} pieces, area {inPieces / (double)inOutline - 1:P2}, differ {differ / (double)inOutline:P2}, sticks out {stickOut:F4}");
        Assert.InRange(pieces.Count, 1, maxPieces);
        Assert.InRange(inPieces, inOutline * 0.99, inOutline * 1.01);
        Assert.InRange(stickOut, 0, MaxStickOut(pieces.Count));
        foreach (var piece in pieces) Assert.InRange(piece.Length, 3, PolygonDecomposer.MaxVertices);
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

    static float DistanceToOutline(List<Vector2[]> loops, Vector2 q)
    {
        float best = float.MaxValue;
        foreach (var l in loops)
            for (int i = 0; i < l.Length; i++)
            {
                var a = l[i]; var ab = l[(i + 1) % l.Length] - a;
                float t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0, 1);
                best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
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
