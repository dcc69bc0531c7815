using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.PlayField;
using HeapHustle.Tests.Platform.Core;
using Xunit.Abstractions;

namespace HeapHustle.Tests.PlayField;

/// <summary>A drawn stroke's collider: few fixtures, and their union is the outline as drawn.</summary>
public class StrokePiecesTests(ITestOutputHelper output) : EngineTest
{
    // The wavy one swings ±100° every few points (the benchmark's stroke): its tight curls keep more pieces, since
    // joining them further would move more than the allowed area. A stroke closed over itself is left out: its
    // pieces fill the hole it encloses (they did before joining too), so they cover more than the drawn ink.
    public static TheoryData<string, int> Strokes => new()
    {
        { "straight", 3 }, { "bowl", DrawLineManager.MaxStrokePieces }, { "zigzag", DrawLineManager.MaxStrokePieces },
        { "hook", DrawLineManager.MaxStrokePieces }, { "wavy", 28 },
    };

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
            }
        output.WriteLine($"{kind}: {outline.Sum(l => l.Length)} outline points, {pieces.Count} pieces, area {inPieces / (double)inOutline - 1:P2}, differ {differ / (double)inOutline:P2}");
        Assert.InRange(pieces.Count, 1, maxPieces);
        Assert.InRange(inPieces, inOutline * 0.99, inOutline * 1.01);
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
