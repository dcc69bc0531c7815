using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace HeapHustle.Platform;

/// <summary>
/// Clears the colour of the window (or the render texture drawn into) and nothing else. raylib's
/// <c>ClearBackground</c> clears the depth buffer too, and the window's is 24 bits of depth beside 8 of stencil,
/// which llvmpipe clears pixel by pixel around the stencil: about 2 ms of processor time a frame at 540 × 960,
/// half a bare window's cost. Nothing here tests depth, so only colour is cleared. Where the raylib library does
/// not show its GL loader's entry for <c>glClear</c>, or with <c>HEAPHUSTLE_CLEAR=raylib</c> (to measure one
/// against the other in the same build), raylib clears as before.
/// </summary>
internal static unsafe class ColourClear
{
    const uint ColorBufferBit = 0x4000;
    static readonly bool RaylibsOwn = Environment.GetEnvironmentVariable("HEAPHUSTLE_CLEAR") == "raylib";
    // Where raylib's GL loader keeps its glClear pointer: read at each clear, as a new context loads it anew.
    static IntPtr slot;
    static bool looked;

    public static void Clear(RlColor colour)
    {
        var clear = Entry();
        if (clear == null) { Raylib.ClearBackground(colour); return; }
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        clear(ColorBufferBit);
    }

    static delegate* unmanaged<uint, void> Entry()
    {
        if (RaylibsOwn) return null;
        if (!looked)
        {
            looked = true;
            // The library the wrapper's calls go to (the one beside the game, or the system's raylib 5.5).
            var library = NativeRaylib.Handle;
            if (library != IntPtr.Zero && NativeLibrary.TryGetExport(library, "glad_glClear", out var found)) slot = found;
        }
        return slot == IntPtr.Zero ? null : (delegate* unmanaged<uint, void>)*(IntPtr*)slot;
    }
}
