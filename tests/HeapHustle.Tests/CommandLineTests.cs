/*
 * Pins down what CommandLine.Parse accepts, what it refuses and how its help text must agree with
 * it. Tests pass argument arrays straight to Parse and read the returned options, or expect a
 * CommandLineException. Flags that name an input file need one that exists, so those tests create
 * temporary files and delete them afterwards.
 */
namespace HeapHustle.Tests;

public class CommandLineTests
{
    [Fact]
    public void Parses_every_flag()
    {
        var input = Path.GetTempFileName();
        // The seed of -7 shows that a value may begin with a single dash, whereas a negative frame
        // count and a value that is itself a flag are refused in the cases below.
        var o = CommandLine.Parse(new[] { "--headless", "--frames", "120", "--size", "540x960", "--seed", "-7",
            "--data-dir", "/tmp/d", "--screenshot", "s.png", "--input", input, "--dump-state", "o.json",
            "--mode", "pvp", "--autoplay" });
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal((540, 960), (o.Width!.Value, o.Height!.Value));
        Assert.Equal(-7, o.Seed);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("pvp", o.Mode);
        Assert.True(o.Autoplay);
        File.Delete(input);
    }

    /// <summary>
    /// The cases cover an unknown flag, missing or malformed values, sizes too small or too large,
    /// an absent input file and unusable paths. On Unix /etc/passwd is a file, so it can be neither
    /// a data folder nor the parent of one, and /tmp is a folder, so a state dump cannot be written
    /// to it.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--mode", "coop")]
    [InlineData("--input", "/no/such/file.jsonl")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "/etc/passwd")]
    [InlineData("--data-dir", "/etc/passwd/sub")]
    [InlineData("--dump-state", "/tmp")]
    [InlineData("--dump-state", "")]
    [InlineData("--dump-state", "/etc/passwd/state.json")]
    [InlineData("--screenshot", "/tmp/")]
    [InlineData("--export-audio", "/etc/passwd")]
    [InlineData("--size", "9000x9000")]
    [InlineData("--bare-window", "0")]
    [InlineData("--bare-window", "fast")]
    public void Bad_flags_are_refused_with_a_message(params string[] args)
    {
        // Assert.Throws wants this exact type, so an index or format exception escaping from Parse
        // fails the test. The message must also be a single line.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The rate is an optional value: without one it is 60, and a following number is taken as the
    /// rate. In the last case --frames 90 leaves the rate at 30.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bare-window" }, 60)]
    [InlineData(new[] { "--bare-window", "30" }, 30)]
    [InlineData(new[] { "--bare-window", "30", "--frames", "90" }, 30)]
    public void The_bare_window_is_paced_at_the_rate_asked_for(string[] args, int fps)
    {
        var o = CommandLine.Parse(args);
        Assert.True(o.BareWindow);
        Assert.Equal(fps, o.BareWindowFps);
    }

    /// <summary>
    /// With neither flag the option is null, which keeps "not asked for" apart from an explicit
    /// false.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen" }, true)]
    [InlineData(new[] { "--windowed" }, false)]
    [InlineData(new[] { "--windowed", "--fullscreen" }, true)]
    [InlineData(new string[0], null)]
    public void Fullscreen_or_windowed_for_one_run(string[] args, bool? fullscreen) =>
        Assert.Equal(fullscreen, CommandLine.Parse(args).Fullscreen);

    /// <summary>On Windows these runs borrow the starting console for what they print; a game in its window does not.</summary>
    [Theory]
    [InlineData(true, "--headless")]
    [InlineData(true, "--verify", "FILE")]
    [InlineData(true, "--replay", "FILE", "--headless")]
    [InlineData(true, "--print-save")]
    [InlineData(true, "--migrate-save")]
    [InlineData(true, "--export-audio", "DIR")]
    [InlineData(false)]
    [InlineData(false, "--mode", "pvp", "--autoplay")]
    [InlineData(false, "--replay", "FILE")]
    [InlineData(false, "--gallery", "--frames", "10")]
    public void Runs_that_answer_on_the_console(bool answers, params string[] args)
    {
        // Attribute arguments must be constants, so the cases carry the words FILE and DIR, which
        // are swapped for real paths before parsing. Directory.Delete without the recursive flag
        // throws on a folder with content, so Parse must leave this one empty.
        var file = Path.GetTempFileName();
        var dir = Directory.CreateTempSubdirectory("heaphustle-cli-").FullName;
        try
        {
            var o = CommandLine.Parse(args.Select(a => a switch { "FILE" => file, "DIR" => dir, _ => a }).ToArray());
            Assert.Equal(answers, o.AnswersOnConsole);
        }
        finally { File.Delete(file); Directory.Delete(dir); }
    }

    [Fact]
    public void Help_lists_every_flag_with_its_default_and_every_listed_flag_parses()
    {
        var help = CommandLine.Help;
        Assert.Contains("540x960", help);
        // Only a flag that opens an indented line counts as listed; one mentioned within a
        // sentence does not. A line starting with "  --frames" gives "--frames".
        var listed = System.Text.RegularExpressions.Regex.Matches(help, @"^\s+(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).ToHashSet();
        // Every flag of the short usage line has its own line of meaning.
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(CommandLine.Usage, "--[a-z-]+"))
            Assert.Contains(m.Value, listed);
        var input = Path.GetTempFileName();
        var values = new Dictionary<string, string> { ["--frames"] = "1", ["--size"] = "540x960", ["--seed"] = "1", ["--mode"] = "single", ["--input"] = input,
            ["--replay"] = input, ["--verify"] = input, ["--replay-speed"] = "2" };
        foreach (var flag in listed.Where(f => f != "--help"))
        {
            // Path flags get a relative name, flags in the table get a value that parses, and the
            // rest are passed bare. A new flag that requires a value must be added to one of the
            // first two groups, or Parse throws and fails the test.
            var args = flag is "--data-dir" or "--screenshot" or "--dump-state" or "--export-audio" or "--ui-report" ? new[] { flag, "x" }
                : values.TryGetValue(flag, out var v) ? new[] { flag, v } : new[] { flag };
            CommandLine.Parse(args);
        }
        File.Delete(input);
        // Each key name scripted input knows must also appear in the help, so adding a key means
        // documenting it.
        foreach (var key in HeapHustle.Platform.ScriptedInput.KeyNames.Keys) Assert.Contains(key, help);
    }
}
