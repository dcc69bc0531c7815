using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// Turns a polyline into one outline polygon and triangulates it without inner vertices.
/// <para>
/// Outline order (counter-clockwise): the right side forward from the first point, the end cap, the left side
/// backward, the start cap. Vertex i of the outline is vertex i of the triangles, so the boundary of the
/// triangulation is the loop 0 → 1 → … → n−1 → 0, which the stroke collider walks.
/// </para>
/// <para>
/// Corners: the outer side of a turn gets a round join, the inner side one vertex on the true miter point,
/// pulled in when the neighbouring segments are too short for it, so that tight zig-zags never fold a segment
/// inside out. The join fan hangs off the inner vertex; each segment quad takes the diagonal that keeps both
/// triangles counter-clockwise.
/// </para>
/// </summary>
internal sealed class StrokeTessellator
{
    const float Epsilon = 1e-5f;

    /// <summary>Outline vertices, in polygon order.</summary>
    public readonly List<Vector2> Outline = new();
    /// <summary>Distance along the centre line for each outline vertex (may run past the ends on caps).</summary>
    public readonly List<float> Along = new();
    /// <summary>0 on the right edge, 1 on the left edge, for each outline vertex.</summary>
    public readonly List<float> Across = new();
    public readonly List<int> Triangles = new();
    /// <summary>Length of the centre line.</summary>
    public float Length { get; private set; }

    readonly List<Vector2> pts = new();
    readonly List<float> segLen = new();
    readonly List<float> pointAlong = new();
    readonly List<Vector2> dirs = new();
    readonly List<Side> right = new(), left = new();
    readonly List<int> rightGroup = new(), leftGroup = new(); // first index of each point's group on each side

    struct Side
    {
        public Vector2 Pos;
        public int Point; // centre point the vertex belongs to
    }

    public void Build(ReadOnlySpan<Vector2> input, float width, int capVertices, int cornerVertices)
    {
        Outline.Clear(); Along.Clear(); Across.Clear(); Triangles.Clear();
        pts.Clear(); segLen.Clear(); dirs.Clear(); pointAlong.Clear();
        right.Clear(); left.Clear(); rightGroup.Clear(); leftGroup.Clear();
        Length = 0;

        foreach (var p in input)
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > Epsilon * Epsilon) pts.Add(p);
        if (pts.Count == 0) return;

        float r = MathF.Max(width * 0.5f, 1e-4f);
        capVertices = Math.Clamp(capVertices, 0, 64);
        cornerVertices = Math.Clamp(cornerVertices, 0, 64);

        if (pts.Count == 1) { BuildDot(pts[0], r, Math.Max(capVertices, 3)); return; }

