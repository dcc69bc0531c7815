using System.Runtime.InteropServices;

namespace HeapHustle.Platform;

/// <summary>How many samples a pixel of the current window's framebuffer has, asked of OpenGL once the window's
/// context is current. 1 where it cannot be asked, so the caller falls back to supersampling.</summary>
internal static partial class WindowSamples
{
    const int GL_SAMPLES = 0x80A9;

    [LibraryImport("libGL.so.1")]
    private static partial void glGetIntegerv(int name, out int value);

    public static int Query()
    {
        if (Environment.GetEnvironmentVariable("HEAPHUSTLE_NO_MSAA") == "1") return 1;
        if (!OperatingSystem.IsLinux()) return 1;
        try
        {
            glGetIntegerv(GL_SAMPLES, out int n);
            return n >= 2 ? n : 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 1; }
    }
}
