using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace HeapHustle.Platform;

/// <summary>
/// One engine body and the object it stands for: a <see cref="Rigidbody2D"/>'s body, or the static body
/// of a collider without one. Remembers the placement last exchanged with the transform, so a transform
/// moved by code can be told from one the body moved.
/// </summary>
internal sealed class BodyLink(Body body, GameObject owner, Rigidbody2D? rigidbody)
{
    public readonly Body Body = body;
    public readonly GameObject Owner = owner;
    public readonly Rigidbody2D? Rigidbody = rigidbody;
    public readonly List<Collider2D> Colliders = new();
    public Vector2 SyncedPosition;
    public float SyncedRotation;
    public bool AwakeBeforeStep;
    public int Index;
}

/// <summary>What a collider's fixtures belong to, and what the casts need of them: one for all fixtures of a collider
/// built at once with the same cast radius (a stroke makes a dozen).</summary>
internal sealed class FixtureInfo(Collider2D collider, float castRadius)
{
    public readonly Collider2D Collider = collider;
    /// <summary>Distance from the shape's core to its surface: a circle's radius, a rounded box's edge radius.</summary>
    public readonly float CastRadius = castRadius;
    DistanceProxy[]? proxies;
    bool[]? made;

    /// <summary>The cast's view of one of the collider's fixtures, made the first time a cast meets it.</summary>
    public DistanceProxy ProxyOf(Fixture fixture)
    {
        var list = Collider.fixtures;
        int i = list.IndexOf(fixture);
        if (i < 0) return new DistanceProxy(fixture.Shape, 0);
        if (proxies == null || proxies.Length < list.Count)
        {
            Array.Resize(ref proxies, list.Count);
            Array.Resize(ref made, list.Count);
        }
        if (!made![i]) { proxies[i] = new DistanceProxy(fixture.Shape, 0); made[i] = true; }
        return proxies[i];
    }
}
