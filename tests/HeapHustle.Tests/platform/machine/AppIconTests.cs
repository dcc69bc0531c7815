/*
 * Checks the application's icon in three forms: pixels drawn at run time, the PNG files of the
 * hicolor theme and the macOS icns container. The first test asks WindowIcon.Render for pixels;
 * the other two read files below the device's asset path, named after WindowIcon.AppId. Those file
 * headers are read by hand at fixed offsets, so the image data behind them is not decoded.
 */
using System.Buffers.Binary;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Machine;

public class AppIconTests
{
    static string Icons => Path.Combine(HeapHustle.Platform.Device.AssetsPath, "Icons");

    [Fact]
    public void The_window_icon_is_drawn_from_the_svg_with_clear_corners_and_a_solid_middle()
    {
        var icon = WindowIcon.Render(64);
        Assert.NotNull(icon);
        var (w, p) = (icon.Value.Width, icon.Value.Pixels);
        // Pixels lie row by row, four bytes each with alpha last: at width 64, (32, 32) reads byte
        // (32 * 64 + 32) * 4 + 3 = 8323.
        byte Alpha(int x, int y) => p[(y * w + x) * 4 + 3];
        Assert.Equal(64, icon.Value.Height);
        Assert.Equal(0, Alpha(0, 0));      // rounded tile: the corners stay transparent
        Assert.Equal(0, Alpha(63, 63));
        Assert.Equal(255, Alpha(32, 32));
        // Straight alpha, as the window system wants: an edge pixel keeps the colour of the outline, not a darkened one.
        var edge = Enumerable.Range(0, w * w).First(i => p[i * 4 + 3] is > 40 and < 200);
        Assert.True(p[edge * 4] + p[edge * 4 + 1] + p[edge * 4 + 2] > 0);
    }

    [Theory]
    [InlineData(16)] [InlineData(22)] [InlineData(24)] [InlineData(32)] [InlineData(48)]
    [InlineData(64)] [InlineData(128)] [InlineData(256)] [InlineData(512)]
    public void Each_hicolor_icon_is_a_png_of_its_size(int size)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Icons, "hicolor", $"{size}x{size}", "apps", WindowIcon.AppId + ".png"));
        Assert.Equal("\x89PNG", System.Text.Encoding.Latin1.GetString(bytes, 0, 4));
        // The signature (8 bytes), chunk length (4) and chunk type (4) come first, so the width
        // starts at byte 16 and the height at 20.
        Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    [Fact]
    public void The_macos_icon_holds_every_size_as_png()
    {
        var icns = File.ReadAllBytes(Path.Combine(Icons, WindowIcon.AppId + ".icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        // An entry's length counts its own 8-byte header, so adding it to the start lands on the
        // next entry.
        for (int at = 8; at < icns.Length; at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)))
        {
            types.Add(System.Text.Encoding.ASCII.GetString(icns, at, 4));
            Assert.Equal("\x89PNG", System.Text.Encoding.Latin1.GetString(icns, at + 8, 4));
        }
        Assert.Equal(["icp4", "icp5", "icp6", "ic07", "ic08", "ic09"], types);
    }
}
