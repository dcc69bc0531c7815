using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// The result of a cast. <see cref="Point"/> lies on the surface of the hit shape in world space;
/// <see cref="Normal"/> is that surface's normal, pointing back towards the cast.
/// </summary>
public readonly struct RaycastHit2D
{
    public bool Hit => Collider != null;
    public Collider2D? Collider { get; }
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    /// <summary>How far the cast travelled before it touched; 0 when it started in contact.</summary>
    public float Distance { get; }
    /// <summary><see cref="Distance"/> as a share of the cast's length (0 for overlap tests).</summary>
    public float Fraction { get; }

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;

    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider; Point = point; Normal = normal; Distance = distance; Fraction = fraction;
    }

    public static implicit operator bool(RaycastHit2D hit) => hit.Hit;

    public override string ToString() =>
        Hit ? $"hit {Collider!.GameObject.Name} at {Point} (distance {Distance})" : "no hit";
}