        pointAlong.Add(0);
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var d = pts[i + 1] - pts[i];
            var len = d.Length();
            segLen.Add(len);
            dirs.Add(d / len);
            Length += len;
            pointAlong.Add(Length);
        }

        int n = pts.Count;
        // First point: plain offsets.
        rightGroup.Add(0); leftGroup.Add(0);
        right.Add(new Side { Pos = pts[0] - LeftNormal(dirs[0]) * r, Point = 0 });
        left.Add(new Side { Pos = pts[0] + LeftNormal(dirs[0]) * r, Point = 0 });

        for (int j = 1; j < n - 1; j++)
        {
            rightGroup.Add(right.Count); leftGroup.Add(left.Count);
            AddJoint(j, r, cornerVertices);
        }

        rightGroup.Add(right.Count); leftGroup.Add(left.Count);
        var last = dirs[^1];
        right.Add(new Side { Pos = pts[^1] - LeftNormal(last) * r, Point = n - 1 });
        left.Add(new Side { Pos = pts[^1] + LeftNormal(last) * r, Point = n - 1 });

        EmitOutline(r, capVertices);
        Triangulate(capVertices);
    }

    static Vector2 LeftNormal(Vector2 d) => new(-d.Y, d.X);
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    void AddJoint(int j, float r, int cornerVertices)
    {
        var p = pts[j];
        var d0 = dirs[j - 1];
        var d1 = dirs[j];
        float cross = Cross(d0, d1), dot = Vector2.Dot(d0, d1);
        float theta = MathF.Atan2(MathF.Abs(cross), dot); // turn angle, 0 … π
        bool leftTurn = cross >= 0;

        // Outer normals point away from the turn.
        var o0 = leftTurn ? -LeftNormal(d0) : LeftNormal(d0);
        var o1 = leftTurn ? -LeftNormal(d1) : LeftNormal(d1);
        var sum = o0 + o1;
        var m = sum.LengthSquared() > 1e-12f ? Vector2.Normalize(sum) : d0;

        float half = theta * 0.5f;
        float cosH = MathF.Cos(half), sinH = MathF.Sin(half);
        // Inner vertex on the miter, but never further along a segment than half its length.
        float limit = 0.5f * MathF.Min(segLen[j - 1], segLen[j]);
        float dist = cosH > 1e-6f ? r / cosH : float.MaxValue;
        if (sinH > 1e-6f) dist = MathF.Min(dist, limit / sinH);
        if (dist == float.MaxValue) dist = r;
        var inner = p - m * dist;

        var outerSide = leftTurn ? right : left;
        var innerSide = leftTurn ? left : right;
        innerSide.Add(new Side { Pos = inner, Point = j });

        int arcInner = cornerVertices > 0 ? (int)MathF.Round(cornerVertices * theta / MathF.PI) : 0;
        if (arcInner > 0)
        {
            // Forward along the line: the right side turns counter-clockwise on a left turn, the left side clockwise.
            float a0 = MathF.Atan2(o0.Y, o0.X);
            float sweep = leftTurn ? theta : -theta;
            int steps = arcInner + 1;
            for (int k = 0; k <= steps; k++)
            {
                float a = a0 + sweep * k / steps;
                outerSide.Add(new Side { Pos = p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, Point = j });
            }
        }
        else if (cosH >= 0.5f)
        {
            // Gentle turn: one miter vertex (at most twice the half width out).
            outerSide.Add(new Side { Pos = p + m * (r / cosH), Point = j });
        }
        else
        {
            outerSide.Add(new Side { Pos = p + o0 * r, Point = j });
            outerSide.Add(new Side { Pos = p + o1 * r, Point = j });
        }
    }

    void EmitOutline(float r, int caps)
    {
        foreach (var v in right) AddVertex(v.Pos, v.Point, r);
        var endP = pts[^1];
        var endN = -LeftNormal(dirs[^1]);
        float endA = MathF.Atan2(endN.Y, endN.X);
        for (int k = 1; k <= caps; k++)
        {
            float a = endA + MathF.PI * k / (caps + 1);
            AddVertex(endP + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, pts.Count - 1, r);
        }
        for (int i = left.Count - 1; i >= 0; i--) AddVertex(left[i].Pos, left[i].Point, r);
        var startP = pts[0];
        var startN = LeftNormal(dirs[0]);
        float startA = MathF.Atan2(startN.Y, startN.X);
        for (int k = 1; k <= caps; k++)
        {
            float a = startA + MathF.PI * k / (caps + 1);
            AddVertex(startP + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, 0, r);
        }
    }

    void AddVertex(Vector2 pos, int point, float r)
    {
        // Frame of the centre point: the mean direction of its segments.
        Vector2 t = point == 0 ? dirs[0]
            : point >= dirs.Count ? dirs[^1]
            : dirs[point - 1] + dirs[point];
        t = t.LengthSquared() > 1e-12f ? Vector2.Normalize(t) : dirs[Math.Min(point, dirs.Count - 1)];
        float s = pointAlong[point];
        var rel = pos - pts[point];
        Outline.Add(pos);
        Along.Add(s + Vector2.Dot(rel, t));
        Across.Add(Math.Clamp(0.5f + Vector2.Dot(rel, LeftNormal(t)) / (2 * r), 0f, 1f));
    }

    int RightIndex(int i) => i;
    int LeftIndex(int k, int caps) => right.Count + caps + (left.Count - 1 - k);

    void Triangulate(int caps)
    {
        int n = pts.Count;
        for (int g = 0; g < n; g++)
        {
            int r0 = rightGroup[g], r1 = g + 1 < n ? rightGroup[g + 1] : right.Count;
            int l0 = leftGroup[g], l1 = g + 1 < n ? leftGroup[g + 1] : left.Count;
            // Join fan: the side with several vertices turns around the other side's single vertex.
            for (int i = r0; i + 1 < r1; i++) Tri(RightIndex(i), RightIndex(i + 1), LeftIndex(l0, caps));
            for (int k = l0; k + 1 < l1; k++) Tri(RightIndex(r1 - 1), LeftIndex(k + 1, caps), LeftIndex(k, caps));
            if (g + 1 >= n) break;

            // Segment quad to the next group.
            int ra = RightIndex(r1 - 1), rb = RightIndex(r1);
            int la = LeftIndex(l1 - 1, caps), lb = LeftIndex(l1, caps);
            // Either advance the right side first (ra, rb, la)+(rb, lb, la), or the left side (ra, lb, la)+(ra, rb, lb).
            float a = MathF.Min(Area(ra, rb, la), Area(rb, lb, la));
            float b = MathF.Min(Area(ra, lb, la), Area(ra, rb, lb));
            if (a >= b) { Tri(ra, rb, la); Tri(rb, lb, la); }
            else { Tri(ra, lb, la); Tri(ra, rb, lb); }
        }

        // End cap: fan from the last right vertex to the last left vertex.
        int rl = right.Count - 1;
        for (int k = 0; k < caps; k++) Tri(rl, rl + 1 + k, rl + 2 + k);
        // Start cap: fan from the first left vertex round to vertex 0.
        int lf = LeftIndex(0, caps);
        for (int k = 0; k < caps; k++) Tri(lf, lf + 1 + k, k + 1 < caps ? lf + 2 + k : 0);
    }

    float Area(int a, int b, int c) => Cross(Outline[b] - Outline[a], Outline[c] - Outline[a]);

    void Tri(int a, int b, int c) { Triangles.Add(a); Triangles.Add(b); Triangles.Add(c); }

    void BuildDot(Vector2 p, float r, int caps)
    {
        // A single point: a disc, numbered counter-clockwise from the bottom.
        int count = 2 * (caps + 1);
        for (int k = 0; k < count; k++)
        {
            float a = -MathF.PI / 2 + 2 * MathF.PI * k / count;
            var v = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Outline.Add(p + v * r);
            Along.Add(v.X * r);
            Across.Add(0.5f + v.Y * 0.5f);
        }
        for (int k = 1; k + 1 < count; k++) Tri(0, k, k + 1);
    }
}
