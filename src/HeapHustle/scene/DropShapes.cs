using System.Numerics;

namespace HeapHustle.Scene;

/// <summary>
/// Collider outlines and physics materials of the drop items, traced over their pictures in
/// assets/Textures/Drops. Every picture uses 100 SVG units per world unit; its viewBox is
/// "0 0 W H" and the body's centre is the picture's centre.
/// The outlines below are written in picture units (origin top-left, y down) so they can be read
/// side by side with the SVG; they are turned into world units around the centre, y up, with
/// counter-clockwise winding, once when the class is first used.
/// </summary>
public static class DropShapes
{
    /// <summary>Picture units per world unit.</summary>
    public const float UnitsPerWorld = 100f;

    /// <summary>
    /// One drop item: the picture's size in world units, its convex collider parts (world units,
    /// origin at the picture's centre, y up, counter-clockwise) and its physics material.
    /// </summary>
    public sealed record DropShape(string Texture, float Width, float Height, Vector2[][] Parts,
        float Density, float Friction, float Restitution);

    /// <summary>
    /// The island. Its picture (assets/Textures/Scene/island.svg, viewBox 0 0 560 300) has the flat
    /// play surface along the very top edge, y = 0 of the viewBox, from x = 30 to x = 530, so the
    /// surface is <see cref="TopWidth"/> wide and the picture <see cref="Width"/> x <see cref="Height"/>.
    /// <see cref="Parts"/> are in world units relative to the centre of that flat top (y up, so every
    /// part lies at y ≤ 0); the picture's top-centre sits on the same point.
    /// </summary>
    public sealed record IslandShape(string Texture, float Width, float Height, float TopWidth, Vector2[][] Parts);

    public static readonly IReadOnlyDictionary<string, DropShape> ByTexture = Build();

    private static Dictionary<string, DropShape> Build()
    {
        var d = new Dictionary<string, DropShape>();
        void Add(string texture, float w, float h, float density, float friction, float restitution,
            params float[][] parts) =>
            d.Add(texture, new DropShape(texture, w / UnitsPerWorld, h / UnitsPerWorld,
                parts.Select(p => ToWorld(p, w / 2, h / 2)).ToArray(), density, friction, restitution));

        Add("rock", 130, 100, 3f, 0.7f, 0.05f,
            P(14, 82, 10, 62, 22, 28, 50, 8, 88, 10, 75, 92, 40, 93),
            P(88, 10, 115, 30, 124, 62, 108, 90, 75, 92));
        Add("lumber", 200, 45, 0.9f, 0.7f, 0.05f,
            P(6, 15, 14, 5, 186, 5, 194, 15, 194, 30, 186, 40, 14, 40, 6, 30));
        Add("crate", 120, 120, 1.2f, 0.7f, 0.05f,
            R(4, 4, 112, 112));
        Add("pillar", 60, 200, 2.2f, 0.6f, 0.02f,
            R(2, 4, 56, 12),
            P(6, 16, 54, 16, 48, 26, 12, 26),
            R(12, 26, 36, 146),
            R(8, 172, 44, 10),
            R(3, 182, 54, 14));
        Add("window", 110, 116, 1.1f, 0.5f, 0.05f,
            R(8, 4, 94, 98),
            R(2, 100, 106, 12));
        Add("potted_plant", 90, 130, 1.0f, 0.6f, 0.05f,
            P(45, 80, 10, 58, 5, 40, 20, 22, 45, 5, 66, 14, 85, 38, 78, 58),
            R(13, 78, 64, 13),
            P(18, 91, 72, 91, 64, 126, 26, 126));
        Add("color_corn", 90, 110, 0.8f, 0.8f, 0.1f,
            P(38, 6, 52, 6, 76, 94, 14, 94),
            R(4, 92, 82, 14));
        Add("helmet", 120, 76, 0.7f, 0.6f, 0.15f,
            P(14, 60, 18, 38, 32, 18, 50, 7, 70, 7, 88, 18, 102, 38, 106, 60),
            R(4, 57, 112, 14));
        Add("cabinet", 110, 130, 1.0f, 0.6f, 0.02f,
            R(2, 4, 106, 12),
            R(6, 16, 98, 98),
            R(12, 114, 12, 12),
            R(86, 114, 12, 12));
        Add("microwave", 130, 80, 1.3f, 0.6f, 0.02f,
            R(4, 6, 122, 68));
        Add("apple", 90, 100, 0.8f, 0.6f, 0.15f,
            P(6, 50, 14, 28, 32, 20, 58, 20, 76, 28, 84, 50, 66, 94, 24, 94));
        Add("clay_pot", 100, 110, 1.5f, 0.6f, 0.02f,
            R(30, 4, 40, 10),
            R(36, 12, 28, 18),
            P(36, 28, 64, 28, 88, 44, 94, 62, 6, 62, 12, 44),
            P(6, 62, 94, 62, 88, 84, 66, 100, 34, 100, 12, 84),
            R(30, 97, 40, 9));
        Add("paint_can", 90, 100, 1.6f, 0.5f, 0.05f,
            R(6, 16, 78, 11),
            R(10, 27, 70, 67));
        Add("chair", 90, 130, 0.8f, 0.6f, 0.05f,
            R(10, 4, 16, 62),
            R(8, 56, 78, 23),
            R(13, 79, 10, 47),
            R(72, 79, 10, 47));
        Add("monitor", 140, 110, 1.0f, 0.5f, 0.02f,
            R(4, 4, 132, 80),
            R(60, 84, 20, 12),
            R(36, 95, 68, 11));
        Add("hamburger", 110, 90, 0.7f, 0.7f, 0.1f,
            P(8, 42, 14, 22, 32, 8, 55, 4, 78, 8, 96, 22, 102, 42),
            R(4, 42, 102, 24),
            P(8, 66, 102, 66, 102, 76, 94, 84, 16, 84, 8, 76));
        // A pumped ball: light, grippy and the bounciest thing on the island.
        Add("football", 100, 100, 0.5f, 0.9f, 0.35f,
            E(50, 50, 47.4f, 47.4f));
        Add("tetromino", 150, 100, 1.0f, 0.6f, 0.02f,
            R(6, 6, 138, 46),
            R(52, 52, 46, 42));
        Add("sofa", 180, 90, 0.7f, 0.8f, 0.1f,
            R(18, 6, 144, 38),
            R(4, 30, 28, 46),
            R(148, 30, 28, 46),
            R(32, 44, 116, 34),
            R(22, 78, 10, 7),
            R(148, 78, 10, 7));
        Add("washer", 110, 120, 1.5f, 0.6f, 0.02f,
            R(6, 4, 98, 112));
        Add("barbell", 200, 80, 3f, 0.6f, 0.02f,
            R(26, 6, 18, 68),
            R(44, 16, 13, 48),
            R(156, 6, 18, 68),
            R(143, 16, 13, 48),
            R(4, 35, 192, 10));
        return d;
    }

