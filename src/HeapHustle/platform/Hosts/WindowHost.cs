using System.Numerics;
using Raylib_cs;

namespace HeapHustle.Platform;

/// <summary>
/// Runs the game in a resizable portrait window. The game area keeps 9:16 and is letterboxed inside the
/// window at any size; the runtime's screen is the game area's real pixel size, so art is drawn 1:1.
/// </summary>
public static class WindowHost
{
    public const string Title = "Heap Hustle";
    /// <summary>Longest frame the game is told about; a stall is not replayed as one huge step.</summary>
    public const float MaxFrameSeconds = 0.1f;
    internal const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
    static readonly Raylib_cs.Color Bars = new(12, 16, 20, 255);

    /// <summary>Exit codes: 0 done, 1 no fitting raylib or the scene could not be built, 2 the input script is unusable, 3 no display.</summary>
    public static int Run(Action<Runtime> buildScene, HostOptions options)
    {
        StartupTrace.Mark("window host");
        Application.ResetForRun(headless: false);
        if (!NativeRaylib.Load())
        {
            Log.Error("[WindowHost] " + NativeRaylib.Missing);
            return 1;
        }
        if (DisplayProbe.Problem() is { } problem)
        {
            Log.Error("[WindowHost] " + problem);
            return 3;
        }
        ScriptedInput? script = null;
        if (options.InputScript != null)
        {
            try { script = ScriptedInput.FromFile(options.InputScript); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                DisplayProbe.Release();
                Log.Error($"[WindowHost] {e.Message}");
                return 2;
            }
        }
        if (options.Seed is { } seed) GameRandom.Seed(seed);

        StartupTrace.Mark("display probed");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var memory = WindowMemory.Load();
        float simulated = SimulatedScale();
        var window = new WindowPlacement(options, memory, simulated);
        Raylib.SetConfigFlags(WindowFlags);
        // The size asked for is in window units; a simulated scale opens a framebuffer that many times larger.
        var (w0, h0) = window.InitialSize();
        // The audio device's search for an output takes a few hundred milliseconds; it shares nothing with the
        // window, so it runs while the window opens and is waited for before anything plays.
        var audio = Task.Run(RaylibAudioDevice.Open);
        var warm = Task.Run(WindowIcon.RenderForWindow);
        var warmText = TextEngine.WarmUpShared(WarmUpText);
        // The scene is built on a worker too, while the window opens; the game loop takes its runtime over once
        // the window is open. Its game area is the one the size asked for gives, until the window says what it got.
        var predicted = PredictedArea(new Vector2(w0, h0) * simulated, options.Driver);
        var built = Task.Run(() => BuildScene(buildScene, audio, predicted));
        Raylib.InitWindow((int)(w0 * simulated), (int)(h0 * simulated), Title);
        if (!Raylib.IsWindowReady())
        {
            warm.Wait(); warmText.Wait();
            var (orphan, _) = built.Result;
            orphan.MakeCurrent();
            orphan.Shutdown();
            AudioDevice.Current.Close();
            AudioDevice.Current = new AudioDevice();
            DisplayProbe.Release();
            Log.Error("[WindowHost] the display could not open a window (no usable OpenGL 3.3?). Try --headless.");
            return 3;
        }
        StartupTrace.Mark("window open");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        double coverMs = options.Cover is { } cover ? DrawCover(cover.top, cover.bottom) : -1;
        Raylib.SetWindowMinSize(90, 160);
        window.Restore();
        StartupTrace.Mark("window placed");
        var (runtime, sceneBuilt) = built.Result;
        warmText.Wait();
        runtime.MakeCurrent();
        StartupTrace.Mark("scene taken over");

        runtime.Stats.CoverMsSinceLaunch = coverMs;
        var backend = new RaylibBackend();
        // HEAPHUSTLE_FRAME_CACHE=0 draws every frame in full (to measure what the layers save).
        var cache = new FrameCache(backend) { Enabled = Environment.GetEnvironmentVariable("HEAPHUSTLE_FRAME_CACHE") != "0" };
        // The first frame rasterises the whole scene: its art and labels are made on workers side by side.
        var scene = new SceneRenderer(cache) { GatherNextDraw = true };
        scene.Attach(runtime);
        var mouse = new MouseInput();
        try
        {
            Layout(runtime, backend, mouse, simulated, options.Driver);
            var placed = Placement(backend, runtime);
            ScreenCapture.Writer = path => Capture(path, backend.Offset, runtime.ScreenSize, backend);
            Clipboard.SystemWriter = text => Raylib.SetClipboardText(text);
            if (!sceneBuilt) return 1;
            var frameEnd = new WindowFrameEnd();
            bool captured = false;
            bool layeredShot = Environment.GetEnvironmentVariable("HEAPHUSTLE_SCREENSHOT_LAYERED") == "1";
            bool iconSet = false;
            for (int frame = 0; ; frame++)
            {
                // The icon's drawing is the SVG reader's first use, slower than the rest of the start: the window
                // takes it when it is ready, not before the first frame.
                if (!iconSet && warm.IsCompleted)
                {
                    WindowIcon.Apply(warm.IsCompletedSuccessfully ? warm.Result : null);
                    iconSet = true;
                }
                if (Raylib.WindowShouldClose() || options.Driver is { Done: true }) break;
                frameEnd.TargetFps = runtime.Time.TargetFrameRate;
                Layout(runtime, backend, mouse, simulated, options.Driver);
                // A new size, place or scale of the game area, or a window brought back: the layers start anew.
                var placement = Placement(backend, runtime);
                if (placement != placed || Raylib.IsWindowMinimized()) { placed = placement; cache.Invalidate(); }
                window.Track();
                var input = Display.HandleKeys(script != null && script.Covers(frame) ? script.Sample(frame) : mouse.Sample(frame));
                float dt = frame == 0 ? 1f / 60f : Math.Clamp(frameEnd.FrameSeconds, 0f, MaxFrameSeconds);

                // The flag's picture is of the frame as the scene draws it, not of the layers.
                // (HEAPHUSTLE_SCREENSHOT_LAYERED=1 takes it from the layers, and one drawn in full after it.)
                if (options.Screenshot != null && options.Frames is { } f && frame + 1 >= f && !layeredShot) cache.DrawNextLive();
                Raylib.BeginDrawing();
                ColourClear.Clear(Bars);
                if (options.Driver is { } driver) driver.Tick(runtime, input, dt, Pressed);
                else runtime.Frame(dt, input);
                AudioDevice.Current.Update();
                ScreenCapture.ServePending();
                bool last = options.Frames is { } n && frame + 1 >= n || Application.QuitRequested;
                if (last && options.Screenshot != null) captured = CaptureForFlag(options.Screenshot, backend, runtime);
                if (frame == 0) { StartupTrace.Mark("first frame drawn"); StartupTrace.Spent(); }
                frameEnd.End();
                if (frame == 0) StartupTrace.Mark("first frame presented");
                if (last) break;
            }
            if (options.Screenshot != null && captured && layeredShot)
            {
                // The same state drawn in full beside it (FILE.full.png), to compare the two pixel for pixel.
                cache.DrawNextLive();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Bars);
                scene.Draw(runtime);
                CaptureForFlag(Path.ChangeExtension(options.Screenshot, ".full.png"), backend, runtime);
                Raylib.EndDrawing();
            }
            if (options.Screenshot != null && !captured)
            {
                // Closed from the window: draw the final state once more for the picture.
                cache.DrawNextLive();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Bars);
                scene.Draw(runtime);
                CaptureForFlag(options.Screenshot, backend, runtime);
                Raylib.EndDrawing();
            }
            options.BeforeShutdown?.Invoke(runtime);
            return 0;
        }
        finally
        {
            try { warm.Wait(); } catch (AggregateException) { } // an icon that could not be drawn is said by Apply
            window.Remember();
            ScreenCapture.Reset();
            Clipboard.SystemWriter = null;
            runtime.Shutdown();
            AudioDevice.Current.Close();
            AudioDevice.Current = new AudioDevice();
            backend.Dispose();
            Raylib.CloseWindow();
            DisplayProbe.Release();
        }
    }

    /// <summary>Where and how large the game area is drawn, and the framebuffer it is drawn in.</summary>
    static (Vector2 offset, float scale, Vector2 size, Vector2? shown, int fbw, int fbh, bool fullscreen) Placement(RaylibBackend backend, Runtime runtime) =>
        (backend.Offset, backend.OutputScale, runtime.ScreenSize, backend.ShownSize, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Raylib.IsWindowFullscreen());

    /// <summary>The cover: the game area's gradient in the letterbox bars, presented once before anything else loads.</summary>
    static double DrawCover(Color top, Color bottom)
    {
        var render = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (render.X <= 0 || render.Y <= 0) render = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var (offset, size) = GameArea(render);
        float scale = Raylib.GetScreenWidth() > 0 ? Raylib.GetScreenWidth() / render.X : 1; // drawing is in window units
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        Raylib.DrawRectangleGradientV((int)(offset.X * scale), (int)(offset.Y * scale), (int)MathF.Ceiling(size.X * scale),
            (int)MathF.Ceiling(size.Y * scale), ToRaylib(top), ToRaylib(bottom));
        Raylib.EndDrawing();
        StartupTrace.Mark("cover presented");
        try { return (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return -1; }
    }

    /// <summary>On a worker: the runtime and its scene, with the audio device the scene's sources play on.</summary>
    static (Runtime runtime, bool built) BuildScene(Action<Runtime> buildScene, Task<AudioDevice> audio, Vector2 area)
    {
        AudioDevice.Current = audio.Result;
        StartupTrace.Mark("audio device open");
        var runtime = new Runtime { ScreenSize = area };
        bool built = HostScene.Build(runtime, buildScene);
        runtime.LeaveThread();
        StartupTrace.Mark("scene built");
        return (runtime, built);
    }

    /// <summary>The game area a window of <paramref name="render"/> framebuffer pixels will have, as <see cref="Layout"/> places it.</summary>
    static Vector2 PredictedArea(Vector2 render, IFrameDriver? driver) => driver?.ScreenSize ?? GameArea(render).size;

    static Raylib_cs.Color ToRaylib(Color c) =>
        new((byte)Math.Clamp((int)(c.R * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255 + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * 255 + 0.5f), 0, 255), (byte)255);

    /// <summary>A first label laid out and rasterised (see <see cref="TextEngine.WarmUpShared"/>).</summary>
    static void WarmUpText(TextEngine text)
    {
        var style = new TextStyle { Outline = new TextOutline(Color.Black, 2) };
        text.Render(text.Layout("Heap Hustle 0123", style, Vector2.Zero));
        StartupTrace.Mark("text warmed up");
    }

    /// <summary>The 9:16 game area centred in a window of <paramref name="window"/> pixels.</summary>
    public static (Vector2 offset, Vector2 size) GameArea(Vector2 window)
    {
        float w = window.X, h = window.Y;
        if (w <= 0 || h <= 0) return (Vector2.Zero, new Vector2(9, 16));
        float gw, gh;
        if (w * 16 > h * 9) { gh = h; gw = MathF.Round(h * 9 / 16); }
        else { gw = w; gh = MathF.Round(w * 16 / 9); }
        gw = MathF.Max(1, gw); gh = MathF.Max(1, gh);
        return (new Vector2(MathF.Floor((w - gw) / 2), MathF.Floor((h - gh) / 2)), new Vector2(gw, gh));
    }

    static bool Pressed(HostKey key) => key switch
    {
        HostKey.One => Raylib.IsKeyPressed(KeyboardKey.One) || Raylib.IsKeyPressed(KeyboardKey.Kp1),
        HostKey.Two => Raylib.IsKeyPressed(KeyboardKey.Two) || Raylib.IsKeyPressed(KeyboardKey.Kp2),
        HostKey.Four => Raylib.IsKeyPressed(KeyboardKey.Four) || Raylib.IsKeyPressed(KeyboardKey.Kp4),
        HostKey.End => Raylib.IsKeyPressed(KeyboardKey.End),
        HostKey.Space => Raylib.IsKeyPressed(KeyboardKey.Space),
        HostKey.Escape => Raylib.IsKeyPressed(KeyboardKey.Escape),
        _ => false,
    };

    /// <summary>
    /// Places the 9:16 game area in the window's framebuffer pixels, so text and art are rasterised for the
    /// pixels there are: on a 200 % display the framebuffer is twice the window's size in window units, and
    /// the mouse (in window units) is scaled up to match.
    /// </summary>
    static void Layout(Runtime runtime, RaylibBackend backend, MouseInput mouse, float simulated, IFrameDriver? driver = null)
    {
        var logical = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var render = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (render.X <= 0 || render.Y <= 0) render = logical;
        var pointerScale = logical.X > 0 && logical.Y > 0 ? render / logical : Vector2.One;
        var (offset, size) = GameArea(render);
        FixedAreaFit? fit = null;
        if (driver?.ScreenSize is { } fixedSize)
        {
            // A replay keeps the game area it was recorded in: touches are pixels of that area. It is drawn at
            // that size and shown whole, smaller when the window is smaller; the mouse maps back through the same fit.
            size = fixedSize;
            var placed = FixedAreaFit.Place(render, size);
            offset = placed.Offset;
            if (placed.Scale < 1 && !backend.ScaledAreaRefused) fit = placed;
            // Without a texture to draw it in, the area is centred at its own size, as much of it as fits.
            else if (placed.Scale < 1) offset = new Vector2(MathF.Floor((render.X - size.X) / 2), MathF.Floor((render.Y - size.Y) / 2));
        }
        runtime.ScreenSize = size;
        backend.Offset = offset;
        backend.OutputScale = pointerScale.X;
        backend.ShownSize = fit?.Shown;
        mouse.AreaOffset = offset;
        mouse.AreaSize = size;
        mouse.PointerScale = pointerScale;
        mouse.Fit = fit;
        Display.WindowSize = render;
        Display.ScaleFactor = simulated != 1 ? simulated : MathF.Max(pointerScale.X, Raylib.GetWindowScaleDPI().X);
    }

    /// <summary>HEAPHUSTLE_DISPLAY_SCALE (e.g. 2) stands in for a scaled display where the X server has none (Xvfb).</summary>
    static float SimulatedScale()
    {
        var v = Environment.GetEnvironmentVariable("HEAPHUSTLE_DISPLAY_SCALE");
        return float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) && f is >= 1 and <= 4 ? f : 1;
    }

    /// <summary>The --screenshot picture: the game area, or the whole window with its bars when HEAPHUSTLE_SCREENSHOT_WINDOW=1.</summary>
    static bool CaptureForFlag(string path, RaylibBackend backend, Runtime runtime) =>
        Environment.GetEnvironmentVariable("HEAPHUSTLE_SCREENSHOT_WINDOW") == "1"
            ? Capture(path, Vector2.Zero, Display.WindowSize)
            : Capture(path, backend.Offset, runtime.ScreenSize, backend);

    /// <summary>A picture of the window's part at <paramref name="offset"/>; the game area's own pixels when it is shown scaled.</summary>
    static bool Capture(string path, Vector2 offset, Vector2 size, RaylibBackend? area = null)
    {
        try
        {
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Image image;
            if (area?.ScaledAreaImage() is { } own) image = own;
            else
            {
                image = Raylib.LoadImageFromScreen();
                Raylib.ImageCrop(ref image, new Rectangle(offset.X, offset.Y, size.X, size.Y));
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var png = EncodePng(image);
            Raylib.UnloadImage(image);
            if (png == null)
            {
                Log.Error($"[WindowHost] could not encode the screenshot \"{path}\"");
                return false;
            }
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // A new temporary file renamed into place: a link planted at the picture's name is replaced, not followed.
            Foundation.SafeFile.WriteAtomic(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[WindowHost] could not write the screenshot \"{path}\": {e.Message}");
            return false;
        }
    }

    static unsafe byte[]? EncodePng(Raylib_cs.Image image)
    {
        int length = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &length);
        if (data == null || length <= 0) return null;
        try { return new ReadOnlySpan<byte>(data, length).ToArray(); }
        finally { Raylib.MemFree(data); }
    }
}
