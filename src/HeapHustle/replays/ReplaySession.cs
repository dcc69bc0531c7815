using HeapHustle.Game;
using HeapHustle.Persistence;
using HeapHustle.Platform;

namespace HeapHustle.Replays;

/// <summary>
/// Where every run meets its replay. Recording: each run takes its own seed, starts from the same physics step
/// phase, and every frame's input, every answer that changes it and a check value every 60 frames are kept;
/// when the run ends the replay is written. Playing back: the run takes the seed and answers from the replay
/// instead, and the check values are compared.
/// </summary>
public static class ReplaySession
{
    public const int CheckInterval = 60;

    static System.Random runSeeds = new();
    static Runtime? attached;
    static GameManager? game;
    static RunRecording? recording;
    static readonly List<ReplayEventKind> pending = new();

    /// <summary>The replay being played back, when this program plays one.</summary>
    public static ReplayPlayback? Playback { get; private set; }

    /// <summary>Where finished recordings go (the data folder's replay store); null keeps them only in <see cref="LastRun"/>.</summary>
    public static Action<Replay>? Sink { get; set; }

    /// <summary>The replay of the run that ended last in this program.</summary>
    public static Replay? LastRun { get; private set; }

    /// <summary>The run in progress as recorded so far, or else the run that ended last; null before any run.</summary>
    public static Replay? CurrentOrLast()
    {
        if (recording != null)
        {
            try { return recording.Finish(ReplayEnd.Quit, keep: true); }
            catch (Exception e) { Log.Exception(e, "[Replays] a snapshot of the run"); }
        }
        return LastRun;
    }

    /// <summary>Whether the run in progress is being recorded.</summary>
    public static bool Recording => recording != null;

    /// <summary>Seeds every later run's seed (from --seed), so a whole session can be repeated.</summary>
    public static void SeedRuns(int seed) => runSeeds = new System.Random(seed);

    /// <summary>
    /// Plays <paramref name="replay"/> back instead of recording (set before the scene is built). A replay serves
    /// no adverts and counts no events: the ad manager gets a network that asks nothing of anyone and shows
    /// nothing, and analytics stays quiet.
    /// </summary>
    public static void BeginPlayback(Replay replay)
    {
        Playback = new ReplayPlayback(replay);
        Ads.AdManager.Network = new Ads.PlaybackAdNetwork();
        Online.AnalyticsService.Muted = true;
    }

    /// <summary>Back to a fresh program's state (verifications, tests).</summary>
    public static void Reset()
    {
        runSeeds = new System.Random();
        if (attached != null && attached.RunInput == OnFrameInput) attached.RunInput = null;
        attached = null;
        game = null;
        recording = null;
        pending.Clear();
        Playback = null;
        Online.AnalyticsService.Muted = false;
        Sink = null;
        LastRun = null;
        SetPaused = null;
    }

    /// <summary>The game controller joins the frame loop (its creation hook).</summary>
    public static void Attach(GameManager gm)
    {
        game = gm;
        attached = Runtime.Current;
        attached.RunInput = OnFrameInput;
    }

    /// <summary>A run begins (the start of <c>GameManager.Play</c>): its seed, its step phase, its recording.</summary>
    public static void OnRunStarting(GameManager gm)
    {
        var runtime = Runtime.Current;
        if (recording != null) EndRun(ReplayEnd.Restart);
        pending.Clear();
        int seed;
        if (Playback is { } playback)
        {
            seed = playback.Replay.Seed;
            playback.Begin(gm);
        }
        else
        {
            seed = runSeeds.Next();
            recording = new RunRecording(gm, seed);
        }
        GameRandom.Seed(seed);
        EffectRandom.Seed(unchecked(seed * 31 + 7));
        runtime.Time.PhysicsAccumulator = 0;
        runtime.Physics.Rebuild();
    }

    /// <summary>The run's recording ends: retry, restart, or the program stops.</summary>
    public static void EndRun(ReplayEnd end)
    {
        var r = recording;
        if (r == null) return;
        recording = null;
        pending.Clear();
        Replay replay;
        try { replay = r.Finish(end); }
        catch (Exception e) { Log.Exception(e, "[Replays] finishing a recording"); return; }
        LastRun = replay;
        try { Sink?.Invoke(replay); }
        catch (Exception e) { Log.Exception(e, "[Replays] keeping a recording"); }
    }

    /// <summary>
    /// An answer that changes the run (continue). It takes effect at the start of the next frame, where a replay
    /// applies it too. Returns false while a replay plays: its answers come from the file.
    /// </summary>
    public static bool Post(ReplayEventKind kind)
    {
        if (Playback != null) return false;
        pending.Add(kind);
        return true;
    }

    /// <summary>
    /// Pauses or resumes the run (the game's pause sets it). A pause that comes from outside the frames (focus
    /// lost, a key) goes through <see cref="Post"/> as <see cref="ReplayEventKind.Pause"/> or
    /// <see cref="ReplayEventKind.Resume"/>, so a replay pauses at the same frame.
    /// </summary>
    public static Action<bool>? SetPaused { get; set; }

    /// <summary>Applies an answer to the game (both when recorded and replayed).</summary>
    internal static void Apply(ReplayEventKind kind, GameManager gm)
    {
        switch (kind)
        {
            case ReplayEventKind.ContinueForCoins:
                SaveData.Coin -= GameConst.ContinueCost;
                gm.uiManager.Hud.UpdateCoin(false);
                gm.uiManager.ContinueGameNow(false);
                break;
            case ReplayEventKind.ContinueAfterVideo:
                gm.uiManager.ContinueGameNow(true);
                break;
            case ReplayEventKind.Pause:
            case ReplayEventKind.Resume:
                SetPaused?.Invoke(kind == ReplayEventKind.Pause);
                break;
        }
    }