    public static readonly IslandShape Island = new("island", 5.6f, 3.0f, 5.0f, new[]
    {
        IslandPart(30, 0, 530, 0, 552, 30, 548, 70, 12, 70, 8, 30),
    });

    // Island outlines are written in picture units too, relative to the top-left of the viewBox.
    private static Vector2[] IslandPart(params float[] xy)
    {
        var p = ToWorld(xy, 280, 0);
        return p;
    }

    /// <summary>A polygon written as x, y pairs in picture units.</summary>
    private static float[] P(params float[] xy) => xy;

    /// <summary>An axis-aligned rectangle in picture units.</summary>
    private static float[] R(float x, float y, float w, float h) => new[] { x, y, x + w, y, x + w, y + h, x, y + h };

    /// <summary>An ellipse approximated by <paramref name="n"/> points on its rim.</summary>
    private static float[] E(float cx, float cy, float rx, float ry, int n = 8, float startDeg = 22.5f)
    {
        var xy = new float[n * 2];
        for (var i = 0; i < n; i++)
        {
            var a = (startDeg + 360f * i / n) * MathF.PI / 180f;
            xy[2 * i] = cx + rx * MathF.Cos(a);
            xy[2 * i + 1] = cy + ry * MathF.Sin(a);
        }
        return xy;
    }

    /// <summary>A rectangle of length <paramref name="len"/> and thickness <paramref name="thick"/> centred on (cx, cy), turned by <paramref name="deg"/>.</summary>
    private static float[] Bar(float cx, float cy, float len, float thick, float deg)
    {
        var a = deg * MathF.PI / 180f;
        var (ux, uy) = (MathF.Cos(a) * len / 2, MathF.Sin(a) * len / 2);
        var (vx, vy) = (-MathF.Sin(a) * thick / 2, MathF.Cos(a) * thick / 2);
        return new[] { cx - ux - vx, cy - uy - vy, cx + ux - vx, cy + uy - vy, cx + ux + vx, cy + uy + vy, cx - ux + vx, cy - uy + vy };
    }

    // Picture units (y down) around (ox, oy) to world units (y up), wound counter-clockwise.
    private static Vector2[] ToWorld(float[] xy, float ox, float oy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++)
            pts[i] = new Vector2((xy[2 * i] - ox) / UnitsPerWorld, (oy - xy[2 * i + 1]) / UnitsPerWorld);
        if (SignedArea(pts) < 0) Array.Reverse(pts);
        return pts;
    }

    internal static float SignedArea(IReadOnlyList<Vector2> p)
    {
        var a = 0f;
        for (var i = 0; i < p.Count; i++)
        {
            var q = p[(i + 1) % p.Count];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a / 2;
    }
}
