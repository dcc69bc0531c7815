using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>
/// Turns the plain quad of an image on the same object into a flat vector icon (a check mark or a cross) drawn
/// in the image's colour, so the buttons need no bitmap art. Strokes are thick bars with square ends, which
/// close the check's right-angle corner cleanly.
/// </summary>
public sealed class UIIconShape : Component, IUiMeshEffect
{
    public enum Kind { Check, Cross }

    public Kind Shape = Kind.Check;
    /// <summary>Stroke thickness as a fraction of the icon's smaller side.</summary>
    public float Thickness = 0.16f;

    // Points in a unit box centred on the rectangle (x right, y up); each pair of rows is one stroke.
    static readonly Vector2[] CheckStrokes = { new(-0.32f, 0.02f), new(-0.1f, -0.22f), new(-0.1f, -0.22f), new(0.34f, 0.24f) };
    static readonly Vector2[] CrossStrokes = { new(-0.28f, -0.28f), new(0.28f, 0.28f), new(-0.28f, 0.28f), new(0.28f, -0.28f) };

    public void ModifyMesh(List<UiVertex> triangles)
    {
        if (triangles.Count == 0) return;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var v in triangles) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); }
        var color = triangles[0].Color;
        var centre = (min + max) * 0.5f;
        var side = MathF.Min(max.X - min.X, max.Y - min.Y);
        triangles.Clear();
        var strokes = Shape == Kind.Check ? CheckStrokes : CrossStrokes;
        float half = side * Thickness * 0.5f;
        for (int i = 0; i + 1 < strokes.Length; i += 2)
            Bar(triangles, centre + strokes[i] * side, centre + strokes[i + 1] * side, half, color);
    }

    static void Bar(List<UiVertex> into, Vector2 a, Vector2 b, float half, Color color)
    {
        var d = b - a;
        var len = d.Length();
        if (len <= 0) return;
        d /= len;
        var n = new Vector2(-d.Y, d.X) * half;
        var e = d * half;
        Vector2 p0 = a - e + n, p1 = a - e - n, p2 = b + e - n, p3 = b + e + n;
        UiMeshBuilder.Quad(into, color, p0, p1, p2, p3);
    }

    /// <summary>An icon image of <paramref name="size"/> units under <paramref name="parent"/>.</summary>
    public static UiImage Create(Transform parent, Kind kind, float size, Color color, string name = "Icon")
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        var image = go.AddComponent<UiImage>();
        image.Color = color;
        image.RaycastTarget = false;
        go.AddComponent<UIIconShape>().Shape = kind;
        return image;
    }
}
