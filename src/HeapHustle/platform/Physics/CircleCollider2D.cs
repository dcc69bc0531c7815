/*
 * Supplies its circle as a single shape; changing the radius marks the collider for rebuilding.
 */
namespace HeapHustle.Platform;

/// <summary>A circle collider centred on <see cref="Collider2D.Offset"/>.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = MathF.Max(0, value); MarkDirty(); } }
    }

    internal override void GetShapes(List<ColliderShape> into)
    {
        // A radius of 0, which negative values clamp to, adds no shape.
        if (radius > 0) into.Add(ColliderShape.Circle(Offset, radius));
    }
}
