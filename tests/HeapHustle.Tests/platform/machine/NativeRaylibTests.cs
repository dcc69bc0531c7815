/*
 * Checks how NativeRaylib tells a fitting library from others by the names it exports. The table
 * test feeds Fits a plain lookup over lists of names, so no other release has to be installed. The
 * second test passes Fits real library handles and then calls Load, which needs the shipped
 * linux-x64 binary and is skipped elsewhere.
 */
using System.Runtime.InteropServices;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Machine;

/// <summary>Which raylib the window takes: only 5.5, whose functions and structures the wrapper binds.</summary>
public class NativeRaylibTests
{
    // A few entry points of each release, as their libraries export them.
    static readonly string[] Core = { "InitWindow", "DrawTexturePro", "LoadFontEx", "InitAudioDevice" };
    static readonly string[] FiveZero = [.. Core, "IsTextureReady", "IsShaderReady", "ColorTint"];
    static readonly string[] FiveFive = [.. Core, "IsTextureValid", "IsShaderValid", "ColorTint", "ColorLerp", "MakeDirectory", "ComputeSHA1"];
    /// <summary>
    /// This list contains all of FiveFive, so finding the 5.5 names is not enough: Fits must also
    /// turn a library down for names that came later.
    /// </summary>
    static readonly string[] SixZero = [.. FiveFive, "GetKeyName", "ComputeSHA256", "FileCopy", "FileMove", "DrawLineDashed"];

    public static TheoryData<string, string[], bool> Releases => new()
    {
        { "5.0", FiveZero, false },
        { "5.5", FiveFive, true },
        { "5.5 without one of its own", FiveFive.Where(n => n != "MakeDirectory").ToArray(), false },
        { "6.0", SixZero, false },
        { "no raylib at all", new[] { "sin", "cos" }, false },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void Only_a_library_with_the_entry_points_of_5_5_fits(string release, string[] exports, bool fits)
    {
        // The release is the failure message, so a failing row says which library was misjudged.
        Assert.True(fits == NativeRaylib.Fits(exports.Contains), release);
    }

    [SkippableFact]
    public void The_shipped_library_fits_and_is_the_one_loaded_while_an_unrelated_one_does_not()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64, "the shipped library is the linux-x64 one");
        // Both handles belong to this test and are freed in the finally block, whatever the
        // assertions do.
        var shipped = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so"));
        var math = NativeLibrary.Load("libm.so.6");
        try
        {
            Assert.True(NativeRaylib.Fits(shipped));
            Assert.False(NativeRaylib.Fits(math));
            Assert.True(NativeRaylib.Load());
        }
        finally
        {
            NativeLibrary.Free(shipped);
            NativeLibrary.Free(math);
        }
    }
}
