namespace HeapHustle.Platform;

/// <summary>
/// Runs the game with no window, GPU or audio device: fixed 1/60 s frames on a virtual screen, input from a
/// script (or none), the draw pass through the null back end.
/// </summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Exit codes: 0 done, 1 the scene could not be built, 2 the input script is unusable.</summary>
    public static int Run(Action<Runtime> buildScene, HostOptions options)
    {
        Application.ResetForRun(headless: true);
        ScriptedInput? script = null;
        if (options.InputScript != null)
        {
            try { script = ScriptedInput.FromFile(options.InputScript); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"[HeadlessHost] {e.Message}");
                return 2;
            }
        }
        if (options.Screenshot != null)
            Log.Warning("[HeadlessHost] screenshots need the window host; none is written");
        if (options.Seed is { } seed) GameRandom.Seed(seed);

        var runtime = new Runtime { ScreenSize = new(options.ResolvedWidth, options.ResolvedHeight) };
        Display.Install(null, options.Fullscreen == true, runtime.ScreenSize);
        var renderer = new SceneRenderer(new NullBackend());
        renderer.Attach(runtime);
        try
        {
            if (!HostScene.Build(runtime, buildScene)) return 1;
            for (int frame = 0; options.Frames is not { } n || frame < n; frame++)
            {
                var input = Display.HandleKeys(script != null && script.Covers(frame) ? script.Sample(frame) : InputSample.None);
                runtime.Frame(FrameSeconds, input);
                if (Application.QuitRequested) break;
            }
            options.BeforeShutdown?.Invoke(runtime);
            return 0;
        }
        finally { runtime.Shutdown(); }
    }
}

/// <summary>What both hosts do before the first frame.</summary>
internal static class HostScene
{
    public static bool Build(Runtime runtime, Action<Runtime> buildScene)
    {
        runtime.BeginConstruction();
        try { buildScene(runtime); }
        catch (Exception e)
        {
            Log.Exception(e, "building the scene");
            return false;
        }
        finally { runtime.EndConstruction(); }
        return true;
    }
}
