using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HeapHustle.Platform;

/// <summary>
/// ALSA prints its own errors to stderr (some thirty lines on a machine with no sound card) before the
/// audio library gives up on it. A no-op error handler keeps them out; the game says it in one line instead.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    // ALSA calls it as a variadic function; the fixed arguments come in the same registers, the rest are ignored.
    [UnmanagedCallersOnly]
    static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    static bool done;

    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try { snd_lib_error_set_handler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
