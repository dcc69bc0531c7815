using HeapHustle.Platform;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace HeapHustle.Tests.Platform.Physics;

/// <summary>The fixture made without the engine's copies is the one the engine would have made.</summary>
public class FixtureFactoryTests
{
    [Theory]
    [InlineData(3, 1f, 0.01f)]
    [InlineData(5, 2.5f, 0.01f)]
    [InlineData(8, 0.7f, 0.05f)]
    public void A_polygon_fixture_matches_the_engines_own(int corners, float density, float radius)
    {
        nkast.Aether.Physics2D.Settings.UseConvexHullPolygons = false;
        var world = new World(new Vector2(0, -10));
        var ours = world.CreateBody(new Vector2(1, 2), 0.3f, BodyType.Dynamic);
        var theirs = world.CreateBody(new Vector2(1, 2), 0.3f, BodyType.Dynamic);
        var points = new Vertices(corners);
        for (int i = 0; i < corners; i++)
            points.Add(new Vector2(0.5f + MathF.Cos(i * MathF.Tau / corners), MathF.Sin(i * MathF.Tau / corners) * 0.6f));

        var a = FixtureFactory.Polygon(ours, points, density, radius);
        var b = theirs.CreateFixture(new PolygonShape(points, density) { Radius = radius });
        points.Clear(); // the caller's list is free again: the fixture keeps its own

        var pa = (PolygonShape)a.Shape; var pb = (PolygonShape)b.Shape;
        Assert.Equal(pb.Vertices, pa.Vertices);
        Assert.Equal(pb.Normals, pa.Normals);
        Assert.Equal(pb.Radius, pa.Radius);
        Assert.Equal(pb.MassData.Mass, pa.MassData.Mass);
        Assert.Equal(pb.MassData.Centroid, pa.MassData.Centroid);
        Assert.Equal(pb.MassData.Inertia, pa.MassData.Inertia);
        Assert.Same(ours, a.Body);
        Assert.Equal(theirs.Mass, ours.Mass);
        Assert.Equal(theirs.LocalCenter, ours.LocalCenter);
        Assert.Equal(1, a.ProxyCount);
        Assert.Equal(b.Proxies[0].AABB.LowerBound, a.Proxies[0].AABB.LowerBound);
        Assert.Equal(b.Proxies[0].AABB.UpperBound, a.Proxies[0].AABB.UpperBound);

        // It takes part in the world like any other: it rests on the ground and leaves it when removed.
        world.Remove(theirs);
        var ground = world.CreateBody(new Vector2(0, -1), 0, BodyType.Static);
        ground.CreateRectangle(20, 1, 1, Vector2.Zero);
        for (int i = 0; i < 240; i++) world.Step(1 / 60f);
        Assert.InRange(ours.Position.Y, -0.6f, 1f);
        ours.Remove(a);
        Assert.Empty(ours.FixtureList);
    }
}
