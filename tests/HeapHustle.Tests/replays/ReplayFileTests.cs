/*
 * Feeds replay files to the verifier, the headless player, the store and the launcher, and checks
 * how they answer good, damaged and unsuitable input. Most cases start from the bytes returned by
 * Good, which are recorded once and then spoiled or rewritten into files under a temporary folder
 * owned by the test instance. The store and launcher tests redirect static members (the data path
 * and the process starter) and put them back in a finally block, since later tests in the process
 * would see them.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using HeapHustle.Game;
using HeapHustle.Replays;
using HeapHustle.UI;

namespace HeapHustle.Tests.Replays;

/// <summary>Replay files on the command line and in the data folder: good, damaged and hostile ones.</summary>
public sealed class ReplayFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("hh-replayfiles-").FullName;
    /// <summary>
    /// Shared by the tests of this class, so whoever wants changed bytes must clone or slice the
    /// array first.
    /// </summary>
    static byte[]? good;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Records 400 frames on the first call and hands out the same array afterwards. The unlocked
    /// ??= is enough because xUnit runs the tests of one class one after another.
    /// </summary>
    static byte[] Good() => good ??= ReplayFormat.Write(ReplayVerifierTests.RecordAutoplay(UIManager.Screen.GamePlaySingle, 31, 400, out _));

    [Fact]
    public void A_recorded_runs_dump_and_its_replays_dump_are_identical()
    {
        var replay = ReplayVerifierTests.RecordAutoplay(UIManager.Screen.GamePlaySingle, 41, 900, out var recorded);
        Assert.Equal(ReplayEnd.Quit, replay.Outcome.End);
        string? replayed = null;
        // The callback captures the dump from the runner's own GameManager; if it were never
        // called, replayed would stay null and the comparison below would fail.
        var run = ReplayRunner.Run(replay, CancellationToken.None, gm => replayed = StateDump.Capture(gm).ToJsonString());
        Assert.Null(run.MismatchFrame);
        // Drops "frame" and "stats", which may differ between recording and replay. The rest must
        // match as text, property order included.
        static string Run(string dump) { var o = JsonNode.Parse(dump)!.AsObject(); o.Remove("frame"); o.Remove("stats"); return o.ToJsonString(); }
        Assert.Equal(Run(recorded), Run(replayed!));
    }

    /// <summary>
    /// Pairs a case name with a function that spoils the good bytes; the ones that alter a byte
    /// clone first. "absurd length" takes byte 5 as a length and skips that many bytes from offset
    /// 6: with a value of 8, bytes 14 to 17 become FF FF FF 7F, which is 2147483647 read as a
    /// little-endian int. The last three cases leave the replay intact and only append to it, so a
    /// reader that stops at the end of the data would miss them.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BadFiles => new()
    {
        { "cut", b => b[..(b.Length * 2 / 3)] },
        { "cut in the header", b => b[..9] },
        { "bit flipped", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x04; return c; } },
        { "empty", _ => Array.Empty<byte>() },
        { "not a replay", _ => "{\"frame\":0}"u8.ToArray() },
        { "absurd length", b => { var c = (byte[])b.Clone(); int at = 6 + c[5]; c[at] = 0xFF; c[at + 1] = 0xFF; c[at + 2] = 0xFF; c[at + 3] = 0x7F; return c; } },
        { "another version", b => { var c = (byte[])b.Clone(); c[4] = 99; return c; } },
        { "a byte after the end", b => [.. b, 0] },
        { "a long tail after the end", b => [.. b, .. new byte[20_000]] },
        { "its own bytes again after the end", b => [.. b, .. b] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_one_clear_line_and_status_2(string what, Func<byte[], byte[]> spoil)
    {
        var path = Path.Combine(dir, what.Replace(' ', '-') + ReplayFiles.Extension);
        File.WriteAllBytes(path, spoil(Good()));
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(2, ReplayCommands.Verify(path, output, error));
        // Trimmed first, because the line's own newline would otherwise split off a second, empty
        // element.
        Assert.Single(error.ToString().Trim().Split('\n'));
        var json = JsonNode.Parse(output.ToString())!;
        Assert.Contains(json["status"]!.GetValue<string>(), new[] { "unreadable", "otherBuild" });
        Assert.Equal(2, ReplayCommands.PlayHeadless(path, null, new StringWriter()));
    }

    [Fact]
    public void Another_build_a_folder_a_missing_file_and_a_fifo_are_refused_at_once()
    {
        var other = Path.Combine(dir, "other" + ReplayFiles.Extension);
        // Only BuildId changes and the file is written anew, so it is well formed and refused for
        // its build alone.
        File.WriteAllBytes(other, ReplayFormat.Write(ReplayFormat.Read(Good()) with { BuildId = "hh1-someone-else" }));
        var output = new StringWriter();
        Assert.Equal(2, ReplayCommands.Verify(other, output, new StringWriter()));
        Assert.Equal("otherBuild", JsonNode.Parse(output.ToString())!["status"]!.GetValue<string>());

        Assert.Equal(2, ReplayCommands.Verify(dir, new StringWriter(), new StringWriter()));
        Assert.Equal(2, ReplayCommands.Verify(Path.Combine(dir, "missing"), new StringWriter(), new StringWriter()));

        var fifo = Path.Combine(dir, "fifo" + ReplayFiles.Extension);
        // Opening a FIFO for reading normally blocks until a writer opens it, and none does here.
        // Verify therefore runs on a task with a time limit, so a hang fails the test. The mkfifo
        // command must exist on the machine.
        using (var mk = Process.Start("mkfifo", fifo)) mk.WaitForExit();
        var task = Task.Run(() => ReplayCommands.Verify(fifo, new StringWriter(), new StringWriter()));
        Assert.True(task.Wait(TimeSpan.FromMinutes(2)), "reading a FIFO must not wait for a writer");
        Assert.Equal(2, task.Result);
    }

    [Fact]
    public void The_store_keeps_the_last_twenty_the_best_and_the_records()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var saved = HeapHustle.Platform.Device.PersistentDataPath;
        HeapHustle.Platform.Device.PersistentDataPath = data;
        try
        {
            var baseline = ReplayFormat.Read(Good());
            var record = HeapHustle.Persistence.SaveDataFormat.Deserialize(baseline.SaveRecord);
            for (int i = 0; i < 30; i++)
            {
                // Run 3 scores 5000 against a starting best of 0; the others score at most 29
                // against 1000, so only run 3 is a record.
                int best = i == 3 ? 0 : 1000; // run 3 beats the best score it started with
                var save = HeapHustle.Persistence.SaveDataFormat.Serialize(record with { bestScore = best });
                // Start times rise by one second per run, which makes run 29 the newest.
                ReplayStore.Keep(baseline with { SaveRecord = save, Seed = i, StartedUnixSeconds = 1_800_000_000 + i, Outcome = baseline.Outcome with { Score = i == 3 ? 5000 : i } });
            }
            var runs = Directory.GetFiles(ReplayStore.Folder, "run-*").Select(Path.GetFileName).ToArray();
            // Runs 10 to 29 are the last twenty; run 3 is older and stays as a record, which makes
            // 21.
            Assert.Equal(21, runs.Length);
            Assert.Contains(runs, n => n!.EndsWith("-5000-record" + ReplayFiles.Extension));
            Assert.Equal(5000, ReplayFormat.Read(File.ReadAllBytes(ReplayStore.BestPath)).Outcome.Score);
            Assert.Empty(Directory.GetFiles(ReplayStore.Folder, "*.tmp"));
        }
        finally { HeapHustle.Platform.Device.PersistentDataPath = saved; }
    }

    [Fact]
    public void Watching_a_bad_file_in_the_game_gives_a_notice_and_starts_nothing()
    {
        var path = Path.Combine(dir, "bad" + ReplayFiles.Extension);
        File.WriteAllBytes(path, Good()[..20]);
        var started = new List<ProcessStartInfo>();
        var saved = ReplayLauncher.Start;
        // Stands in for starting a process: it notes the request and reports success, so the test
        // opens no window.
        ReplayLauncher.Start = info => { started.Add(info); return true; };
        try
        {
            string? notice = null;
            Assert.False(ReplayLauncher.Watch(path, t => notice = t));
            Assert.Empty(started);
            Assert.False(string.IsNullOrEmpty(notice));

            var fine = Path.Combine(dir, "fine" + ReplayFiles.Extension);
            File.WriteAllBytes(fine, Good());
            Assert.True(ReplayLauncher.Watch(fine, _ => { }));
            // Single also confirms that the bad file added no start. Only the last two arguments
            // are compared, whatever precedes them.
            Assert.Equal(new[] { "--replay", fine }, started.Single().ArgumentList.TakeLast(2));
        }
        finally { ReplayLauncher.Start = saved; }
    }
}
