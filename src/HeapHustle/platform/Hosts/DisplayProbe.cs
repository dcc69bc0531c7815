using System.Runtime.InteropServices;

namespace HeapHustle.Platform;

/// <summary>
/// Checks that an X display can be opened before the window library tries: raylib's GLFW crashes the
/// process when its own attempt fails, and a clear message with exit code 3 is better.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set. Run under a desktop session, with xvfb-run, or with --headless.";
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
                return $"no display: cannot open the X display \"{display}\". Run under a desktop session, with xvfb-run, or with --headless.";
            XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no display: the X11 client library (libX11.so.6) is missing. Install libx11-6, or run with --headless.";
        }
    }
}
