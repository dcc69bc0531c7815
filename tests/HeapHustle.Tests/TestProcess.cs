using System.Runtime.CompilerServices;
using HeapHustle.Platform;

namespace HeapHustle.Tests;

/// <summary>The state every test starts from, whatever ran before it in this process.</summary>
static class TestProcess
{
    // Tests are headless runs: text tables, game-service file work and music are done at once, on the frame
    // that asks for them, instead of on worker threads a loaded machine can make late. A test that changes
    // this puts the earlier value back, so no test sees what another left behind.
    [ModuleInitializer]
    internal static void Start()
    {
        Application.ResetForRun(headless: true);
        // A test that leaves no data folder set falls back to this one, never to the user's own saves.
        var scratch = Directory.CreateTempSubdirectory("heaphustle-tests-").FullName;
        Environment.SetEnvironmentVariable("HEAPHUSTLE_DATA_DIR", scratch);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(scratch, true); } catch (Exception) { } };
    }
}
