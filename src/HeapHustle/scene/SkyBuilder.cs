using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scenery;

namespace HeapHustle.Scene;

/// <summary>The two skies behind the play field: tall gradients from the horizon up into space.</summary>
public static class SkyBuilder
{
    // Wide and tall enough for the whole-tower view of a cleared tower, with room to spare.
    const float Bottom = -20, Top = 100, Width = 80;

    /// <summary>Daytime: pale at the horizon, deepening to the blue-black of space where the stars begin.</summary>
    public static readonly (float y, string colour)[] Day =
    {
        (-20, "#D5F2FC"), (-3.6f, "#BDEBFA"), (4, "#8FD6F5"), (15, "#5BB8EE"), (30, "#3C7FD6"),
        (42, "#24489F"), (55, "#111F55"), (100, "#050A22"),
    };

    /// <summary>The two-player evening: a warm glow on the sea fading through rose and violet into night.</summary>
    public static readonly (float y, string colour)[] Sunset =
    {
        (-20, "#FFD89A"), (-3.6f, "#FFBE7D"), (2, "#FF9F86"), (8, "#EC7FA2"), (16, "#A870BC"),
        (28, "#5C4DA0"), (45, "#25205E"), (100, "#07061F"),
    };

    public static GradientSky Build(string name, (float y, string colour)[] bands, Transform parent, int order)
    {
        var sky = new GameObject(name, parent);
        sky.Transform.LocalPosition = new Vector3(0, (Bottom + Top) / 2, 0);
        sky.Transform.LocalScale = new Vector3(Width, Top - Bottom, 1);
        var renderer = sky.AddComponent<MeshRenderer>();
        renderer.SortingLayer = SortingLayers.Background;
        renderer.SortingOrder = order;
        renderer.SmoothEdges = false; // wider than any view: its edges never show
        var gradient = sky.AddComponent<GradientSky>();
        gradient.meshFilter = renderer;
        gradient.SetGradient(ToGradient(bands));
        return gradient;
    }

    /// <summary>Colour bands given by world height, as gradient keys over the sky's height.</summary>
    public static Gradient ToGradient((float y, string colour)[] bands) =>
        new(bands.Select(b => new GradientColorKey(Color.Html(b.colour), (b.y - Bottom) / (Top - Bottom))).ToArray());
}
