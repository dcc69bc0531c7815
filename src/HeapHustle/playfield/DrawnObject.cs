using HeapHustle.Platform;

namespace HeapHustle.PlayField;

/// <summary>The body of one stroke: the drawn line, its outline collider and its rigid body.</summary>
public sealed class DrawnObject : FallenObject
{
    public LineRenderer LineRenderer = null!;
    public PolygonCollider2D Collider = null!;
    public Rigidbody2D Rigidbody = null!;
    /// <summary>The baked stroke, drawn in place of the line once the stroke is a body.</summary>
    public MeshRenderer? MeshRenderer;
}
