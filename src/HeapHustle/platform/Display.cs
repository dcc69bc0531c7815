using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// The window as the game sees it: fullscreen or not, its size in framebuffer pixels and the display's
/// scale factor. The window host installs the real switch; headless runs keep the state so that the
/// settings switch, the keys and the state dump behave the same there.
/// </summary>
public static class Display
{
    static Action<bool>? fullscreenSwitch;

    public static bool IsFullscreen { get; private set; }
    /// <summary>Framebuffer pixels of the whole window (the game area is letterboxed inside it).</summary>
    public static Vector2 WindowSize { get; internal set; }
    /// <summary>Framebuffer pixels per window unit (1 on a plain display, 2 at 200 %).</summary>
    public static float ScaleFactor { get; internal set; } = 1;
    /// <summary>Raised after the window went in or out of fullscreen.</summary>
    public static event Action<bool>? FullscreenChanged;

    /// <summary>A host's real switch; null keeps the state only (headless).</summary>
    internal static void Install(Action<bool>? realSwitch, bool fullscreen, Vector2 windowSize, float scale = 1)
    {
        fullscreenSwitch = realSwitch;
        IsFullscreen = fullscreen;
        WindowSize = windowSize;
        ScaleFactor = scale;
        FullscreenChanged = null;
    }

    public static void SetFullscreen(bool on)
    {
        if (on == IsFullscreen) return;
        try { fullscreenSwitch?.Invoke(on); }
        catch (Exception e)
        {
            Log.Warning($"[Display] could not switch fullscreen {(on ? "on" : "off")}: {e.Message}");
            return;
        }
        IsFullscreen = on;
        FullscreenChanged?.Invoke(on);
    }

    public static void ToggleFullscreen() => SetFullscreen(!IsFullscreen);

    /// <summary>F11 and Alt+Enter, handled by the hosts before the frame sees the keys.</summary>
    internal static InputSample HandleKeys(InputSample s)
    {
        if ((s.Keys & (InputKeys.F11 | InputKeys.AltEnter)) == 0) return s;
        ToggleFullscreen();
        return s with { Keys = s.Keys & ~(InputKeys.F11 | InputKeys.AltEnter) };
    }
}
