/*
 * Starts the real program through GameProcess with --build-id and checks its exit status, output
 * and error text. The test class is created anew for each case, so dir starts as an empty
 * temporary folder, which the case fills with files taken from Here, the folder of the program's
 * dll. A readable build gives status 0 and the id alone on the output; anything else gives status
 * 2 and a message on the error stream.
 */
using HeapHustle.Replays;

namespace HeapHustle.Tests.Replays;

/// <summary>
/// <c>--build-id</c>: the id a build stamps on its replays, printed by the build itself or read from another build's
/// folder without running it (how a Windows or macOS download is compared with the server's build).
/// </summary>
public sealed class BuildIdTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("hh-buildid-").FullName;
    static string Here => Path.GetDirectoryName(GameProcess.Dll)!;

    public void Dispose()
    {
        // A failed clean-up must not fail the test. The case that deletes dir itself also ends
        // here, since a missing folder raises a kind of IOException.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_program_its_folder_and_a_macos_bundle_of_it_all_name_the_id_its_replays_carry()
    {
        var mac = Path.Combine(dir, "Heap Hustle.app", "Contents", "MacOS");
        Directory.CreateDirectory(mac);
        // The game and engine files are enough to work out the id; nothing else is copied.
        foreach (var f in new[] { BuildInfo.GameFileName, BuildInfo.EngineFileName }) File.Copy(Path.Combine(Here, f), Path.Combine(mac, f));

        // The last form passes the folder that holds the bundle, so the program has to find the
        // files further down.
        foreach (var args in new[] { new[] { "--build-id" }, ["--build-id", Here], ["--build-id", dir] })
        {
            var run = GameProcess.Run(args);
            Assert.Equal(0, run.ExitCode);
            Assert.Equal(BuildInfo.BuildId + Environment.NewLine, run.Output);
            Assert.Equal("", run.Error);
        }
        Assert.Matches("^hh1-[0-9a-f]{16}-[0-9a-f]{8}$", BuildInfo.BuildId);
    }

    public static TheoryData<string, Action<string>> NoBuild => new()
    {
        { "no folder at all", d => Directory.Delete(d) },
        { "an empty folder", _ => { } },
        { "a game but no physics engine", d => File.Copy(Path.Combine(Here, BuildInfo.GameFileName), Path.Combine(d, BuildInfo.GameFileName)) },
        { "a game file that is no assembly", d => File.WriteAllText(Path.Combine(d, BuildInfo.GameFileName), "MZ not really") },
        { "a native library under the game's name", d => File.Copy(Directory.EnumerateFiles(Here, "*.so", SearchOption.AllDirectories).First(), Path.Combine(d, BuildInfo.GameFileName)) },
        { "a folder in the game file's place", d => Directory.CreateDirectory(Path.Combine(d, BuildInfo.GameFileName)) },
    };

    [Theory]
    [MemberData(nameof(NoBuild))]
    public void A_folder_without_a_readable_build_is_one_line_and_status_2(string what, Action<string> make)
    {
        make(dir);
        var run = GameProcess.Run("--build-id", dir);
        Assert.True(run.ExitCode == 2, what);
        Assert.Equal("", run.Output);
        Assert.StartsWith("HeapHustle: no build id: ", run.Error);
        // TrimEnd takes off the closing line break, which would otherwise count as a second, empty
        // line.
        Assert.Single(run.Error.TrimEnd().Split('\n'));
    }
}
