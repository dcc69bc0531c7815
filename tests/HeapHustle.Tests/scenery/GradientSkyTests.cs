/*
 * Checks the mesh that GradientSky builds from a gradient, and the key times of the game's two
 * skies. Each key becomes a row of two vertices across a unit square centred on the origin, and
 * neighbouring rows are joined by a quad whose colours blend between them. SetGradient puts the
 * result on the renderer held in meshFilter, where the tests read it.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scene;
using HeapHustle.Scenery;

namespace HeapHustle.Tests.Scenery;

public class GradientSkyTests : SceneryTest
{
    static readonly Color Low = Color.Html("#FF0000"), Mid = Color.Html("#00FF00"), High = Color.Html("#0000FF");

    GradientSky Sky(params GradientColorKey[] keys) => Build(() =>
    {
        var go = new GameObject("Sky");
        var sky = go.AddComponent<GradientSky>();
        // The renderer is assigned before SetGradient because that call hands the finished mesh to
        // it.
        sky.meshFilter = go.AddComponent<MeshRenderer>();
        sky.SetGradient(new Gradient(keys));
        return sky;
    });

    [Fact]
    public void Two_keys_make_one_quad_over_the_unit_square_and_one_empty_triangle()
    {
        var sky = Sky(new(Low, 0), new(High, 1));
        var mesh = sky.meshFilter.Mesh!;

        Assert.Equal(new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0) }, mesh.Vertices);
        // The index array has three entries per vertex, 12 for 4 vertices, but one quad fills only
        // 6. The rest stay 0 and form triangles without area, which draw nothing.
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1, 0, 0, 0, 0, 0, 0 }, mesh.Triangles);
        Assert.Equal(new[] { Low, Low, High, High }, mesh.Colors);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) }, mesh.Uv);
        Assert.All(mesh.Normals!, n => Assert.Equal(new Vector3(0, 0, -1), n));
    }

    [Fact]
    public void Each_band_joins_one_key_to_the_next_at_its_time()
    {
        var sky = Sky(new(Low, 0), new(Mid, 0.25f), new(High, 1));
        var mesh = sky.meshFilter.Mesh!;

        Assert.Equal(6, mesh.Vertices.Length);
        // A key's time runs from 0 to 1 up the square, so its height is time minus 0.5: 0.25 gives
        // -0.25.
        Assert.Equal(-0.25f, mesh.Vertices[2].Y, 5);
        Assert.Equal(-0.25f, mesh.Vertices[3].Y, 5);
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1, 2, 4, 3, 4, 5, 3, 0, 0, 0, 0, 0, 0 }, mesh.Triangles);
        Assert.Equal(Mid, mesh.Colors[2]);
        Assert.Equal(Mid, mesh.Colors[3]);
    }

    [Fact]
    public void Setting_a_new_gradient_replaces_the_shown_mesh()
    {
        var sky = Sky(new(Low, 0), new(High, 1));
        var first = sky.meshFilter.Mesh;
        sky.SetGradient(new Gradient(new GradientColorKey[] { new(Mid, 0), new(Low, 1) }));

        Assert.NotSame(first, sky.meshFilter.Mesh);
        Assert.Equal(Mid, sky.meshFilter.Mesh!.Colors[0]);
    }

    [Fact]
    public void The_game_skies_cover_the_horizon_and_space_with_rising_keys()
    {
        foreach (var bands in new[] { SkyBuilder.Day, SkyBuilder.Sunset })
        {
            var keys = SkyBuilder.ToGradient(bands).colorKeys;
            Assert.Equal(0, keys[0].time, 5);
            Assert.Equal(1, keys[^1].time, 5);
            // Times must rise strictly, as two equal ones would make a band of no height.
            for (int i = 1; i < keys.Count; i++) Assert.True(keys[i].time > keys[i - 1].time);
        }
    }
}
