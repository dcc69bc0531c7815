using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// Where a game area of a fixed size (a replay's, in the pixels it was recorded in) is shown in a window: whole,
/// centred, made smaller to fit a smaller window and never larger than 1:1, so a larger window shows the recorded
/// pixels as they were instead of a blurred enlargement.
/// </summary>
public readonly record struct FixedAreaFit(Vector2 Offset, float Scale, Vector2 Shown, Vector2 Area)
{
    public static FixedAreaFit Place(Vector2 window, Vector2 area)
    {
        if (area.X <= 0 || area.Y <= 0 || window.X <= 0 || window.Y <= 0) return new(Vector2.Zero, 1, Vector2.Max(area, Vector2.Zero), area);
        float scale = MathF.Min(1, MathF.Min(window.X / area.X, window.Y / area.Y));
        // Whole pixels, never more than the window: the picture's edges fall on pixel edges.
        var shown = scale == 1 ? area : Vector2.Min(window, new Vector2(MathF.Round(area.X * scale), MathF.Round(area.Y * scale)));
        shown = Vector2.Max(shown, Vector2.One);
        var offset = new Vector2(MathF.Floor((window.X - shown.X) / 2), MathF.Floor((window.Y - shown.Y) / 2));
        return new(offset, scale, shown, area);
    }

    /// <summary>A point of the window (framebuffer pixels) as a point of the game area (its own pixels).</summary>
    public Vector2 ToArea(Vector2 window) => Shown.X > 0 && Shown.Y > 0 ? (window - Offset) * Area / Shown : window - Offset;
}
