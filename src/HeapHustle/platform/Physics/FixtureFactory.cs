using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace HeapHustle.Platform;

/// <summary>
/// Makes the engine's fixtures for convex polygons with one copy of the points. The engine's own way (a shape
/// whose points are set, then <c>Body.CreateFixture</c>) copies them three times over: the shape's setter copies
/// the list and the fixture clones the shape, whose constructor first makes two empty 8-point lists it drops. A
/// stroke makes a dozen fixtures at once, and those copies were most of what it allocated. Here the shape is built
/// once at its exact size and handed to a fixture made without the clone. Should this engine build lack the members
/// reached here, the engine's own way is used.
/// </summary>
internal static class FixtureFactory
{
    static bool direct = true;

    /// <summary>A new fixture on <paramref name="body"/> for the clean counter-clockwise convex loop
    /// <paramref name="points"/> (the list is copied; the caller may reuse it).</summary>
    public static Fixture Polygon(Body body, Vertices points, float density, float radius)
    {
        if (direct)
        {
            try
            {
                var shape = new PolygonShape(points, density) { Radius = radius };
                var fixture = NewFixture();
                SetShape(fixture, shape);
                SetProxies(fixture, new FixtureProxy[1]);
                body.Add(fixture);
                return fixture;
            }
            catch (MissingMemberException)
            {
                direct = false;
            }
        }
        var scratch = new PolygonShape(points, density) { Radius = radius };
        return body.CreateFixture(scratch);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    static extern Fixture NewFixture();

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Shape")]
    static extern void SetShape(Fixture fixture, Shape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Proxies")]
    static extern void SetProxies(Fixture fixture, FixtureProxy[] proxies);
}
