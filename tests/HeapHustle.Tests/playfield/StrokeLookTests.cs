using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.PlayField;

/// <summary>A finished stroke looks as it was drawn: a one-colour pen tints the renderer, a gradient stays in the vertices.</summary>
public class StrokeLookTests
{
    public static TheoryData<string, string> Pens => new() { { "#F2E6C4", "#F2E6C4" }, { "#126EDB", "#F73F48" } };

    [Theory]
    [MemberData(nameof(Pens))]
    public void A_finished_stroke_keeps_its_pen_colours(string from, string to)
    {
        using var h = new PlayFieldHarness();
        Color start = Color.Html(from), end = Color.Html(to);
        h.Game.dlManager.SetColor(start, end, 0, 1);
        h.Stroke(new Vector2(-1.5f, 3f), new Vector2(1.5f, 3f));
        var stroke = h.Game.dlManager.DrawnObjects.Single();
        var renderer = stroke.MeshRenderer!;
        var mesh = renderer.Mesh!;
        // What a vertex shows: its colour (white when there are none) times the renderer's tint.
        Color At(int i) => (i < mesh.Colors.Length ? mesh.Colors[i] : Color.White) * renderer.Color;
        var left = Enumerable.Range(0, mesh.VertexCount).MinBy(i => mesh.Vertices[i].X);
        var right = Enumerable.Range(0, mesh.VertexCount).MaxBy(i => mesh.Vertices[i].X);
        Assert.Equal(start.R, At(left).R, 2);
        Assert.Equal(start.B, At(left).B, 2);
        Assert.Equal(end.R, At(right).R, 2);
        Assert.Equal(end.B, At(right).B, 2);
        Assert.Equal(from == to ? 0 : mesh.VertexCount, mesh.Colors.Length);
    }
}
