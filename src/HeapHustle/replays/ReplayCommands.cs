using HeapHustle.Game;

namespace HeapHustle.Replays;

/// <summary>The command-line side of replays: <c>--verify FILE</c>, <c>--replay FILE --headless</c> and <c>--build-id</c>.</summary>
public static class ReplayCommands
{
    /// <summary>Prints this build's id, or that of the build in <paramref name="folder"/>; 2 with one line when it cannot be read.</summary>
    public static int PrintBuildId(string? folder, TextWriter output, TextWriter error)
    {
        if (folder == null) { output.WriteLine(BuildInfo.BuildId); return 0; }
        try { output.WriteLine(BuildFolder.ReadBuildId(folder)); return 0; }
        catch (BuildFolderException e)
        {
            error.WriteLine($"HeapHustle: no build id: {e.Message}");
            return 2;
        }
    }

    /// <summary>Prints one JSON object; 0 matched, 5 a mismatch, 2 unreadable or another build.</summary>
    public static int Verify(string path, TextWriter output, TextWriter error)
    {
        byte[] bytes;
        try { bytes = ReplayFiles.Read(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"HeapHustle: cannot read the replay: {e.Message}");
            output.WriteLine(ReplayVerifier.ToJson(new ReplayVerification("unreadable", e.Message, 0, 0, 0, 0, "", "", null)));
            return 2;
        }
        var v = ReplayVerifier.Verify(bytes, Replay.MaxFrames, CancellationToken.None);
        output.WriteLine(ReplayVerifier.ToJson(v));
        if (v.Status != "matched") error.WriteLine($"HeapHustle: {Line(v)}");
        return ReplayVerifier.ExitCode(v);
    }

    static string Line(ReplayVerification v) => v.Status switch
    {
        "mismatch" => $"the replay does not play out as recorded: {v.Reason}",
        "otherBuild" => $"the replay is from another build: {v.Reason}",
        _ => $"the replay cannot be checked: {v.Reason}",
    };

    /// <summary>Reads a replay for playing; null with one line on <paramref name="error"/> when it cannot be played.</summary>
    public static Replay? Load(string path, TextWriter error)
    {
        try
        {
            var bytes = ReplayFiles.Read(path);
            var build = ReplayFormat.PeekBuildId(bytes);
            if (build != null && build != BuildInfo.BuildId)
            {
                error.WriteLine($"HeapHustle: the replay \"{path}\" is from another build ({build}; this is {BuildInfo.BuildId})");
                return null;
            }
            return ReplayFormat.Read(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException or ReplayTooLongException)
        {
            error.WriteLine($"HeapHustle: cannot play the replay \"{path}\": {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Makes this program play <paramref name="replay"/> in its window: a scratch data folder with the recorded save
    /// record (the player's own folder is never touched), the playback set up. Returns the folder to remove after.
    /// </summary>
    public static string PrepareViewing(Replay replay)
    {
        var scratch = Directory.CreateTempSubdirectory("heaphustle-replay-").FullName;
        ReplayRunner.PrepareFolder(scratch, replay);
        GameManager.PvPDescriptionShown = replay.PvPDescriptionShown;
        ReplaySession.BeginPlayback(replay);
        return scratch;
    }

    /// <summary>Plays the replay headless to its end; writes the state dump there. 0, 5 on a mismatch, 2 unreadable.</summary>
    public static int PlayHeadless(string path, string? dumpState, TextWriter error)
    {
        var replay = Load(path, error);
        if (replay == null) return 2;
        var run = ReplayRunner.Run(replay, CancellationToken.None, gm => { if (dumpState != null) StateDump.Write(dumpState, gm); });
        if (!run.Started)
        {
            error.WriteLine($"HeapHustle: the replay \"{path}\" could not be started");
            return 2;
        }
        if (run.MismatchFrame is { } f)
        {
            error.WriteLine($"HeapHustle: the replay differs from its recording at frame {f}");
            return 5;
        }
        return 0;
    }
}
