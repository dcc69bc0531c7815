using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>A box collider centred on <see cref="Collider2D.Offset"/>, optionally with rounded edges.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 size = Vector2.One;
    float edgeRadius;

    public Vector2 Size
    {
        get => size;
        set { if (size != value) { size = Vector2.Abs(value); MarkDirty(); } }
    }

    /// <summary>Rounds the box: the surface lies this far outside <see cref="Size"/>.</summary>
    public float EdgeRadius
    {
        get => edgeRadius;
        set { if (edgeRadius != value) { edgeRadius = MathF.Max(0, value); MarkDirty(); } }
    }

    internal override void GetShapes(List<ColliderShape> into)
    {
        var h = size / 2;
        var o = Offset;
        if (h.X <= 0 || h.Y <= 0) return;
        into.Add(ColliderShape.Convex(new Vector2[]
        {
            o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y),
            o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y),
        }, edgeRadius));
    }
}
