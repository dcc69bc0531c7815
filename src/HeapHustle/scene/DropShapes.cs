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
        Add("cactus", 100, 150, 0.9f, 0.8f, 0.02f,
            P(36, 114, 36, 24, 42, 14, 50, 12, 58, 14, 64, 24, 64, 114),
            P(14, 42, 20, 35, 26, 35, 32, 42, 38, 62, 38, 80, 14, 80),
            P(62, 52, 68, 33, 73, 24, 81, 24, 86, 33, 86, 58, 80, 66, 62, 66),
            R(20, 112, 60, 13),
            P(24, 125, 76, 125, 70, 146, 30, 146));
        Add("monocycle", 80, 150, 0.9f, 0.9f, 0.1f,
            E(40, 112, 35, 35),
            R(35, 22, 10, 58),
            P(16, 15, 22, 9, 58, 9, 64, 15, 58, 23, 22, 23));
        Add("fox", 120, 140, 0.9f, 0.8f, 0.05f,
            P(26, 32, 30, 4, 54, 20),
            P(66, 20, 90, 4, 94, 32),
            P(22, 38, 34, 22, 60, 18, 86, 22, 98, 38, 82, 60, 60, 70, 38, 60),
            P(32, 134, 29, 100, 40, 64, 80, 64, 91, 100, 88, 134),
            P(88, 112, 104, 80, 114, 88, 117, 100, 112, 122, 96, 134, 88, 132));
        Add("carry_bag", 90, 150, 0.8f, 0.6f, 0.05f,
            R(26, 4, 38, 11),
            R(30, 15, 30, 24),
            R(10, 38, 70, 96),
            E(22, 138, 7.5f, 7.5f, 6, 0),
            E(68, 138, 7.5f, 7.5f, 6, 0));
        Add("sushi", 110, 60, 0.9f, 0.5f, 0.05f,
            P(10, 38, 16, 28, 94, 28, 100, 38, 100, 46, 90, 56, 20, 56, 10, 46),
            P(4, 30, 12, 16, 34, 8, 56, 6, 82, 7, 100, 13, 106, 24, 100, 34));
        Add("guitar", 80, 200, 0.6f, 0.6f, 0.1f,
            E(40, 160, 37.5f, 37.5f),
            E(40, 112, 27, 27),
            R(34, 26, 12, 64),
            P(30, 5, 50, 5, 48, 28, 32, 28));
        Add("scooter", 170, 120, 1.4f, 0.8f, 0.05f,
            E(40, 98, 19, 19),
            E(138, 98, 19, 19),
            P(14, 88, 18, 62, 32, 48, 48, 44, 96, 44, 110, 54, 112, 88),
            R(36, 32, 58, 12),
            R(104, 78, 28, 12),
            P(124, 90, 130, 24, 142, 24, 146, 90),
            R(116, 8, 40, 12),
            P(118, 98, 122, 84, 138, 74, 154, 84, 158, 98));
        Add("bear", 130, 150, 0.8f, 0.8f, 0.05f,
            E(65, 44, 35.5f, 35.5f),
            E(36, 18, 12.5f, 12.5f, 6, 0),
            E(94, 18, 12.5f, 12.5f, 6, 0),
            E(65, 110, 41, 37),
            E(23, 102, 13, 20),
            E(107, 102, 13, 20),
            E(35, 136, 18.5f, 11.5f),
            E(95, 136, 18.5f, 11.5f));
        // A rain cloud hardly weighs anything; the drops under it count as part of it.
        Add("rain", 140, 110, 0.3f, 0.4f, 0.2f,
            P(24, 70, 6, 56, 12, 38, 30, 20, 60, 8, 70, 7, 70, 70),
            P(70, 7, 84, 10, 100, 16, 118, 24, 134, 56, 118, 70, 70, 70),
            R(29, 70, 90, 36));
        Add("glass_slipper", 130, 80, 1.0f, 0.2f, 0.1f,
            P(106, 44, 120, 36, 118, 76, 110, 76),
            P(6, 62, 12, 50, 24, 45, 60, 46, 60, 70, 36, 74, 12, 70),
            P(60, 46, 96, 22, 116, 11, 123, 20, 118, 38, 92, 57, 60, 70));
        Add("bowling_pin", 50, 140, 0.8f, 0.5f, 0.2f,
            P(15, 24, 17, 10, 25, 4, 33, 10, 35, 24, 31, 40, 19, 40),
            R(20, 40, 10, 14),
            P(20, 52, 30, 52, 42, 70, 46, 96, 4, 96, 8, 70),
            P(4, 96, 46, 96, 43, 120, 34, 136, 16, 136, 7, 120));
        Add("trumpet", 190, 80, 1.2f, 0.5f, 0.1f,
            P(116, 34, 180, 8, 185, 24, 185, 56, 180, 72, 116, 46),
            R(8, 34, 110, 10),
            R(4, 33, 10, 12),
            R(60, 9, 46, 47),
            R(46, 44, 70, 24));
        Add("police_car", 220, 100, 1.5f, 0.8f, 0.05f,
            P(8, 58, 20, 46, 200, 46, 212, 58, 212, 74, 204, 80, 16, 80, 8, 74),
            P(56, 48, 76, 22, 84, 18, 140, 18, 154, 24, 176, 48),
            R(100, 8, 24, 12),
            E(52, 80, 17, 17),
            E(168, 80, 17, 17));
        Add("alpaca", 130, 160, 0.9f, 0.8f, 0.05f,
            E(54, 95, 47, 24),
            R(20, 106, 10, 46),
            R(36, 106, 10, 46),
            R(70, 106, 10, 46),
            R(86, 106, 10, 46),
            R(78, 30, 28, 66),
            P(83, 28, 88, 17, 100, 14, 112, 17, 122, 27, 124, 35, 116, 42, 90, 41),
            E(9, 86, 6, 6, 6, 0));
        // Ice: light and slippery. The hexagon carries the side branches, the bars the six arms.
        Add("snow", 110, 110, 0.5f, 0.2f, 0.05f,
            E(55, 55, 36, 36, 6, -90),
            Bar(55, 55, 92, 14, 90),
            Bar(55, 55, 92, 14, 30),
            Bar(55, 55, 92, 14, -30));
        Add("diamond", 110, 90, 2.5f, 0.2f, 0.1f,
            P(30, 8, 80, 8, 104, 30, 55, 84, 6, 30));
        Add("star", 110, 102, 1.0f, 0.5f, 0.15f,
            P(68.5f, 37.4f, 76.9f, 63.1f, 55.0f, 79.0f, 33.1f, 63.1f, 41.5f, 37.4f),
            P(41.5f, 37.4f, 55.0f, 4.0f, 68.5f, 37.4f),
            P(68.5f, 37.4f, 104.5f, 39.9f, 76.9f, 63.1f),
            P(76.9f, 63.1f, 85.6f, 98.1f, 55.0f, 79.0f),
            P(55.0f, 79.0f, 24.4f, 98.1f, 33.1f, 63.1f),
            P(33.1f, 63.1f, 5.5f, 39.9f, 41.5f, 37.4f));
        Add("thunder", 80, 140, 0.8f, 0.5f, 0.1f,
            P(30, 4, 66, 4, 48, 52, 17, 52),
            P(17, 52, 70, 52, 54.5f, 78, 10, 78),
            P(34, 78, 54.5f, 78, 20, 136));
        Add("astronaut", 100, 150, 1.0f, 0.6f, 0.05f,
            E(50, 34, 29.5f, 29.5f),
            R(16, 54, 68, 58),
            R(8, 60, 18, 47),
            R(74, 60, 18, 47),
            R(28, 106, 20, 30),
            R(52, 106, 20, 30),
            R(24, 132, 24, 14),
            R(52, 132, 24, 14));
        Add("rocket", 80, 196, 1.0f, 0.5f, 0.05f,
            P(18, 62, 22, 34, 30, 16, 40, 4, 50, 16, 58, 34, 62, 62),
            R(18, 60, 44, 104),
            P(18, 120, 4, 170, 4, 190, 18, 176),
            P(62, 120, 62, 176, 76, 190, 76, 170),
            P(28, 162, 52, 162, 56, 190, 24, 190));
        Add("ufo", 160, 90, 0.6f, 0.4f, 0.1f,
            E(80, 50, 78, 17, 8, 0),
            P(52, 62, 108, 62, 100, 80, 60, 80),
            P(50, 38, 54, 24, 64, 13, 80, 8, 96, 13, 106, 24, 110, 38));
        return d;
    }

    /// <summary>
    /// The island's colliders: a slab under the grass and sand, and the rock below it down to the
    /// picture's bottom edge. They hug the outermost points of the rocky flanks.
    /// </summary>
    public static readonly IslandShape Island = new("island", 5.6f, 3.0f, 5.0f, new[]
    {
        IslandPart(30, 0, 530, 0, 540, 24, 550, 64, 10, 64, 22, 20),
        IslandPart(10, 64, 550, 64, 552, 168, 548, 268, 534, 300, 24, 300, 10, 260, 8, 160),
    });

    // Island outlines are written in picture units from the viewBox's top-left; the origin is the
    // centre of the flat top, (280, 0).
    private static Vector2[] IslandPart(params float[] xy) => ToWorld(xy, 280, 0);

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
