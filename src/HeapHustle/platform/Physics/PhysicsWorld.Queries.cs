/*
 * Answers casts and overlap tests by sweeping a convex shape against the engine's fixtures.
 * BoxCast and CircleCast reduce their shape to a distance proxy plus a radius and pass it to Cast,
 * which first brings the engine's world up to date, then gathers the fixtures whose bounds meet
 * the swept area and keeps the nearest hit that Sweep finds. OverlapCircle is a circle cast of
 * zero length. The proxies and the candidate list are kept between calls, so two queries on one
 * world must not run at the same time.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace HeapHustle.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>A cast touches when the surfaces are this close.</summary>
    const float CastTolerance = 1e-4f;
    const int CastIterations = 32;
    /// <summary>Stands in for an endless cast.</summary>
    const float MaxCastDistance = 1e5f;

    readonly List<Fixture> candidates = new();
    QueryReportFixtureDelegate? collect;
    PolygonShape? castBox;
    Vector2 castBoxHalf;
    DistanceProxy castBoxProxy, castPointProxy;
    bool hasPointProxy;

    /// <summary>
    /// Sweeps a box (centre <paramref name="origin"/>, rotated by <paramref name="angleDeg"/>) along
    /// <paramref name="direction"/> and returns the first collider it touches on the layers of
    /// <paramref name="layerMask"/>, triggers included. A distance of 0 or no direction tests overlap at the origin.
    /// </summary>
    public RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angleDeg, Vector2 direction, float distance, int layerMask = Physics2D.AllLayers)
    {
        var half = Vector2.Abs(size) / 2;
        // Negated so that a NaN side is turned away along with a zero one; a negative side counts
        // by its size, as (-2, 4) gives half (1, 2).
        if (!(half.X > 0 && half.Y > 0)) return default;
        // The cached box depends on its size alone, as position and angle enter later through the
        // transform in Sweep.
        if (castBox == null || half != castBoxHalf)
        {
            castBoxHalf = half;
            castBox = new PolygonShape(new Vertices
            {
                new AVec2(-half.X, -half.Y), new AVec2(half.X, -half.Y), new AVec2(half.X, half.Y), new AVec2(-half.X, half.Y),
            }, 0);
            castBoxProxy = new DistanceProxy(castBox, 0);
        }
        float angle = angleDeg * Deg2Rad;
        var (sin, cos) = MathF.SinCos(angle);
        // Half size of the upright bounds of the turned box: half (2, 1) at 90 degrees gives about
        // (1, 2).
        var extent = new Vector2(MathF.Abs(cos) * half.X + MathF.Abs(sin) * half.Y, MathF.Abs(sin) * half.X + MathF.Abs(cos) * half.Y);
        return Cast(castBoxProxy, 0, extent, origin, angle, direction, distance, layerMask);
    }

    /// <summary>Sweeps a circle; as <see cref="BoxCast"/>.</summary>
    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask = Physics2D.AllLayers)
    {
        // A radius of 0 is allowed and casts a point; a negative or NaN radius hits nothing.
        if (!(radius >= 0)) return default;
        if (!hasPointProxy)
        {
            // Serves circles of every size: the proxy is just the centre point, and the real
            // radius goes to Sweep separately.
            castPointProxy = new DistanceProxy(new CircleShape(1, 0), 0);
            hasPointProxy = true;
        }
        return Cast(castPointProxy, radius, new Vector2(radius), origin, 0, direction, distance, layerMask);
    }

    /// <summary>The first collider overlapping the circle, or none.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = Physics2D.AllLayers) =>
        CircleCast(point, radius, Vector2.Zero, 0, layerMask).Collider;

    RaycastHit2D Cast(DistanceProxy proxy, float radius, Vector2 extent, Vector2 origin, float angle, Vector2 direction, float distance, int layerMask)
    {
        // The order matters: polling marks colliders that were switched on, Flush builds them, and
        // SyncLink then moves bodies whose transforms code has changed since the last step.
        // Without this a query would see the world as the last step left it.
        PollColliders();
        Flush();
        for (int i = 0; i < links.Count; i++) SyncLink(links[i], false);

        float len = direction.Length();
        // The negated tests catch NaN too and turn the cast into an overlap test at the origin.
        // Otherwise the direction gets unit length, (3, 4) becoming (0.6, 0.8), so that t in Sweep
        // is a true distance.
        if (!(distance > 0) || !(len > 1e-6f) || !float.IsFinite(len)) { distance = 0; direction = Vector2.Zero; }
        else { direction /= len; distance = MathF.Min(distance, MaxCastDistance); }

        var end = origin + direction * distance;
        var margin = new Vector2(0.01f);
        // Covers the shape at both ends of the path: from (0, 0) to (4, 0) with extent 1 the box
        // runs from (-1.01, -1.01) to (5.01, 1.01).
        var lower = Vector2.Min(origin, end) - extent - margin;
        var upper = Vector2.Max(origin, end) + extent + margin;
        var box = new AABB(ToA(lower), ToA(upper));
        // Returning true keeps the engine's query going to the next fixture.
        collect ??= f => { candidates.Add(f); return true; };
        candidates.Clear();
        world.QueryAABB(collect, ref box);

        Collider2D? best = null;
        float bestT = float.PositiveInfinity;
        Vector2 bestPoint = default, bestNormal = default;
        foreach (var fixture in candidates)
        {
            if (fixture.Tag is not FixtureInfo info) continue;
            var col = info.Collider;
            if ((layerMask & (1 << col.GameObject.Layer)) == 0 || !Live(col)) continue;
            fixture.Body.GetTransform(out var xfB);
            // The best hit so far shortens later sweeps, which give up once they pass it; on a tie
            // the fixture found first stays.
            float limit = MathF.Min(distance, bestT);
            if (Sweep(proxy, radius, origin, angle, direction, limit, info.ProxyOf(fixture), info.CastRadius, xfB,
                    out float t, out var point, out var normal) && t < bestT)
            {
                best = col; bestT = t; bestPoint = point; bestNormal = normal;
            }
        }
        candidates.Clear();
        if (best == null) return default;
        // The last value is the fraction of the path: a hit at 2.5 of 10 gives 0.25, and an
        // overlap test gives 0 instead of dividing by zero.
        return new RaycastHit2D(best, bestPoint, bestNormal, bestT, distance > 0 ? bestT / distance : 0);
    }

    /// <summary>
    /// Conservative advancement: move the cast shape to the plane that separates it from the target,
    /// measured by the exact convex distance, until the surfaces touch. Never steps past a touch.
    /// </summary>
    static bool Sweep(DistanceProxy castProxy, float castRadius, Vector2 origin, float angle, Vector2 dir, float maxT,
        DistanceProxy target, float targetRadius, AXf targetXf, out float t, out Vector2 point, out Vector2 normal)
    {
        t = 0;
        point = default;
        // Stands when the shapes already overlap at the start and no direction between them can be
        // measured; it is zero for an overlap test.
        normal = -dir;
        var input = new DistanceInput { ProxyA = castProxy, ProxyB = target, TransformB = targetXf, UseRadii = false };
        for (int iter = 0; iter < CastIterations; iter++)
        {
            input.TransformA = new AXf(ToA(origin + dir * t), angle);
            Distance.ComputeDistance(out var output, out _, input);
            var pa = ToN(output.PointA); var pb = ToN(output.PointB);
            // The distance is between the cores, as UseRadii is off, so both radii come off here:
            // 5 with radii 1 and 0.5 leaves a gap of 3.5.
            float gap = output.Distance - castRadius - targetRadius;
            if (gap <= CastTolerance)
            {
                // Cores closer than this give no dependable direction, so the normal of the
                // previous step is kept.
                if (output.Distance > 1e-3f)
                {
                    var towardsCast = (pa - pb) / output.Distance;
                    normal = towardsCast;
                    point = pb + towardsCast * targetRadius;
                }
                else point = pb;
                return true;
            }
            var n = (pb - pa) / output.Distance;
            float approach = Vector2.Dot(dir, n);
            // Moving along or away from the separating plane can never close the gap; a zero
            // direction also ends here.
            if (approach <= 1e-6f) return false;
            // Goes just as far as the plane: a gap of 3 approached at 0.5 per unit of travel
            // advances t by 6.
            t += gap / approach;
            if (t > maxT) return false;
            normal = -n;
        }
        // The iterations ran out before the gap closed, which counts as a miss.
        return false;
    }
}
