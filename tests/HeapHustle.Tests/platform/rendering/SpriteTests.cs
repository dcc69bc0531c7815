/*
 * Checks how sprites are found, measured, cached and rasterized. Each test writes its SVG files
 * into a temporary folder that the constructor sets as Sprites.Root, and reads log messages from a
 * list that replaces Log.Sink. Both are static, so Dispose puts them back, and code using them at
 * the same time would see this folder and this list.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Rendering;

public sealed class SpriteTests : IDisposable
{
    /// <summary>
    /// The GUID keeps runs from meeting each other's files.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "hh-sprites-" + Guid.NewGuid().ToString("N"));
    readonly List<string> logged = new();
    readonly Action<Log.Level, string>? oldSink = Log.Sink;

    public SpriteTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Textures", "Drops"));
        Sprites.Root = root;
        // Keeps the message and drops the level.
        Log.Sink = (_, m) => logged.Add(m);
    }

    public void Dispose()
    {
        // The rows of the size test write different sizes under one path, so a cached sprite must
        // not outlive its test.
        Sprites.Reset();
        Log.Sink = oldSink;
        Directory.Delete(root, true);
    }

    void Write(string path, string svg) => File.WriteAllText(Path.Combine(root, path + ".svg"), svg);

    /// <summary>
    /// An explicit width and height win over the viewBox. With only a width, the height follows the
    /// viewBox shape: 50 x 100 / 200 = 25 SVG units, or 0.25 world units.
    /// </summary>
    [Theory]
    [InlineData("width='150' height='80'", 1.5f, 0.8f)]
    [InlineData("width='150px' height='80px' viewBox='0 0 15 8'", 1.5f, 0.8f)]
    [InlineData("viewBox='0 0 200 100'", 2f, 1f)]
    [InlineData("width='50' viewBox='0 0 200 100'", 0.5f, 0.25f)]
    public void Size_comes_from_the_svg_at_100_units_per_world_unit(string attributes, float w, float h)
    {
        Write("Textures/Drops/drop_rock", $"<svg xmlns='http://www.w3.org/2000/svg' {attributes}><rect width='10' height='10'/></svg>");
        var s = Sprites.Load("Textures/Drops/drop_rock");
        Assert.NotNull(s);
        Assert.Equal(new Vector2(w, h), s!.WorldSize);
        Assert.Equal(new Vector2(w, h) * 100, s.PixelSize);
        // The second load has to give the same object, so callers share one sprite per path.
        Assert.Same(s, Sprites.Load("Textures/Drops/drop_rock"));
    }

    [Fact]
    public void A_missing_sprite_is_null_and_logged_once()
    {
        Assert.Null(Sprites.Load("Textures/Drops/none"));
        // The miss is remembered as well: the second load returns null without a second log line.
        Assert.Null(Sprites.Load("Textures/Drops/none"));
        Assert.Single(logged, l => l.Contains("Textures/Drops/none"));
    }

    [Fact]
    public void Loading_does_not_decode_the_art()
    {
        // The body is broken, but only drawing would find out.
        Write("Textures/Drops/broken", "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><path d='M0 0 L");
        var s = Sprites.Load("Textures/Drops/broken");
        Assert.NotNull(s);
        Assert.Empty(logged);
    }

    [Fact]
    public void Art_is_drawn_at_the_asked_resolution()
    {
        Write("Textures/Drops/half", "<svg xmlns='http://www.w3.org/2000/svg' width='40' height='20'><rect x='0' y='0' width='20' height='20' fill='#FF0000'/></svg>");
        var s = Sprites.Load("Textures/Drops/half")!;
        // Scale 4 means 4 pixels per SVG unit, so 40 x 20 becomes 160 x 80.
        var img = s.Rasterize(4)!.Value;
        Assert.Equal((160, 80), (img.Width, img.Height));
        // Byte offset of a pixel: rows follow each other without padding, 4 bytes each in the
        // order R, G, B, A. Pixel (40, 40) starts at (40 x 160 + 40) x 4 = 25760.
        int Pixel(int x, int y) => (y * img.Width + x) * 4;
        // Left half red and opaque, right half clear: the whole picture is scaled, not cropped.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, img.Pixels.AsSpan(Pixel(40, 40), 4).ToArray());
        // The colour edge lies at x = 80 after scaling, so 120 is in the clear half. Only the
        // alpha byte is checked.
        Assert.Equal(0, img.Pixels[Pixel(120, 40) + 3]);
    }

    [Fact]
    public void Pixel_sprites_keep_their_pixels_and_count_changes()
    {
        var px = new byte[2 * 3 * 4];
        var s = Sprite.FromPixels("label", 2, 3, px);
        Assert.Equal(new Vector2(0.02f, 0.03f), s.WorldSize);
        // The version is how a holder of the sprite can tell that its pixels were replaced, so
        // SetPixels has to change it.
        int v = s.Version;
        s.SetPixels(4, 1, new byte[16]);
        Assert.Equal(new Vector2(4, 1), s.PixelSize);
        Assert.NotEqual(v, s.Version);
        // A 4 x 4 image needs 64 bytes; a buffer of the wrong length is refused.
        Assert.Throws<ArgumentException>(() => s.SetPixels(4, 4, new byte[3]));
    }
}
