using HeapHustle.Replays;
using HeapHustle.Tests.Replays;
using SkiaSharp;

namespace HeapHustle.Tests.Platform.Rendering;

/// <summary>The window clears colour alone (raylib's clear also cleared a depth buffer nothing tests): the same
/// picture either way.</summary>
public sealed class ColourClearTests
{
    /// <summary>
    /// A recorded run played to its end in real windows: once clearing colour alone, once with raylib's clear. A window wider than the game area, so the bars are cleared too, and the area is drawn
    /// scaled down through its own texture, whose clear is the layers' clear.
    /// </summary>
    [SkippableFact]
    public void Clearing_colour_alone_shows_what_raylibs_clear_shows()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        var root = Directory.CreateTempSubdirectory("hh-clear-").FullName;
        try
        {
            var rec = Path.Combine(root, "rec");
            Assert.Equal(0, GameProcess.Run("--headless", "--autoplay", "--mode", "single", "--seed", "31", "--frames", "500", "--data-dir", rec).ExitCode);
            var file = Directory.GetFiles(Path.Combine(rec, ReplayStore.FolderName), "run-*").OrderBy(File.GetLastWriteTimeUtc).Last();

            string Shot(string clear)
            {
                var png = Path.Combine(root, clear + ".png");
                var r = GameProcess.Run(new Dictionary<string, string> { ["HEAPHUSTLE_SCREENSHOT_WINDOW"] = "1", ["HEAPHUSTLE_CLEAR"] = clear },
                    "--replay", file, "--replay-speed", "4", "--size", "900x700", "--frames", "400", "--screenshot", png, "--data-dir", Path.Combine(root, "view-" + clear));
                Assert.True(r.ExitCode == 0, r.Error);
                return png;
            }
            string own = "", raylibs = "";
            Parallel.Invoke(() => own = Shot("colour"), () => raylibs = Shot("raylib"));

            using var a = SKBitmap.Decode(own);
            using var b = SKBitmap.Decode(raylibs);
            Assert.Equal((900, 700), (a.Width, a.Height));
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            // The lower half: the result panel, the island and the sea, which stand still once the run has ended (clouds
            // drift on above them, in any two runs alike).
            int differ = 0;
            for (int y = a.Height / 2; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                    if (a.GetPixel(x, y) != b.GetPixel(x, y)) differ++;
            Assert.Equal(0, differ);
            // The bars, top to bottom.
            for (int y = 0; y < a.Height; y += 50)
                foreach (var x in new[] { 2, a.Width - 3 })
                    Assert.Equal((x, y, new SKColor(12, 16, 20)), (x, y, a.GetPixel(x, y)));
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }
}
