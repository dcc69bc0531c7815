/*
 * Holds the table of drop shapes and the island against the SVG pictures they belong to, and
 * against the rules for convex collider parts. Textures feeds the picture names to the theories,
 * TexturesDir finds the pictures in the source tree, and SvgSize reads their declared size.
 * ProblemOf judges a single polygon and names its first problem; it has a theory of its own,
 * because the shape tests are only as good as that check. Shapes are measured in units of 100
 * picture units.
 */
using System.Globalization;
using System.Numerics;
using System.Xml.Linq;
using HeapHustle.Scene;

namespace HeapHustle.Tests.Scene;

public class DropShapesTests
{
    // Every picture name of the drop table, in id order.
    public static readonly string[] DropTextures =
    {
        "rock", "lumber", "crate", "pillar", "window", "potted_plant", "color_corn", "helmet", "cabinet",
        "microwave", "apple", "clay_pot", "paint_can", "chair", "monitor", "hamburger", "football",
        "tetromino", "sofa", "washer", "barbell", "cactus", "monocycle", "fox", "carry_bag", "sushi",
        "guitar", "scooter", "bear", "rain", "glass_slipper", "bowling_pin", "trumpet", "police_car",
        "alpaca", "snow", "diamond", "star", "thunder", "astronaut", "rocket", "ufo",
    };

    public static TheoryData<string> Textures()
    {
        var data = new TheoryData<string>();
        foreach (var t in DropTextures) data.Add(t);
        return data;
    }

    /// <summary>
    /// Slack for float rounding where a vertex lies exactly on a border.
    /// </summary>
    private const float Eps = 1e-4f;
    /// <summary>
    /// In shape units, so a part must be at least 6 picture units thick.
    /// </summary>
    private const float MinThickness = 0.06f;

