using System.Text.Json.Nodes;

namespace HeapHustle.Platform;

/// <summary>A rectangle in desktop pixels (monitors, window placement).</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public int OverlapArea(DesktopRect o)
    {
        int w = Math.Min(Right, o.Right) - Math.Max(X, o.X), h = Math.Min(Bottom, o.Bottom) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window was and whether it filled the screen, kept in settings.json (<c>windowWidth</c>,
/// <c>windowHeight</c>, <c>windowX</c>, <c>windowY</c>, <c>fullscreen</c>) and put back at the next start,
/// moved onto a monitor that is there now.
/// </summary>
public sealed record WindowMemory(int? Width, int? Height, int? X, int? Y, bool Fullscreen)
{
    /// <summary>Room kept free round a window that had to shrink, for the title bar and the panels.</summary>
    public const int Margin = 48;
    /// <summary>Of the remembered place, at least this much must be on some monitor; else the window is centred.</summary>
    public const int MinVisible = 120;

    public static WindowMemory Load() => new(
        Settings.GetInt("windowWidth"), Settings.GetInt("windowHeight"),
        Settings.GetInt("windowX"), Settings.GetInt("windowY"),
        Settings.GetBool("fullscreen", false));

    public bool Save() => Settings.Set(new Dictionary<string, JsonNode?>
    {
        ["windowWidth"] = Width,
        ["windowHeight"] = Height,
        ["windowX"] = X,
        ["windowY"] = Y,
        ["fullscreen"] = Fullscreen,
    });

    /// <summary>
    /// The window's place at the start: the remembered size (or <paramref name="fallbackWidth"/> x
    /// <paramref name="fallbackHeight"/>) shrunk to fit the monitor it lands on, at the remembered place when
    /// enough of it shows on a monitor, else centred on the first monitor. Null position: let the system place it.
    /// </summary>
    public static (int w, int h, int? x, int? y) Place(WindowMemory m, int fallbackWidth, int fallbackHeight, IReadOnlyList<DesktopRect> monitors)
    {
        int w = m.Width is >= 90 and <= 8192 ? m.Width.Value : fallbackWidth;
        int h = m.Height is >= 160 and <= 8192 ? m.Height.Value : fallbackHeight;
        if (monitors.Count == 0) return (w, h, m.X, m.Y);

        DesktopRect? home = null;
        if (m.X is { } x0 && m.Y is { } y0)
        {
            var at = new DesktopRect(x0, y0, w, h);
            int best = 0;
            foreach (var mon in monitors)
            {
                int area = at.OverlapArea(mon);
                if (area > best) { best = area; home = mon; }
            }
            if (home is { } hm)
            {
                var shown = at.OverlapArea(hm);
                if (shown < Math.Min(MinVisible * MinVisible, w * h)) home = null;
            }
        }
        var target = home ?? monitors[0];
        // Shrink to the monitor, keeping the window's shape.
        float k = Math.Min(1f, Math.Min((target.Width - Margin) / (float)w, (target.Height - Margin) / (float)h));
        if (k < 1)
        {
            w = Math.Max(90, (int)(w * k));
            h = Math.Max(160, (int)(h * k));
        }
        if (home == null)
            return (w, h, target.X + (target.Width - w) / 2, target.Y + (target.Height - h) / 2);
        int x = Math.Clamp(m.X!.Value, target.X, Math.Max(target.X, target.Right - w));
        int y = Math.Clamp(m.Y!.Value, target.Y, Math.Max(target.Y, target.Bottom - h));
        return (w, h, x, y);
    }
}
