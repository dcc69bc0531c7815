/*
 * Turns the game's arguments into an immutable LaunchOptions, or throws a CommandLineException
 * whose message says what is wrong. Parse walks the arguments from left to right, replacing the
 * options with a changed copy at each flag, and lets local helpers consume the values that follow.
 * Only after the last flag does it look at the disk, so those checks see the final choices
 * whatever order the flags came in. The checks create nothing themselves: they look for the
 * nearest existing folder and ask whether something can be created there.
 */
using System.Globalization;

namespace HeapHustle;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null when no limit was given; 0 is accepted and is not the same as null.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Width and Height are set together by ParseSize, so either both are null or both have a value
    /// within its limits.
    /// </summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>
    /// Any int is allowed, negative ones included; null means that no seed was asked for.
    /// </summary>
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public string? Screenshot { get; init; }
    public string? InputFile { get; init; }
    public string? DumpState { get; init; }
    /// <summary>
    /// Null, "single" or "pvp"; Parse refuses other spellings, including other letter case.
    /// </summary>
    public string? Mode { get; init; }
    public bool Autoplay { get; init; }
    public bool PrintSave { get; init; }
    public bool MigrateSave { get; init; }
    public string? ExportAudio { get; init; }
    public bool Gallery { get; init; }
    /// <summary>--fullscreen (true) or --windowed (false) for this run; null restores the last choice.</summary>
    public bool? Fullscreen { get; init; }
    /// <summary>A replay file to play back (window or headless).</summary>
    public string? Replay { get; init; }
    /// <summary>A replay file to re-simulate headless and judge.</summary>
    public string? Verify { get; init; }
    /// <summary>The speed a replay starts at in the window: 1, 2 or 4.</summary>
    public int ReplaySpeed { get; init; } = 1;
    public string? UiReport { get; init; }
    public bool BareWindow { get; init; }
    /// <summary>--bare-window FPS: the rate the bare window is paced at (60, or 30 as battery saving runs).</summary>
    public int BareWindowFps { get; init; } = 60;
    /// <summary>--build-id: print this build's id, or with a folder the id of the build in it, and exit.</summary>
    public bool PrintBuildId { get; init; }
    /// <summary>
    /// Null when --build-id came without a folder, which asks for the id of this build;
    /// PrintBuildId tells that apart from the flag being absent.
    /// </summary>
    public string? BuildFolder { get; init; }

    /// <summary>A run whose answer is printed (a check, a dump, a headless run) rather than shown in the window.</summary>
    public bool AnswersOnConsole => Headless || Verify != null || PrintBuildId || PrintSave || MigrateSave || ExportAudio != null;
}

/// <summary>Parses the game's flags; a bad flag is reported in one line and the game exits with 2.</summary>
public static class CommandLine
{
    /// <summary>
    /// The flags are written out here, in Help and in the switch of Parse, with nothing tying the
    /// three together, so a new or changed flag has to be edited in each.
    /// </summary>
    public const string Usage =
        "usage: HeapHustle [--headless] [--frames N] [--size WxH] [--seed N] [--data-dir DIR] [--screenshot FILE] " +
        "[--input FILE] [--dump-state FILE] [--mode single|pvp] [--autoplay] [--print-save] [--migrate-save] " +
        "[--export-audio DIR] [--gallery] [--replay FILE] [--replay-speed 1|2|4] [--verify FILE] [--build-id [DIR]] [--fullscreen|--windowed] [--ui-report FILE] [--bare-window [FPS]] [--help]";

