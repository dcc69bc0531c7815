/*
 * Turns the command line into one run and an exit status. Main works through the options in order,
 * and those that only answer a question or do one job return early. The order matters, because the
 * data path and seed are set before the steps that use them, and the folder lock is taken before
 * the game starts. What remains becomes a HostOptions and the local function Build, which the
 * headless or the window host runs. Build and the shutdown hook share the captured game variable.
 * When another process holds the data folder, AlreadyRunning takes over and supplies the status.
 */
using HeapHustle.Game;
using HeapHustle.Platform;
using HeapHustle.Scene;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        // Help never runs anything else, wherever it stands.
        if (args.Contains("--help") || args is ["-h"])
        {
            ParentConsole.Attach();
            Console.Out.WriteLine(CommandLine.Help);
            Console.Out.WriteLine(CommandLine.ExitStatuses);
            return 0;
        }
        LaunchOptions options;
        // Parsing comes before any folder, seed or sound is touched, so a bad flag ends with
        // status 2 and leaves those alone.
        try { options = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            ParentConsole.Attach();
            Console.Error.WriteLine($"HeapHustle: {e.Message} (--help lists the flags)");
            return 2;
        }
        if (options.AnswersOnConsole) ParentConsole.Attach();
        if (options.PrintBuildId) return Replays.ReplayCommands.PrintBuildId(options.BuildFolder, Console.Out, Console.Error);

        // The folder check, the lock and the already-running message below read this property, so
        // the override must be in place first. GetFullPath ties a relative path to the current
        // directory of this moment.
        if (options.DataDir != null) Device.PersistentDataPath = Path.GetFullPath(options.DataDir);
        // The pattern tests for a value, not for non-zero, so a seed of 0 counts as given.
        if (options.Seed is { } seed) { GameRandom.Seed(seed); Replays.ReplaySession.SeedRuns(seed); }
        if (options.Verify != null) return Replays.ReplayCommands.Verify(options.Verify, Console.Out, Console.Error);
        // Headless playback ends here, so past this point a replay means a window.
        if (options.Replay != null && options.Headless)
            return Replays.ReplayCommands.PlayHeadless(options.Replay, options.DumpState, Console.Error);
        // A replay in the window plays in a scratch data folder of its own: the player's folder (and its lock,
        // held by the game that opened the viewer) is never touched.
        Replays.Replay? replay = null;
        string? replayFolder = null;
        Replays.ReplayViewerDriver? viewerDriver = null;
        if (options.Replay != null)
        {
            // Load writes its reasons into a buffer, because the console is attached only once the
            // load has failed.
            var why = new StringWriter();
            replay = Replays.ReplayCommands.Load(options.Replay, why);
            if (replay == null)
            {
                ParentConsole.Attach();
                Console.Error.Write(why.ToString());
                return 2;
            }
            replayFolder = Replays.ReplayCommands.PrepareViewing(replay);
            // Playback must be non-null here, so keep this after the load and PrepareViewing.
            viewerDriver = new Replays.ReplayViewerDriver(Replays.ReplaySession.Playback!) { Speed = options.ReplaySpeed };
            // The recording decides the mode, and autoplay is off so that no automatic player
            // joins in. A size flag beats the recorded size: with only a width of 800 given, the
            // width is 800 and the height comes from Screens[0], cut to a whole number.
            options = options with
            {
                Mode = replay.Mode, Autoplay = false,
                Width = options.Width ?? (int)replay.Screens[0].Width, Height = options.Height ?? (int)replay.Screens[0].Height,
            };
        }


        if (options.PrintSave)
        {
            // Read only: nothing is made, moved or written, not even the data folder.
            Device.CreatesDataFolder = false;
            return Persistence.SaveCommands.PrintSave(Console.Out, Console.Error);
        }
        if (options.ExportAudio != null) return GameAudio.Export(options.ExportAudio);
        if (options.BareWindow)
            return BareWindowHost.Run(options.Width ?? HostOptions.DefaultWindowWidth, options.Height ?? HostOptions.DefaultWindowHeight,
                options.Frames ?? 600, options.BareWindowFps, options.DumpState);
        // The value is discarded because the read is made for its side effect: it creates the
        // folder, so a failure is reported here with status 2 instead of surfacing later as an
        // exception.
        try { _ = Device.PersistentDataPath; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            ParentConsole.Attach();
            Console.Error.WriteLine($"HeapHustle: the data folder cannot be made: {e.Message} (--data-dir chooses another)");
            return 2;
        }
        // This stands before the migration and the game start, so a second process turns back
        // before either. Only HeldElsewhere stops the run; another result carries on.
        if (Persistence.DataFolderLock.Acquire(Device.PersistentDataPath) == Persistence.DataFolderLock.Result.HeldElsewhere)
            return AlreadyRunning(options);
        if (options.MigrateSave) return Persistence.SaveCommands.MigrateSave(Console.Error);

        GameAudio.InstallLoader();
        // On a first start the sounds are synthesised: in a window that happens while the window opens.
        if (!options.Headless) AudioClips.Prefetch("Audio/SE");
        UIManager.Screen? launch = options.Mode switch
        {
            "pvp" => UIManager.Screen.GamePlayPvP,
            "single" => UIManager.Screen.GamePlaySingle,
            _ => null,
        };
        // Declared outside Build because Build assigns it and BeforeShutdown reads it. It stays
        // null for the gallery, and then no state is dumped.
        GameManager? game = null;
        var host = new HostOptions
        {
            Headless = options.Headless,
            Frames = options.Frames,
            Width = options.Width,
            Height = options.Height,
            Screenshot = options.Screenshot,
            InputScript = options.InputFile,
            Fullscreen = options.Fullscreen,
            Driver = viewerDriver,
            Cover = StageBuilder.Cover(launch),
            BeforeShutdown = _ =>
            {
                if (options.DumpState != null && game != null) StateDump.Write(options.DumpState, game);
                Replays.ReplaySession.EndRun(Replays.ReplayEnd.Quit);
            },
        };
        void Build(Runtime runtime)
        {
            if (options.Gallery) { Scene.Gallery.GalleryBuilder.Build(); return; }
            // A replay being watched is not recorded again, nor sent to the world server.
            if (replay == null)
                Replays.ReplaySession.Sink = run =>
                {
                    Replays.ReplayStore.Keep(run);
                    Online.World.WorldService.Current?.SubmitRun(run);
                };
            game = StageBuilder.Build(launch);
            var built = game;
            // The section number is the screen's enum value, or 0 while there is no UI manager;
            // SectionName casts the same number back to get the name.
            runtime.Stats.SectionOf = () => built.uiManager is { } ui ? (int)ui.State : 0;
            runtime.Stats.SectionName = s => ((UIManager.Screen)s).ToString();
            if (viewerDriver != null) viewerDriver.Viewer = Replays.ReplayViewerBuilder.Build();
            if (options.UiReport != null)
            {
                var report = new GameObject("UiReport").AddComponent<UI.Report.UiReportRunner>();
                report.game = game;
                report.outputPath = options.UiReport;
                report.quitWhenDone = true;
            }
            if (options.Autoplay)
            {
                var player = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
                player.gameManager = game;
                player.twoPlayers = launch == UIManager.Screen.GamePlayPvP;
                // The player draws from its own generator, so the same seed gives it the same
                // sequence in each run.
                if (options.Seed is { } playerSeed) player.random = new System.Random(playerSeed);
                // Benchmarks of a settled title or result screen keep the player looking longer.
                if (int.TryParse(Environment.GetEnvironmentVariable("HEAPHUSTLE_AUTOPLAY_LOOK"), out var look) && look > 0)
                    player.lookFrames = look;
            }
        }

        int code;
        try
        {
            code = options.Headless ? HeadlessHost.Run(Build, host) : WindowHost.Run(Build, host);
        }
        catch (ScriptedInputException e)
        {
            ParentConsole.Attach();
            Console.Error.WriteLine($"HeapHustle: {e.Message}");
            return 2;
        }
        finally
        {
            // This runs after a normal end, after the status 2 return above and when another
            // exception passes through. An IOException from the delete is swallowed so that it
            // cannot replace the exit status.
            if (replayFolder != null) try { Directory.Delete(replayFolder, true); } catch (IOException) { }
        }
        return code;
    }

    /// <summary>Another game holds the data folder: one line, and in a window an alert; nothing in the folder is touched.</summary>
    static int AlreadyRunning(LaunchOptions options)
    {
        ParentConsole.Attach();
        Console.Error.WriteLine($"HeapHustle: another Heap Hustle is already running with the data folder \"{Device.PersistentDataPath}\"; exiting with status {Persistence.DataFolderLock.AlreadyRunningExitCode}");
        if (!options.Headless && !options.MigrateSave)
        {
            // Only the frame count, size and screenshot carry over; the driver, input script and
            // shutdown hook serve a game that is not built here.
            var host = new HostOptions { Frames = options.Frames, Width = options.Width, Height = options.Height, Screenshot = options.Screenshot };
            // A failing alert is reported and goes no further, so the caller still gets the
            // already-running status.
            try { WindowHost.Run(_ => AlreadyRunningAlert.Build(), host); }
            catch (Exception e) { Console.Error.WriteLine($"HeapHustle: the alert could not be shown: {e.Message}"); }
        }
        return Persistence.DataFolderLock.AlreadyRunningExitCode;
    }
}
