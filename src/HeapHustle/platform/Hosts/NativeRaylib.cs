using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HeapHustle.Platform;

/// <summary>
/// Finds the raylib library: the one shipped beside the game first; on Linux where none is shipped (the wrapper
/// package has no linux-arm64 build) the system's raylib 5.5 under its versioned name, as distributions install it.
/// </summary>
internal static class NativeRaylib
{
    static int registered;

    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        try { NativeLibrary.SetDllImportResolver(typeof(Raylib).Assembly, Resolve); }
        catch (InvalidOperationException) { } // someone already resolves for the wrapper: theirs stands
    }

    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != Raylib.NativeLibName) return IntPtr.Zero;
        if (NativeLibrary.TryLoad(name, assembly, searchPath, out var handle)) return handle;
        if (OperatingSystem.IsLinux())
            foreach (var versioned in new[] { "libraylib.so.550", "libraylib.so.5.5.0" })
                if (NativeLibrary.TryLoad(versioned, out handle)) return handle;
        return IntPtr.Zero;
    }
}
