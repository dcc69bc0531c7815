using Raylib_cs;

namespace HeapHustle.Platform;

/// <summary>The application's icon, drawn from the game's own SVG art; the window shows it in the title bar and task list.</summary>
internal static class WindowIcon
{
    /// <summary>The application id: the desktop entry's and the icon's file name.</summary>
    public const string AppId = "heaphustle";

    public static string SvgPath => Path.Combine(Device.AssetsPath, "Icons", AppId + ".svg");

    /// <summary>The icon as straight-alpha RGBA of <paramref name="size"/> pixels square, or null when the art cannot be read.</summary>
    public static RasterImage? Render(int size)
    {
        using var art = SvgArt.FromFile(SvgPath);
        if (art == null) return null;
        var image = art.Draw(size, size);
        var p = image.Pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            int a = p[i + 3];
            if (a is 0 or 255) continue;
            for (int c = 0; c < 3; c++) p[i + c] = (byte)Math.Min(255, (p[i + c] * 255 + a / 2) / a);
        }
        return image;
    }

    /// <summary>The icon at the window's size; safe on any thread (Skia only).</summary>
    public static RasterImage? RenderForWindow()
    {
        var icon = Render(64);
        StartupTrace.Mark("icon drawn");
        return icon;
    }

    /// <summary>Sets the icon on the open window; without the art the window keeps the system's default.</summary>
    public static unsafe void Apply(RasterImage? rendered)
    {
        if (rendered is not { } icon)
        {
            Log.Warning($"[WindowHost] the window icon {SvgPath} cannot be drawn");
            return;
        }
        var data = Raylib.MemAlloc((uint)icon.Pixels.Length);
        icon.Pixels.AsSpan().CopyTo(new Span<byte>(data, icon.Pixels.Length));
        var image = new Image { Data = data, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetWindowIcon(image); // copied by the window system
        Raylib.UnloadImage(image);
    }
}
