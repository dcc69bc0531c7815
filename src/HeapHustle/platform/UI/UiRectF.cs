/*
 * Derives edges, intersections and transformed bounds from a stored corner and size on each call.
 * Sizes are taken as given, so swapped corners in FromMinMax yield negative ones.
 */
using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>An axis-aligned rectangle: minimum corner and size. UI space has y up; screen space has y down.</summary>
public readonly record struct UiRectF(float X, float Y, float Width, float Height)
{
    public static UiRectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    /// <summary>
    /// Inclusive on all four edges, so a point on the border between two touching rectangles lies
    /// in both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public UiRectF Intersect(UiRectF o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        // Rectangles that do not overlap give a zero size, not a negative one: spans 0 … 10 and 15
        // … 20 give x0 15, x1 10 and width 0.
        return new UiRectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The bounding box of this rectangle's corners carried through <paramref name="m"/>.</summary>
    public UiRectF Transform(in Matrix3x2 m)
    {
        // A rotation can make any corner the outermost, so all four are carried through.
        var a = Vector2.Transform(new Vector2(X, Y), m);
        var b = Vector2.Transform(new Vector2(XMax, Y), m);
        var c = Vector2.Transform(new Vector2(X, YMax), m);
        var d = Vector2.Transform(new Vector2(XMax, YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return FromMinMax(min, max);
    }

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