    internal static string TexturesDir()
    {
        // Climbs from the test binaries towards the root until a folder contains
        // src/HeapHustle/assets, so the tests do not depend on the working directory. Reaching the
        // root without a match throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "src", "HeapHustle", "assets");
            if (Directory.Exists(assets)) return Path.Combine(assets, "Textures");
        }
        throw new DirectoryNotFoundException("src/HeapHustle/assets not found above " + AppContext.BaseDirectory);
    }

    private static (float W, float H, string ViewBox) SvgSize(string path)
    {
        var root = XDocument.Load(path).Root!;
        // The invariant culture keeps "1.5" readable on machines that use a decimal comma. A
        // missing attribute or a value with a unit, such as "150px", fails the test.
        float Attr(string n) => float.Parse(root.Attribute(n)!.Value, CultureInfo.InvariantCulture);
        return (Attr("width"), Attr("height"), root.Attribute("viewBox")!.Value);
    }

    [Fact]
    public void TheShapeTableCoversExactlyTheDropTable()
    {
        Assert.Equal(42, DropTextures.Distinct().Count());
        // Both sides are sorted, so order is free, but a missing or extra name fails.
        Assert.Equal(DropTextures.OrderBy(t => t), DropShapes.ByTexture.Keys.OrderBy(t => t));
        foreach (var (key, shape) in DropShapes.ByTexture) Assert.Equal(key, shape.Texture);
    }

    [Theory]
    [MemberData(nameof(Textures))]
    public void PictureSizeMatchesTheShape(string texture)
    {
        var shape = DropShapes.ByTexture[texture];
        var path = Path.Combine(TexturesDir(), "Drops", "drop_" + texture + ".svg");
        Assert.True(File.Exists(path), path + " is missing");
        var (w, h, viewBox) = SvgSize(path);
        // A shape 1.5 wide needs a picture 150 wide.
        Assert.Equal(shape.Width * 100, w, 0.01f);
        Assert.Equal(shape.Height * 100, h, 0.01f);
        // Compared as text: a 150 by 120 picture must say exactly "0 0 150 120".
        Assert.Equal(FormattableString.Invariant($"0 0 {w} {h}"), viewBox);
        var longest = MathF.Max(shape.Width, shape.Height);
        Assert.InRange(longest, 1.0f, 2.2f);
    }

    [Theory]
    [MemberData(nameof(Textures))]
    public void PartsAreConvexCounterClockwiseAndInsideThePicture(string texture)
    {
        var shape = DropShapes.ByTexture[texture];
        Assert.NotEmpty(shape.Parts);
        foreach (var part in shape.Parts)
        {
            AssertConvexPart(part, texture);
            foreach (var v in part)
            {
                // The origin is the middle of the picture, so a width of 1.5 allows x from -0.75
                // to 0.75.
                Assert.InRange(v.X, -shape.Width / 2 - Eps, shape.Width / 2 + Eps);
                Assert.InRange(v.Y, -shape.Height / 2 - Eps, shape.Height / 2 + Eps);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Textures))]
    public void MaterialIsPlausible(string texture)
    {
        var shape = DropShapes.ByTexture[texture];
        Assert.InRange(shape.Density, 0.2f, 3.5f);
        Assert.InRange(shape.Friction, 0.1f, 1.0f);
        Assert.InRange(shape.Restitution, 0f, 0.35f);
    }

    [Fact]
    public void IslandTopIsFlatAndTheRestLiesBelowIt()
    {
        var island = DropShapes.Island;
        var path = Path.Combine(TexturesDir(), "Scene", island.Texture + ".svg");
        var (w, h, _) = SvgSize(path);
        Assert.Equal(island.Width * 100, w, 0.01f);
        Assert.Equal(island.Height * 100, h, 0.01f);
        Assert.Equal(5.0f, island.TopWidth, 1e-4f);

        // The island's origin is the middle of its top edge: the top lies at y = 0 and the body
        // reaches down to -Height. The outermost top vertices must be at -2.5 and 2.5; with no
        // vertex at the top, Min throws.
        var top = island.Parts.SelectMany(p => p).Where(v => MathF.Abs(v.Y) < Eps).Select(v => v.X).ToList();
        Assert.Equal(-island.TopWidth / 2, top.Min(), 1e-4f);
        Assert.Equal(island.TopWidth / 2, top.Max(), 1e-4f);
        foreach (var part in island.Parts)
        {
            AssertConvexPart(part, "island");
            foreach (var v in part)
            {
                Assert.InRange(v.Y, -island.Height - Eps, Eps);
                Assert.InRange(v.X, -island.Width / 2 - Eps, island.Width / 2 + Eps);
            }
        }
    }

    [Theory]
    [InlineData(new[] { 0f, 0f, 1f, 0f, 1f, 1f, 0f, 1f }, true)]          // unit square, counter-clockwise
    [InlineData(new[] { 0f, 0f, 0f, 1f, 1f, 1f, 1f, 0f }, false)]         // clockwise
    [InlineData(new[] { 0f, 0f, 2f, 0f, 1f, 0.3f, 2f, 1f, 0f, 1f }, false)] // dented
    [InlineData(new[] { 0f, 0f, 1f, 0f, 2f, 0.02f }, false)]              // sliver
    [InlineData(new[] { 0f, 0f, 1f, 0f, 0.5f, 1f }, true)]                // triangle
    public void TheConvexityCheckItselfTellsGoodFromBad(float[] xy, bool good)
    {
        // The flat array holds x, y pairs, so eight numbers make four points.
        var pts = Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();
        Assert.Equal(good, ProblemOf(pts) == null);
    }

    private static void AssertConvexPart(Vector2[] part, string texture)
    {
        var problem = ProblemOf(part);
        Assert.True(problem == null, $"{texture}: {problem} in [{string.Join(" ", part)}]");
    }

    /// <summary>Why a polygon is no usable convex collider part, or null when it is one.</summary>
    private static string? ProblemOf(Vector2[] p)
    {
        if (p.Length is < 3 or > 8) return $"{p.Length} vertices";
        for (var i = 0; i < p.Length; i++)
        {
            Vector2 a = p[i], b = p[(i + 1) % p.Length], c = p[(i + 2) % p.Length];
            // Tested before the turn, since a repeated vertex gives a cross product of 0 and would
            // be reported as collinear. It also keeps zero-length edges out of the Normalize call
            // below.
            if (Vector2.Distance(a, b) < 0.005f) return "repeated vertex";
            // The cross product of two successive edges is positive for a left turn. The unit
            // square gives 1 * 1 - 0 * 0 = 1, the clockwise one -1, and the dented polygon -1 at
            // its dent.
            var cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (cross <= 0) return cross == 0 ? "collinear vertices" : "not convex or clockwise";
        }
        // The narrowest width of a convex polygon is found across one of its edges.
        var thinnest = float.MaxValue;
        for (var i = 0; i < p.Length; i++)
        {
            Vector2 a = p[i], b = p[(i + 1) % p.Length];
            var n = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
            // The farthest vertex from an edge's line gives the width across that edge, and the
            // smallest such width counts. The sliver turns left at each corner with a cross
            // product of 0.02, but across its edge of length 2 it is only about 0.01 thick, so
            // this step rejects it.
            thinnest = MathF.Min(thinnest, p.Max(v => MathF.Abs(Vector2.Dot(v - a, n))));
        }
        return thinnest < MinThickness ? $"only {thinnest:0.000} thick" : null;
    }
}
