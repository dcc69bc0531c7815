using System.Numerics;
using Raylib_cs;

namespace HeapHustle.Platform;

/// <summary>
/// The window's size, place and fullscreen across runs: restored from <see cref="WindowMemory"/> at the start
/// (moved onto a monitor that is there now), followed while the game runs, written back at the end. --size
/// and --fullscreen / --windowed hold for one run: they are written back only when the player changed the
/// window during it. Sizes are window units; a simulated scale multiplies them into pixels.
/// </summary>
internal sealed class WindowPlacement
{
    readonly HostOptions options;
    readonly WindowMemory memory;
    readonly float scale;
    (int w, int h) opened;
    (int w, int h, int x, int y) windowed;
    bool fullscreenChanged, sizeChanged, restored;

    public WindowPlacement(HostOptions options, WindowMemory memory, float scale)
    {
        this.options = options;
        this.memory = memory;
        this.scale = scale;
    }

    public (int w, int h) InitialSize()
    {
        opened = options.Width is { } w && options.Height is { } h ? (w, h)
            : (memory.Width is >= 90 and <= 8192 ? memory.Width.Value : HostOptions.DefaultWindowWidth,
               memory.Height is >= 160 and <= 8192 ? memory.Height.Value : HostOptions.DefaultWindowHeight);
        windowed = (opened.w, opened.h, 0, 0);
        return opened;
    }

    /// <summary>After the window opened: size and place it on a monitor, and go fullscreen if asked or remembered.</summary>
    public void Restore()
    {
        var monitors = Monitors();
        var asked = options.Width != null ? memory with { Width = opened.w, Height = opened.h } : memory;
        var (w, h, x, y) = WindowMemory.Place(asked, opened.w, opened.h, monitors);
        if ((w, h) != opened) Raylib.SetWindowSize((int)(w * scale), (int)(h * scale));
        if (x is { } px && y is { } py && memory.X != null) Raylib.SetWindowPosition((int)(px * scale), (int)(py * scale));
        opened = (w, h);
        var pos = Raylib.GetWindowPosition();
        windowed = (w, h, (int)(pos.X / scale), (int)(pos.Y / scale));

        Display.Install(Switch, false, new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), scale);
        if (options.Fullscreen ?? memory.Fullscreen) Display.SetFullscreen(true);
        Display.FullscreenChanged += _ => fullscreenChanged = true;
        restored = true;
    }

    static void Switch(bool on)
    {
        if (on != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }

    List<DesktopRect> Monitors()
    {
        var list = new List<DesktopRect>();
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new DesktopRect((int)(p.X / scale), (int)(p.Y / scale), (int)(w / scale), (int)(h / scale)));
        }
        return list;
    }

    /// <summary>Each frame: the window's size and place while it is a window.</summary>
    public void Track()
    {
        if (Display.IsFullscreen || Raylib.IsWindowMinimized()) return;
        var pos = Raylib.GetWindowPosition();
        int w = (int)MathF.Round(Raylib.GetScreenWidth() / scale), h = (int)MathF.Round(Raylib.GetScreenHeight() / scale);
        if ((w, h) != opened) sizeChanged = true;
        windowed = (w, h, (int)(pos.X / scale), (int)(pos.Y / scale));
    }

    /// <summary>At the end: what the next start restores.</summary>
    public void Remember()
    {
        if (!restored) return;
        bool keepSize = options.Width == null || sizeChanged;
        bool keepFullscreen = options.Fullscreen == null || fullscreenChanged;
        if (!keepSize && !keepFullscreen) return;
        new WindowMemory(
            keepSize ? windowed.w : memory.Width, keepSize ? windowed.h : memory.Height,
            keepSize ? windowed.x : memory.X, keepSize ? windowed.y : memory.Y,
            keepFullscreen ? Display.IsFullscreen : memory.Fullscreen).Save();
    }
}