    /// <summary>What --help prints: every flag with its meaning and default.</summary>
    public static string Help =>
        Usage + "\n\n" +
        "Heap Hustle: draw strokes to hold the falling pile together.\n\n" +
        "  --headless          no window, GPU or sound device; fixed 1/60 s frames (default: a window)\n" +
        "  --frames N          stop after N frames and exit (default: run until the window is closed)\n" +
        "  --size WxH          window size for this run, 90x160 to 8192x8192 (default: the size remembered\n" +
        "                      from the last run, else 540x960; headless: 720x1280)\n" +
        "  --fullscreen        start in borderless fullscreen on the current monitor (default: as last time)\n" +
        "  --windowed          start in a window (default: as last time)\n" +
        "  --seed N            seed the game's random source so a run can be replayed (default: random)\n" +
        "  --data-dir DIR      folder of the save and settings (default: $HEAPHUSTLE_DATA_DIR, else the user's\n" +
        "                      data folder: $XDG_DATA_HOME or ~/.local/share, %APPDATA% on Windows,\n" +
        "                      ~/Library/Application Support on macOS; in it HeapHustle)\n" +
        "  --screenshot FILE   write a PNG of the last frame drawn, window only (default: none)\n" +
        "  --input FILE        scripted input, JSON lines (default: mouse, touch and keyboard):\n" +
        "                        {\"frame\":N,\"phase\":\"Began|Moved|Stationary|Ended\",\"x\":X,\"y\":Y}\n" +
        "                        {\"frame\":N,\"key\":\"Tab\"}  keys: " + string.Join(", ", Platform.ScriptedInput.KeyNames.Keys) + "\n" +
        "                        {\"frame\":N,\"focus\":false}  the window loses (false) or regains (true) the focus\n" +
        "  --dump-state FILE   write the game's state as JSON at exit (default: none)\n" +
        "  --mode single|pvp   start that run at once, skipping the title (default: the title)\n" +
        "  --autoplay          a built-in player draws and retries by itself (default: off)\n" +
        "  --print-save        print the save record of the data folder as JSON and exit\n" +
        "  --migrate-save      load the save, write it once in the current format and exit\n" +
        "  --export-audio DIR  write every sound and music clip as a WAV file and exit\n" +
        "  --gallery           a screen with every widget, for checking the look\n" +
        "  --replay FILE       play a replay back in the window (keys 1, 2, 4, End, Space, Esc); with --headless\n" +
        "                      re-simulate it to its end (default: none)\n" +
        "  --replay-speed 1|2|4  the speed the viewer starts at (default: 1)\n" +
        "  --verify FILE       re-simulate a replay headless and print one JSON verdict (default: none)\n" +
        "  --build-id [DIR]    print the build id replays are checked against and exit; with DIR, the id of the\n" +
        "                      game build in that folder, read from its files without running it\n" +
        "  --ui-report FILE    open every screen, window and dialog in the current language and window size and\n" +
        "                      write each element's screen, path, rectangle, font size, text and faults as JSON;\n" +
        "                      with a window also a picture of each screen beside FILE; saves nothing (default: none)\n" +
        "  --bare-window [FPS] the window benchmark's yardstick: an empty window that only clears and presents\n" +
        "                      for --frames N (default: 600) at FPS frames a second (1 to 240, default: 60),\n" +
        "                      its frame stats to --dump-state\n" +
        "  --help, -h          print this and exit\n\n" +
        "Keys: F11 or Alt+Enter fullscreen; P or Escape pauses a run; Tab, Shift+Tab and the arrows move the\n" +
        "focus; Enter or Space presses; Escape goes back.\n";

    /// <summary>What the exit status says; printed after the usage.</summary>
    public const string ExitStatuses =
        "exit status: 0 done, 1 the game could not start, 2 a bad flag or value (one line says which), 3 no display, " +
        "4 another Heap Hustle already runs with this data folder, 5 a replay does not play out as recorded (--verify, --replay)";

