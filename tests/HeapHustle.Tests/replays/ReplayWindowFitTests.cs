using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Replays;
using SkiaSharp;

namespace HeapHustle.Tests.Replays;

/// <summary>A replay's recorded game area in windows of every size: shown whole, and the mouse meets what is drawn.</summary>
public sealed class ReplayWindowFitTests
{
    [Theory]
    // window, recorded area, expected scale, shown size, offset
    [InlineData(540, 960, 720, 1280, 0.75f, 540, 960, 0, 0)]
    [InlineData(400, 700, 720, 1280, 0.546875f, 394, 700, 3, 0)]
    [InlineData(1080, 1920, 720, 1280, 1f, 720, 1280, 180, 320)]
    [InlineData(540, 960, 540, 960, 1f, 540, 960, 0, 0)]
    [InlineData(400, 700, 540, 960, 0.7291667f, 394, 700, 3, 0)]
    [InlineData(1080, 1920, 540, 960, 1f, 540, 960, 270, 480)]
    [InlineData(1280, 700, 1080, 1920, 0.3645833f, 394, 700, 443, 0)]
    [InlineData(600, 2000, 720, 1280, 0.8333333f, 600, 1067, 0, 466)]
    [InlineData(90, 160, 1080, 1920, 0.0833333f, 90, 160, 0, 0)]
    public void The_recorded_area_is_shown_whole_centred_and_never_enlarged(int ww, int wh, int aw, int ah, float scale, int sw, int sh, int ox, int oy)
    {
        var fit = FixedAreaFit.Place(new Vector2(ww, wh), new Vector2(aw, ah));
        Assert.Equal(scale, fit.Scale, 5);
        Assert.Equal(new Vector2(sw, sh), fit.Shown);
        Assert.Equal(new Vector2(ox, oy), fit.Offset);
        // Nothing is cut: the picture lies inside the window, and keeps the area's shape to the pixel.
        Assert.True(fit.Offset.X >= 0 && fit.Offset.Y >= 0 && fit.Offset.X + fit.Shown.X <= ww && fit.Offset.Y + fit.Shown.Y <= wh);
        Assert.InRange(fit.Shown.X - fit.Shown.Y * aw / ah, -1f, 1f);
        // The mouse: the picture's corners are the area's corners, a point of the area drawn somewhere is read back there.
        AssertNear(Vector2.Zero, fit.ToArea(fit.Offset));
        AssertNear(new Vector2(aw, ah), fit.ToArea(fit.Offset + fit.Shown));
        var point = new Vector2(aw * 0.3f, ah * 0.9f);
        AssertNear(point, fit.ToArea(fit.Offset + point * fit.Shown / new Vector2(aw, ah)));
    }

    static void AssertNear(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{expected} != {actual}");

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 700)]
    public void A_window_without_size_leaves_the_area_as_it_is(int ww, int wh)
    {
        var fit = FixedAreaFit.Place(new Vector2(ww, wh), new Vector2(720, 1280));
        Assert.Equal(1f, fit.Scale);
        Assert.Equal(new Vector2(720, 1280), fit.Shown);
    }

    [Fact]
    public void The_mouse_maps_through_the_fit_onto_the_bar_drawn_smaller()
    {
        var fit = FixedAreaFit.Place(new Vector2(400, 700), new Vector2(720, 1280));
        var mouse = new MouseInput { AreaOffset = fit.Offset, AreaSize = fit.Area, Fit = fit };
        // A press on the lower left of the picture, which 1:1 would be a point beside a narrower area.
        var window = fit.Offset + new Vector2(20, 690);
        var began = mouse.Step(fit.ToArea(window), pressed: true, held: true, released: false, back: false);
        Assert.Equal(TouchPhase.Began, began.Phase);
        Assert.InRange(began.Position.X, 36, 37);
        Assert.InRange(began.Position.Y, 1261, 1262);
        // Below the picture (on the bars) is outside the area: no touch starts.
        var bars = new MouseInput { AreaOffset = fit.Offset, AreaSize = fit.Area, Fit = fit };
        Assert.False(bars.Step(fit.ToArea(new Vector2(1, 350)), true, true, false, false).HasTouch);
    }

    /// <summary>
    /// The viewer in a real window smaller than the run's area: the window's picture is the whole game area made
    /// smaller (not its middle cut out), with the bars' colour beside it; the game-area picture stays at the
    /// recorded size. The replay is played to its end, where the picture stands still, so both runs show one frame.
    /// </summary>
    [SkippableFact]
    public void A_run_recorded_at_720x1280_is_shown_whole_in_a_400x700_window()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        var root = Path.Combine(Path.GetTempPath(), "hh-fit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var rec = Path.Combine(root, "rec");
            Directory.CreateDirectory(rec);
            var r = GameProcess.Run("--headless", "--autoplay", "--mode", "single", "--seed", "31", "--frames", "500", "--data-dir", rec);
            Assert.Equal(0, r.ExitCode);
            var file = Directory.GetFiles(Path.Combine(rec, ReplayStore.FolderName), "run-*").OrderBy(File.GetLastWriteTimeUtc).Last();
            Assert.Equal(new Vector2(720, 1280), Screen(ReplayFormat.Read(File.ReadAllBytes(file))));

            string Shot(bool window)
            {
                var png = Path.Combine(root, window ? "window.png" : "area.png");
                var r = GameProcess.Run(new Dictionary<string, string> { ["HEAPHUSTLE_SCREENSHOT_WINDOW"] = window ? "1" : "0" },
                    "--replay", file, "--replay-speed", "4", "--size", "400x700", "--frames", "400", "--screenshot", png, "--data-dir", Path.Combine(root, window ? "view-w" : "view-a"));
                Assert.True(r.ExitCode == 0, r.Error);
                return png;
            }
            string windowPng = "", areaPng = "";
            Parallel.Invoke(() => windowPng = Shot(true), () => areaPng = Shot(false));

            using var area = SKBitmap.Decode(areaPng);
            using var shown = SKBitmap.Decode(windowPng);
            Assert.Equal((720, 1280), (area.Width, area.Height));
            Assert.Equal((400, 700), (shown.Width, shown.Height));
            var fit = FixedAreaFit.Place(new Vector2(400, 700), new Vector2(720, 1280));
            using var smaller = area.Resize(new SKImageInfo((int)fit.Shown.X, (int)fit.Shown.Y), new SKSamplingOptions(SKCubicResampler.Mitchell));
            double diff = 0;
            int ox = (int)fit.Offset.X, oy = (int)fit.Offset.Y;
            for (int y = 0; y < smaller.Height; y++)
                for (int x = 0; x < smaller.Width; x++)
                {
                    SKColor a = smaller.GetPixel(x, y), b = shown.GetPixel(x + ox, y + oy);
                    diff += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
                }
            diff /= 3.0 * smaller.Width * smaller.Height;
            Assert.True(diff < 3, $"the window does not show the recorded area made smaller: mean difference {diff:0.0}");
            foreach (var (x, y) in new[] { (0, 10), (ox - 1, 690), (ox + (int)fit.Shown.X, 350), (399, 0) })
                Assert.Equal(new SKColor(12, 16, 20), shown.GetPixel(x, y));
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }

    static Vector2 Screen(Replay replay) => new(replay.Screens[0].Width, replay.Screens[0].Height);
}