    static InputSample OnFrameInput(InputSample input)
    {
        var gm = game;
        if (gm == null || !gm.GameObject.IsAlive) return input;
        if (Playback is { } playback) return playback.OnFrame(input);
        var r = recording;
        if (r == null)
        {
            pending.Clear();
            return input;
        }
        int frame = r.FrameCount;
        if (frame > 0 && frame % CheckInterval == 0) r.Check(frame, ReplayChecksum.Of(Runtime.Current, gm));
        foreach (var kind in pending)
        {
            r.Event(frame, kind);
            Apply(kind, gm);
        }
        pending.Clear();
        ReplayTrace.Frame(frame, gm, input);
        r.Frame(Runtime.Current.Time.UnscaledDeltaTime, input);
        return input;
    }
}

/// <summary>The recording of one run in progress.</summary>
internal sealed class RunRecording
{
    readonly GameManager gm;
    readonly int seed;
    readonly byte[] save;
    readonly bool pvp, pvpDesc;
    readonly int retry;
    readonly long started;
    // Frames are kept as runs of equal frames: a settled pile or a result screen repeats one frame, and a
    // repeat only counts up. Runs and check values live in pooled chunks, so a recording that grows slowly
    // allocates nothing frame by frame; screens and answers change rarely.
    const int FrameChunk = 512, CheckChunk = 256;
    readonly ChunkedList<FrameRun> frames = new(FrameChunk);
    readonly ChunkedList<ReplayCheck> checks = new(CheckChunk);
    readonly List<ReplayScreen> screens = new();
    readonly List<ReplayEvent> events = new();
    int frameCount;

    record struct FrameRun(ReplayFrame Frame, int Count);

    public RunRecording(GameManager gm, int seed)
    {
        this.gm = gm;
        this.seed = seed;
        save = SaveDataFormat.Serialize(SaveData.cachedData);
        pvp = gm.IsPvPMode;
        pvpDesc = GameManager.PvPDescriptionShown;
        retry = gm.uiManager.Result.retryCount;
        started = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        ChunkPool<FrameRun>.Reserve(2, FrameChunk);
        ChunkPool<ReplayCheck>.Reserve(1, CheckChunk);
    }

    public int FrameCount => frameCount;

    public void Frame(float delta, InputSample input)
    {
        if (frameCount >= Replay.MaxFrames) return;
        var size = Runtime.Current.ScreenSize;
        if (screens.Count == 0 || screens[^1].Width != size.X || screens[^1].Height != size.Y)
            screens.Add(new ReplayScreen(frameCount, size.X, size.Y));
        // Once the run is over, what the player taps belongs to the result screen, not to the run: it is kept
        // as nothing, and an answer that goes on with the run is kept as that answer.
        if (gm.State == GameManager.GameState.GameOver) input = InputSample.None;
        var frame = new ReplayFrame(delta, input);
        frameCount++;
        if (frames.Count > 0 && Same(frames.Last.Frame, frame)) frames.Last.Count++;
        else frames.Add(new FrameRun(frame, 1));
    }

    // Exact bits: a repeat must give back the very frame the run received.
    static bool Same(in ReplayFrame a, in ReplayFrame b) =>
        BitConverter.SingleToInt32Bits(a.Delta) == BitConverter.SingleToInt32Bits(b.Delta) && a.Input.Equals(b.Input) && Bits(a.Input) == Bits(b.Input);

    static (int, int, int, int, int) Bits(in InputSample s) => (
        BitConverter.SingleToInt32Bits(s.Position.X), BitConverter.SingleToInt32Bits(s.Position.Y),
        s.Hover is { } h ? BitConverter.SingleToInt32Bits(h.X) : 0, s.Hover is { } g ? BitConverter.SingleToInt32Bits(g.Y) : 0,
        s.Hover.HasValue ? 1 : 0);

    public void Event(int frame, ReplayEventKind kind) => events.Add(new ReplayEvent(frame, kind));

    public void Check(int frame, ulong value) => checks.Add(new ReplayCheck(frame, value));

    /// <summary>The replay of the frames so far; with <paramref name="keep"/> the recording goes on afterwards.</summary>
    public Replay Finish(ReplayEnd end, bool keep = false)
    {
        int n = frameCount;
        var checks = new List<ReplayCheck>(this.checks.Count + 1);
        this.checks.CopyTo(checks);
        if (n > 0 && (checks.Count == 0 || checks[^1].Frame != n)) checks.Add(new ReplayCheck(n, ReplayChecksum.Of(Runtime.Current, gm)));
        var all = new ReplayFrame[n];
        for (int i = 0, at = 0; i < frames.Count; i++)
        {
            var run = frames[i];
            Array.Fill(all, run.Frame, at, run.Count);
            at += run.Count;
        }
        if (!keep)
        {
            frames.Release();
            this.checks.Release();
        }
        return new Replay
        {
            BuildId = BuildInfo.BuildId,
            Seed = seed,
            Mode = pvp ? "pvp" : "single",
            SaveRecord = save,
            PvPDescriptionShown = pvpDesc,
            RetryCount = retry,
            StartedUnixSeconds = started,
            Screens = screens.Count > 0 ? screens.ToArray() : new[] { new ReplayScreen(0, Runtime.Current.ScreenSize.X, Runtime.Current.ScreenSize.Y) },
            Frames = all,
            Events = events.ToArray(),
            Checks = checks.ToArray(),
            Outcome = new ReplayOutcome(SaveData.CurrentScore, gm.HighestPoint, gm.maxPenLife - gm.PenLife, end),
        };
    }
}