    /// <summary>
    /// Stops at the first bad argument. A repeated or opposing flag is no error: the later one
    /// wins, so "--fullscreen --windowed" ends with Fullscreen false.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // The index also moves inside the body: a flag that takes a value advances i onto it, and
        // the loop's own step then goes past it. A new flag must consume its value this way, or
        // the value would be read as an unknown flag.
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Returns the argument after the current flag and consumes it, so call it once per
            // value.
            string Value()
            {
                // A following flag is not swallowed as a value: "--input --headless" reports that
                // --input needs a value. Only two dashes count, so "--seed -5" works, while a file
                // whose name starts with two dashes must be given as "./--name".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{a} needs a value");
                return args[++i];
            }
            // Reads the flag's value as a whole number no smaller than min; the upper limit is
            // that of int.
            int Int(int min)
            {
                var v = Value();
                // TryParse also fails on numbers too large for an int, so 3000000000 gets the same
                // message as a word. The invariant culture keeps the accepted form independent of
                // the player's language settings.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new CommandLineException($"{a} needs a whole number of at least {min}, not \"{v}\"");
                return n;
            }
            // Each arm yields a whole new record that carries over what earlier flags set. For
            // --build-id and --bare-window the value is optional: the next argument is taken only
            // if it does not start with two dashes, so "--build-id --headless" leaves BuildFolder
            // as it was and handles --headless in the next round.
            o = a switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = Int(0) },
                "--size" => ParseSize(o, Value()),
                "--seed" => o with { Seed = Int(int.MinValue) },
                "--data-dir" => o with { DataDir = Value() },
                "--screenshot" => o with { Screenshot = Value() },
                "--input" => o with { InputFile = Value() },
                "--dump-state" => o with { DumpState = Value() },
                "--mode" => Value() switch
                {
                    "single" => o with { Mode = "single" },
                    "pvp" => o with { Mode = "pvp" },
                    var m => throw new CommandLineException($"--mode is single or pvp, not \"{m}\""),
                },
                "--autoplay" => o with { Autoplay = true },
                "--print-save" => o with { PrintSave = true },
                "--migrate-save" => o with { MigrateSave = true },
                "--export-audio" => o with { ExportAudio = Value() },
                "--gallery" => o with { Gallery = true },
                "--fullscreen" => o with { Fullscreen = true },
                "--windowed" => o with { Fullscreen = false },
                "--replay" => o with { Replay = Value() },
                "--verify" => o with { Verify = Value() },
                "--build-id" => o with
                {
                    PrintBuildId = true,
                    BuildFolder = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : o.BuildFolder,
                },
                "--replay-speed" => Value() switch
                {
                    "1" => o with { ReplaySpeed = 1 },
                    "2" => o with { ReplaySpeed = 2 },
                    "4" => o with { ReplaySpeed = 4 },
                    var v => throw new CommandLineException($"--replay-speed is 1, 2 or 4, not \"{v}\""),
                },
                "--ui-report" => o with { UiReport = Value() },
                // The benchmark's yardstick: an empty window of the same size that only clears and presents.
                "--bare-window" => o with
                {
                    BareWindow = true,
                    BareWindowFps = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? BareFps(args[++i]) : o.BareWindowFps,
                },
                _ => throw new CommandLineException($"unknown flag \"{a}\""),
            };
        }
        // Checked after the loop, so if --input is given twice only the last path has to exist.
        if (o.InputFile != null && !File.Exists(o.InputFile))
            throw new CommandLineException($"cannot read the input file \"{o.InputFile}\"");
        CheckPlaces(o);
        return o;
    }

    /// <summary>Every path the run will write to is checked before anything runs, so a bad one costs nothing.</summary>
    static void CheckPlaces(LaunchOptions o)
    {
        // The tests go from the plainest mistake to the costliest check, so each gets its own
        // message. With --print-save a missing folder is let through, and an existing folder is
        // not tested for writing.
        if (o.DataDir != null)
        {
            if (string.IsNullOrWhiteSpace(o.DataDir)) throw new CommandLineException("--data-dir needs a folder, not an empty value");
            if (File.Exists(o.DataDir)) throw new CommandLineException($"--data-dir \"{o.DataDir}\" is a file, not a folder");
            // A missing folder is made by the game; it must at least be makeable. A read-only folder is fine: the game plays on.
            if (!Directory.Exists(o.DataDir) && !o.PrintSave && !PlaceIsWritable(Full(o.DataDir, "--data-dir")))
                throw new CommandLineException($"--data-dir \"{o.DataDir}\" cannot be made");
        }
        // Both flags may be absent, in which case their path is null and the check returns at
        // once.
        CheckFileTarget("--dump-state", o.DumpState);
        CheckFileTarget("--screenshot", o.Screenshot);
        if (o.ExportAudio != null)
        {
            // A value of only spaces can be a legal folder name on some systems, so it is refused
            // before any path check could accept it.
            if (string.IsNullOrWhiteSpace(o.ExportAudio)) throw new CommandLineException("--export-audio needs a folder, not an empty value");
            if (File.Exists(o.ExportAudio)) throw new CommandLineException($"--export-audio \"{o.ExportAudio}\" is a file, not a folder");
            // Unlike --data-dir, an existing folder has to be writable too, since writing there is
            // the whole purpose of the flag.
            if (!PlaceIsWritable(Full(o.ExportAudio, "--export-audio")))
                throw new CommandLineException($"--export-audio \"{o.ExportAudio}\" is not a place that can be written");
        }
    }

    /// <summary>
    /// Accepts a file that does not exist yet, in a folder that may not exist yet either, as long
    /// as that folder could be made. An existing file passes without being opened.
    /// </summary>
    static void CheckFileTarget(string flag, string? path)
    {
        if (path == null) return;
        if (string.IsNullOrWhiteSpace(path)) throw new CommandLineException($"{flag} needs a file name, not an empty value");
        var full = Full(path, flag);
        // The slash is tested on the text as typed, because a folder that does not exist yet
        // cannot be recognised on disk: "shots/" would otherwise pass as a file target with
        // "shots" as its parent.
        if (Directory.Exists(full) || path.EndsWith('/')) throw new CommandLineException($"{flag} \"{path}\" is a folder, not a file");
        // GetDirectoryName returns null for a root, which has no parent to hold a file.
        var parent = Path.GetDirectoryName(full);
        if (parent == null || !PlaceIsWritable(parent)) throw new CommandLineException($"{flag} \"{path}\" is not a place that can be written");
    }

    /// <summary>
    /// Makes the path absolute against the current folder, so that the walk up in PlaceIsWritable
    /// has real parents to reach: a bare "out" has only an empty parent name.
    /// </summary>
    static string Full(string path, string flag)
    {
        // Only the exceptions that mean a malformed path become a command line error; others pass
        // on unchanged.
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"{flag} \"{path}\" is not a usable path: {e.Message}");
        }
    }

    /// <summary>True when a folder at <paramref name="folder"/> exists and is writable, or could be made under one that is.</summary>
    static bool PlaceIsWritable(string folder)
    {
        // Climbs to the nearest folder that exists. For "/data/new/deep" with only "/data"
        // present, it steps through "/data/new" and ends at "/data".
        var dir = folder;
        while (!Directory.Exists(dir))
        {
            // A file in the middle of the path blocks it. For "/data/a.txt/out" where a.txt is a
            // file, climbing further would reach "/data" and wrongly answer yes.
            if (File.Exists(dir)) return false;
            var up = Path.GetDirectoryName(dir);
            // The top was reached without finding a folder, as with a drive that is not there.
            if (up == null) return false;
            dir = up;
        }
        // The answer is that of the existing ancestor; the missing folders below it are not made
        // here.
        return Foundation.SafeFile.CanCreateIn(dir);
    }

    /// <summary>
    /// Takes the optional value of --bare-window. Whatever follows that flag without two dashes
    /// lands here, so "--bare-window fast" is reported as a bad rate, not as an unknown flag. 1 and
    /// 240 pass; 0 and 241 do not.
    /// </summary>
    static int BareFps(string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fps) && fps is >= 1 and <= 240
            ? fps
            : throw new CommandLineException($"--bare-window paces at 1 to 240 frames a second, not \"{v}\"");

    /// <summary>
    /// Returns a copy of o with both dimensions set, or throws; a half-valid size changes nothing.
    /// </summary>
    static LaunchOptions ParseSize(LaunchOptions o, string v)
    {
        var parts = v.Split('x', 'X');
        // Exactly two parts are needed, so "720" and "1x2x3" fail. Width and height have separate
        // minimums: "90x160" is accepted, but "160x90" is refused because 90 is below the least
        // height.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            && w >= 90 && h >= 160 && w <= 8192 && h <= 8192)
            return o with { Width = w, Height = h };
        throw new CommandLineException($"--size needs WxH between 90x160 and 8192x8192, not \"{v}\"");
    }
}

/// <summary>
/// The message is shown to the player as it stands, so keep it to one line that names the flag or
/// argument at fault.
/// </summary>
public sealed class CommandLineException(string message) : Exception(message);
