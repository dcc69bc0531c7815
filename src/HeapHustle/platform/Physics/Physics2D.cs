/*
 * Forwards casts, overlap tests, gravity and the layer collision matrix to the physics world of
 * the current runtime; it holds no state, and Runtime.Current is read anew on each call, so a
 * result or a change belongs to the runtime that is current at that moment.
 */
using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>The queries of the current runtime's physics world, for game code that has no world at hand.</summary>
public static class Physics2D
{
    /// <summary>
    /// As an int this is -1 with all 32 bits set, so a test against 1 &lt;&lt; layer passes for
    /// layers 0 to 31.
    /// </summary>
    public const int AllLayers = ~0;

    static PhysicsWorld World => Runtime.Current.Physics;

    public static RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angleDeg, Vector2 direction, float distance, int layerMask = AllLayers) =>
        World.BoxCast(origin, size, angleDeg, direction, distance, layerMask);

    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask = AllLayers) =>
        World.CircleCast(origin, radius, direction, distance, layerMask);

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers) =>
        World.OverlapCircle(point, radius, layerMask);

    public static Vector2 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static void SetLayerCollision(int layerA, int layerB, bool collide) => World.SetLayerCollision(layerA, layerB, collide);
    public static bool GetLayerCollision(int layerA, int layerB) => World.GetLayerCollision(layerA, layerB);
}
