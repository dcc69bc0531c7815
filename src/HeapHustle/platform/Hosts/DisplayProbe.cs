using System.Runtime.InteropServices;

namespace HeapHustle.Platform;

/// <summary>
/// Checks that an X display can be opened before the window library tries, and holds that connection while the
/// window lives. raylib 5.5 carries on into OpenGL when GLFW cannot open the display and then calls a null GL
/// function (SIGSEGV at address 0). Closing the probe's connection at once made exactly that happen: an X server
/// with no other client resets when its last client leaves (Xvfb does by default), and GLFW's connection, made
/// during the reset, was refused. A held connection keeps the server from resetting.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    static IntPtr held;

    /// <summary>Null when a window can be opened (the connection is then held until <see cref="Release"/>), else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set. Run under a desktop session, with xvfb-run, or with --headless.";
        try
        {
            Release();
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
                return $"no display: cannot open the X display \"{display}\". Run under a desktop session, with xvfb-run, or with --headless.";
            if (XQueryExtension(d, "GLX", out _, out _, out _) == 0)
            {
                XCloseDisplay(d);
                return $"the X display \"{display}\" has no OpenGL (GLX) support. Run with --headless.";
            }
            held = d;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no display: the X11 client library (libX11.so.6) is missing. Install libx11-6, or run with --headless.";
        }
    }

    /// <summary>Lets go of the held connection, once the window is closed.</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        XCloseDisplay(held);
        held = IntPtr.Zero;
    }
}
