/*
 * Starts the game as a child process and judges it by exit status, output and the files left
 * behind. The tests build their arguments around a temporary root folder, call Run, then compare
 * what came back with what the disk holds. Where the claim is that nothing was written, Listing
 * takes a snapshot of the data folder before and after. The data folder lock and the mounts
 * outlive a test body, so Dispose gives them back before it deletes the root.
 */
using HeapHustle.Persistence;
using HeapHustle.Tests.Foundation;

namespace HeapHustle.Tests;

/// <summary>The game run as its own process, as a player or a script starts it: exit statuses and what it leaves on disk.</summary>
public sealed class GameProcessTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("heaphustle-process-").FullName;
    /// <summary>
    /// Filled only after a mount succeeded, so Dispose never tries to unmount a folder that a
    /// skipped test failed to mount.
    /// </summary>
    readonly List<string> mounts = new();

    public void Dispose()
    {
        // The lock is held by the test process itself; releasing it here covers a test whose
        // assertion failed between Acquire and its own Release.
        DataFolderLock.Release();
        foreach (var m in mounts) FileTraps.Unmount(m);
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    static (int code, string stdout, string[] stderr) Run(params string[] args)
    {
        var r = Replays.GameProcess.Run(args);
        // Dropping empty entries keeps the final newline from counting as a line, so Assert.Single
        // on the result means exactly one message.
        return (r.ExitCode, r.Output, r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// An entry reads path, length (-1 for a folder) and write time in ticks, so a file rewritten
    /// with the same bytes still shows up as a change. Sorting is needed because enumeration
    /// promises no order.
    /// </summary>
    static string[] Listing(string dir) =>
        Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories)
            .Select(p => $"{p} {(File.Exists(p) ? new FileInfo(p).Length : -1)} {File.GetLastWriteTimeUtc(p).Ticks}").Order().ToArray();

    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "{file}")]
    [InlineData("--dump-state", "{root}")]
    [InlineData("--screenshot", "{root}/")]
    [InlineData("--export-audio", "{file}")]
    [InlineData("--size", "80x80")]
    public void A_bad_value_exits_2_with_one_line_before_anything_runs(string flag, string value)
    {
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "x");
        var data = Path.Combine(root, "data");
        // When the flag under test is not --data-dir, the game also gets a usable data folder that
        // does not exist yet. Its absence afterwards shows that the bad value was refused before
        // start-up reached the point of creating it.
        var args = flag == "--data-dir"
            ? new[] { "--headless", "--frames", "5", flag, value.Replace("{file}", file) }
            : new[] { "--headless", "--frames", "5", "--data-dir", data, flag, value.Replace("{file}", file).Replace("{root}", root) };
        var (code, _, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.StartsWith("HeapHustle: ", Assert.Single(stderr));
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void Print_save_makes_moves_and_writes_nothing()
    {
        var missing = Path.Combine(root, "never-made");
        var (code, stdout, _) = Run("--print-save", "--data-dir", missing);
        Assert.Equal(0, code);
        Assert.Contains("\"coin\":100", stdout);
        Assert.False(Directory.Exists(missing));

        var data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        // Three bytes cannot be a real save. The game must report that in one line, still exit 0,
        // and leave the damaged file as it was.
        File.WriteAllBytes(Path.Combine(data, "PWSD2.bin"), new byte[] { 1, 2, 3 });
        var before = Listing(data);
        (code, _, var stderr) = Run("--print-save", "--data-dir", data);
        Assert.Equal(0, code);
        Assert.Single(stderr);
        Assert.Equal(before, Listing(data));
    }

    [Fact]
    public void A_second_game_on_one_data_folder_says_so_in_one_line_exits_4_and_touches_nothing()
    {
        var data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        // The test process plays the first game by taking the lock, which makes the child the
        // second one. The snapshot comes after the lock and the settings file, so neither counts
        // as a change.
        Assert.Equal(DataFolderLock.Result.Held, DataFolderLock.Acquire(data));
        File.WriteAllText(Path.Combine(data, "settings.json"), "{}");
        var before = Listing(data);

        var (code, _, stderr) = Run("--headless", "--frames", "30", "--data-dir", data);

        Assert.Equal(DataFolderLock.AlreadyRunningExitCode, code);
        Assert.Contains("already running", Assert.Single(stderr));
        Assert.Equal(before, Listing(data));

        // Once the first game has gone, the folder is free again.
        DataFolderLock.Release();
        (code, _, _) = Run("--headless", "--frames", "30", "--data-dir", data);
        Assert.Equal(0, code);
    }

    [SkippableFact]
    public void Autoplay_on_a_read_only_data_folder_plays_6000_frames_of_runs_and_retries_and_exits_0()
    {
        var data = Path.Combine(root, "read-only");
        // A null answer means the mount worked; otherwise the text is the reason shown for
        // skipping.
        var why = FileTraps.TryMountTmpfs(data, 256, readOnly: true);
        Skip.If(why != null, why);
        mounts.Add(data);

        // The state dump goes to the root, outside the read-only mount, so it can be written while
        // saves cannot.
        var (code, _, stderr) = Run("--headless", "--autoplay", "--frames", "6000", "--seed", "7", "--data-dir", data,
            "--dump-state", Path.Combine(root, "state.json"));

        Assert.Equal(0, code);
        var runs = stderr.Count(l => l.Contains("[GameManager] Run over"));
        // Three finished runs prove that autoplay starts again after a run ends, and that a failed
        // save does not stop it.
        Assert.True(runs >= 3, $"{runs} runs ended:\n{string.Join('\n', stderr)}");
        Assert.Contains(stderr, l => l.Contains("[SaveDataManager] The save could not be written"));
        Assert.Empty(Directory.GetFileSystemEntries(data));
        Assert.True(File.Exists(Path.Combine(root, "state.json")));
    }
}
