using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HeapHustle.Platform;

/// <summary>
/// Finds the raylib library: the one shipped beside the game first; on Linux where none is shipped (the wrapper
/// package has no linux-arm64 build) the system's raylib 5.5 under its versioned name, as distributions install it.
/// The wrapper binds 5.5's functions and structures, so a library of another version is passed over: an
/// unversioned system <c>libraylib.so</c> is often a newer raylib, which would fail at its first changed call.
/// </summary>
internal static class NativeRaylib
{
    // Entry points that came with raylib 5.5, and ones that came with 6.0: a fitting library has the first, not the second.
    internal static readonly string[] CameWithFiveFive = { "IsTextureValid", "ColorLerp", "MakeDirectory" };
    internal static readonly string[] CameWithSix = { "ComputeSHA256", "FileCopy", "DrawLineDashed" };

    static readonly string[] LinuxVersioned = { "libraylib.so.550", "libraylib.so.5.5.0" };

    static int registered;
    static IntPtr loaded;

    /// <summary>What the player is told when no fitting raylib is there; the window cannot open without one.</summary>
    public static string Missing => OperatingSystem.IsLinux()
        ? "the window needs raylib 5.5, and none was found beside the game or on the system (libraylib.so.550; " +
          "a raylib of another version does not fit). Install raylib 5.5, or run with --headless."
        : $"the window needs raylib 5.5 ({(OperatingSystem.IsWindows() ? "raylib.dll" : "libraylib.dylib")} beside the " +
          "game), which is missing or of another version. Unpack the whole download again, or run with --headless.";

    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        try { NativeLibrary.SetDllImportResolver(typeof(Raylib).Assembly, Resolve); }
        catch (InvalidOperationException) { } // someone already resolves for the wrapper: theirs stands
    }

    /// <summary>Loads a fitting raylib once (the wrapper's calls then use it): false when there is none.</summary>
    public static bool Load()
    {
        Register();
        return Find(typeof(Raylib).Assembly, null) != IntPtr.Zero;
    }

    /// <summary>The raylib library loaded, or zero before <see cref="Load"/> found one.</summary>
    public static IntPtr Handle => Volatile.Read(ref loaded);

    /// <summary>True when a library's entry points are those of raylib 5.5.</summary>
    public static bool Fits(Func<string, bool> exports) => CameWithFiveFive.All(exports) && !CameWithSix.Any(exports);

    public static bool Fits(IntPtr library) => Fits(name => NativeLibrary.TryGetExport(library, name, out _));

    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath) =>
        name == Raylib.NativeLibName ? Find(assembly, searchPath) : IntPtr.Zero;

    static IntPtr Find(Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (Volatile.Read(ref loaded) is var known && known != IntPtr.Zero) return known;
        lock (LinuxVersioned)
        {
            if (loaded != IntPtr.Zero) return loaded;
            if (NativeLibrary.TryLoad(Raylib.NativeLibName, assembly, searchPath, out var handle) && Keep(handle)) return loaded;
            if (OperatingSystem.IsLinux())
                foreach (var versioned in LinuxVersioned)
                    if (NativeLibrary.TryLoad(versioned, out handle) && Keep(handle)) return loaded;
            return IntPtr.Zero;
        }
    }

    static bool Keep(IntPtr handle)
    {
        if (!Fits(handle))
        {
            NativeLibrary.Free(handle);
            return false;
        }
        Volatile.Write(ref loaded, handle);
        return true;
    }
}
