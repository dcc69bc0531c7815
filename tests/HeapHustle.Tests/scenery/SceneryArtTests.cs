/*
 * Loads each scenery picture by name through Sprites and compares its world size with the size the
 * scene is laid out for.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Scenery;

public class SceneryArtTests
{
    // Every scenery picture the scene loads, with its size in world units (100 SVG units each).
    [Theory]
    [InlineData("cloud_01", 3.2f, 1.5f)]
    [InlineData("cloud_02", 2.4f, 1.2f)]
    [InlineData("cloud_03", 3.8f, 1.5f)]
    [InlineData("star", 0.48f, 0.48f)]
    [InlineData("star_dot", 0.24f, 0.24f)]
    [InlineData("sun", 2.4f, 2.4f)]
    [InlineData("sun_set", 3.0f, 3.0f)]
    [InlineData("planet", 2.8f, 1.8f)]
    [InlineData("gull", 0.64f, 0.3f)]
    [InlineData("dolphin", 2.0f, 0.84f)]
    [InlineData("whale", 3.4f, 1.7f)]
    public void Each_picture_loads_at_its_size(string name, float width, float height)
    {
        // Sprites keeps static state that outlives a test, so it is reset before loading and again
        // at the end.
        Sprites.Reset();
        var sprite = Sprites.Load("Textures/Scenery/" + name);
        Assert.NotNull(sprite);
        Assert.Equal(width, sprite!.WorldSize.X, 3);
        Assert.Equal(height, sprite.WorldSize.Y, 3);
        Sprites.Reset();
    }
}
