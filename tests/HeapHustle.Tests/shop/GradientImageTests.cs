/*
 * Checks how GradientImage recolours a finished mesh and which pens use that gradient. The mesh
 * tests share one path: Effect puts the component on a fixture object, SetGradient gives it the
 * colours, and ModifyMesh edits the vertex list from Quad in place, so the same list is then read
 * back. The last test needs no interface and only asks PenLook about entries of the pen table.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Shop;
using HeapHustle.Tests.Platform.Ui;
using Xunit;

namespace HeapHustle.Tests.Shop;

public sealed class GradientImageTests
{
    static readonly Color Red = new(1, 0, 0, 1), Blue = new(0, 0, 1, 1), Green = new(0, 1, 0, 1);

    /// <summary>
    /// The half-transparent grey matches none of the gradient colours, so a vertex that was left
    /// alone or merely tinted fails the exact colour checks.
    /// </summary>
    static List<UiVertex> Quad(float x0 = 0, float y0 = 0, float x1 = 100, float y1 = 50)
    {
        var list = new List<UiVertex>();
        UiMeshBuilder.Quad(list, new Color(0.5f, 0.5f, 0.5f, 0.5f), x0, y0, x1, y1, 0, 1, 1, 0);
        return list;
    }

    static GradientImage Effect(UiFixture f, GradientImage.Axis axis)
    {
        var g = f.Rect("thumb", new Vector2(100, 50)).AddComponent<GradientImage>();
        g.axis = axis;
        return g;
    }

    [Fact]
    public void VerticalRunsFromTheStartColourOnTheLeftToTheEndOnTheRight()
    {
        using var f = new UiFixture();
        var g = Effect(f, GradientImage.Axis.Vertical);
        g.SetGradient(Red, Blue);
        var mesh = Quad();
        g.ModifyMesh(mesh);
        // Keys at 0 and 1 fall on the quad's edges, so nothing is cut and its two triangles keep
        // their six vertices.
        Assert.Equal(6, mesh.Count);
        Assert.All(mesh, v => Assert.Equal(v.Position.X == 0 ? Red : Blue, v.Color));
    }

    [Fact]
    public void HorizontalRunsFromTheStartColourAtTheTopToTheEndAtTheBottom()
    {
        using var f = new UiFixture();
        var g = Effect(f, GradientImage.Axis.Horizontal);
        g.SetGradient(Red, Blue);
        var mesh = Quad();
        g.ModifyMesh(mesh);
        // Interface space has y up: the top edge is the larger y.
        Assert.All(mesh, v => Assert.Equal(v.Position.Y == 50 ? Red : Blue, v.Color));
    }

    [Fact]
    public void AKeyInsideAQuadCutsItThere()
    {
        using var f = new UiFixture();
        var g = Effect(f, GradientImage.Axis.Vertical);
        g.SetGradient(new ShopGradient(new[]
        {
            new ShopGradient.ColorKey(Red, 0), new ShopGradient.ColorKey(Green, 0.25f), new ShopGradient.ColorKey(Blue, 1),
        }));
        var mesh = Quad();
        g.ModifyMesh(mesh);
        // The key at 0.25 lies at x = 0.25 × 100 = 25 and splits the quad into two, each with six
        // vertices.
        Assert.Equal(12, mesh.Count);
        var atCut = mesh.Where(v => v.Position.X == 25).ToList();
        // Three of each half's six vertices lie on the shared edge, hence 3 + 3.
        Assert.Equal(6, atCut.Count);
        Assert.All(atCut, v => { Assert.Equal(Green, v.Color); Assert.Equal(0.25f, v.Uv.X, 4); });
        // Both halves together still cover the quad once.
        Assert.Equal(0, mesh.Min(v => v.Position.X));
        Assert.Equal(100, mesh.Max(v => v.Position.X));
    }

    [Theory]
    // Pens 1–16 are single colours, 17–28 two-colour gradients, 29–36 textured (white strokes).
    [InlineData(1, false)]
    [InlineData(16, false)]
    [InlineData(17, true)]
    [InlineData(28, true)]
    [InlineData(29, false)]
    [InlineData(36, false)]
    public void OnlyTwoColourPlainPensGetTheGradient(int id, bool gradient) =>
        Assert.Equal(gradient, PenLook.UsesGradient(HeapHustle.Masterdata.MasterData.Pen[id]));
}
