using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scenery;

namespace HeapHustle.Scene;

/// <summary>The sky behind the play field: a tall gradient from the turquoise horizon to deep blue space.</summary>
public static class SkyBuilder
{
    public static void Build(BackgroundManager background, Camera camera)
    {
        var sky = new GameObject("Sky");
        var renderer = sky.AddComponent<MeshRenderer>();
        renderer.SortingLayer = SortingLayers.Background;
        // Bands from the sea up into space; the tower's height decides how much of it shows.
        (float y, string colour)[] bands =
        {
            (-10, "#BDEBFA"), (0, "#8FD6F5"), (15, "#5BB8EE"), (30, "#3C7FD6"), (45, "#1F3E8F"), (70, "#0B1638"),
        };
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var triangles = new List<int>();
        const float halfWidth = 40;
        for (int i = 0; i < bands.Length; i++)
        {
            vertices.Add(new Vector3(-halfWidth, bands[i].y, 0));
            vertices.Add(new Vector3(halfWidth, bands[i].y, 0));
            var c = Color.Html(bands[i].colour);
            colours.Add(c);
            colours.Add(c);
            if (i == 0) continue;
            int b = (i - 1) * 2;
            triangles.AddRange(new[] { b, b + 2, b + 1, b + 1, b + 2, b + 3 });
        }
        renderer.Mesh = new Mesh { Vertices = vertices.ToArray(), Colors = colours.ToArray(), Triangles = triangles.ToArray() };
        background.sky = sky.Transform;
    }
}
