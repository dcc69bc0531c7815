/*
 * Pins down the mapping between window, game area and world. The first test takes the area from
 * WindowHost, gives its size to the runtime as the screen size, and sends points through the
 * camera to the world and back. The second compares the camera's mapping with the one
 * RenderContext draws by. Each sets ScreenSize before it asks for a mapping.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Rendering;

public sealed class CameraTests : IDisposable
{
    readonly Runtime runtime = new();
    /// <summary>
    /// xUnit builds a new instance for each case, so the Runtime made above serves one case and is
    /// shut down here.
    /// </summary>
    public void Dispose() => runtime.Shutdown();

    [Theory]
    [InlineData(540, 960)]    // the default window: no bars
    [InlineData(1280, 1024)]  // wide: bars left and right
    [InlineData(400, 1200)]   // tall: bars above and below
    [InlineData(333, 777)]
    public void Game_area_is_9_by_16_centred_and_the_camera_round_trips_in_it(int windowW, int windowH)
    {
        var (offset, size) = WindowHost.GameArea(new Vector2(windowW, windowH));
        Assert.True(size.X <= windowW && size.Y <= windowH);
        Assert.True(size.X == windowW || size.Y == windowH, "the game area should touch two window edges");
        // One pixel of width shifts this difference by 16, one of height by 9.
        Assert.InRange(size.X * 16 - size.Y * 9, -16, 16); // 9:16 to within a pixel
        Assert.InRange(offset.X * 2 + size.X - windowW, -1, 0);
        // An odd remainder cannot be halved in whole pixels: a 333 by 777 window holds a 333 by
        // 592 area, and an offset of 92 gives 184 + 592 - 777 = -1.
        Assert.InRange(offset.Y * 2 + size.Y - windowH, -1, 0);

        runtime.ScreenSize = size;
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 6.5f;
        cam.Transform.Position = new Vector3(1.5f, 3, -10);

        foreach (var screen in new[] { Vector2.Zero, size / 2, size, new Vector2(17, size.Y - 3) })
        {
            var world = cam.ScreenToWorld(screen);
            var back = cam.WorldToScreen(world);
            Assert.Equal(screen.X, back.X, 2);
            Assert.Equal(screen.Y, back.Y, 2);
        }
        // The centre of the game area is the camera position; the top edge is size above it.
        Assert.Equal(new Vector3(1.5f, 3, 0), cam.ScreenToWorld(size / 2));
        Assert.Equal(3 + 6.5f, cam.ScreenToWorld(new Vector2(0, 0)).Y, 3);
    }

    [Fact]
    public void Drawing_maps_the_world_as_the_camera_does()
    {
        runtime.ScreenSize = new Vector2(720, 1280);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 8;
        cam.Transform.Position = new Vector3(-2, 4, 0);
        var ctx = new RenderContext(new NullBackend());
        ctx.Begin(cam, runtime.ScreenSize);
        foreach (var w in new[] { new Vector3(0, 0, 0), new Vector3(-2, 4, 0), new Vector3(3.5f, -1, 0) })
        {
            var a = ctx.WorldToScreen(w);
            var b = cam.WorldToScreen(w);
            Assert.Equal(b.X, a.X, 3);
            Assert.Equal(b.Y, a.Y, 3);
        }
        // OrthographicSize is half the visible height, so 8 shows 16 units over 1280 pixels, 80
        // pixels to the unit.
        Assert.Equal(1280 / 16f, ctx.PixelsPerUnit);
    }
}
