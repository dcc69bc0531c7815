/*
 * Runs the UI layout report and fails on the faults it lists, in three ways. Most tests go through
 * Run, which starts a game in a given language and window size, attaches a UiReportRunner and
 * waits for it to finish; they then read its Screens and Elements while the harness is still
 * alive. One test skips the game and hands a deliberately broken screen to UiReportCollector,
 * proving that faults are detected at all. The last starts the game as a separate process and
 * checks the JSON it writes.
 */
using System.Numerics;
using HeapHustle.Game;
using HeapHustle.Platform;
using HeapHustle.Tests.PlayField;
using HeapHustle.UI.Report;

namespace HeapHustle.Tests.UI;

/// <summary>The layout report over every screen, window and dialog, in every language, at the default window and at
/// a large one: any text outside its box, running into a neighbour or cut by the screen's edge fails.</summary>
public class UiReportTests
{
    /// <summary>
    /// Pairs each of the 12 language codes with both window sizes, giving 24 runs. A language added
    /// to the game is covered only once its code is in this list.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var code in new[] { "en", "ja", "ko", "zh-CN", "zh-TW", "fr", "de", "es", "it", "pt", "ru", "ar" })
        {
            data.Add(code, 540, 960);
            data.Add(code, 1080, 1920);
        }
        return data;
    }

    /// <summary>
    /// Returns a runner whose report is complete. The harness goes out through h and belongs to the
    /// caller, who disposes it after reading the elements.
    /// </summary>
    static UiReportRunner Run(string code, int width, int height, out PlayFieldHarness h)
    {
        // The language is set through the save data, so the game starts in it rather than
        // switching later.
        h = new PlayFieldHarness(launch: null, save: d => d with { language = code }, screen: new Vector2(width, height), wait: false);
        var runner = new GameObject("UiReport").AddComponent<UiReportRunner>();
        runner.game = h.Game;
        // The 6000 limit turns a report that never completes into a failure instead of a hang.
        Assert.True(h.RunUntil(() => runner.Done, 6000), "the report did not finish");
        return runner;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_is_laid_out_without_faults(string code, int width, int height)
    {
        var runner = Run(code, width, height, out var h);
        using (h)
        {
            // Without this, a locale that failed to load could leave another language on screen
            // and the layout would pass for the wrong texts.
            Assert.Equal(code, HeapHustle.Localization.LanguageManager.LoadedLocale?.Code);
            // An absence of faults means little for a screen that was never visited, so each of
            // these names must have been reached. A renamed or removed screen has to be changed
            // here too.
            foreach (var screen in new[] { "title", "run-hud", "continue-offer", "result", "result-new-record", "pvp-verdict-blue",
                         "game-clear", "out-of-ink", "shop-pens", "shop-coins", "shop-unlock-window", "settings", "credits",
                         "language-list", "ranking", "consent-form", "quit-question", "rating-question", "tutorial-step-1", "tutorial-step-2" })
                Assert.Contains(screen, runner.Screens);
            // Guards against an empty pass: with few or no texts collected, the fault list below
            // would be empty as well.
            Assert.True(runner.Elements.Count(e => e.Text != null) > 150, "the report should see the screens' texts");
            var faults = runner.Elements.Where(e => e.Faults.Count > 0)
                .Select(e => $"{e.Screen} {e.Path} \"{e.Text}\": {string.Join("; ", e.Faults)}").ToList();
            // Joins the faults into the failure message, one element per line, so a single run
            // shows them all.
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("ar")]
    [InlineData("de")]
    public void The_settings_rows_share_one_caption_size(string code)
    {
        var runner = Run(code, 540, 960, out var h);
        using (h)
        {
            // Matches by path ending, so "/Panel/" narrows the search to the settings panel and
            // the row names leave out its other labels.
            var sizes = runner.Elements.Where(e => e.Screen == "settings" && e.Path.Contains("/Panel/") && e.Path.EndsWith("/Label")
                    && new[] { "Music", "Sound", "Vibration", "BatterySave" }.Any(r => e.Path.EndsWith(r + "/Label")))
                .Select(e => e.FontPx).ToList();
            // Exactly four matches are required first; if a row were renamed, the size comparison
            // would otherwise pass on the remaining ones.
            Assert.Equal(4, sizes.Count);
            Assert.Single(sizes.Distinct());
        }
    }

    [Theory]
    [InlineData("en", false)]
    [InlineData("ar", true)]
    public void Arabic_mirrors_the_rows_switches_and_alignment(string code, bool mirrored)
    {
        var runner = Run(code, 540, 960, out var h);
        using (h)
        {
            // Takes the first settings element whose path has this ending, and throws if there is
            // none.
            UiReportElement Find(string end) => runner.Elements.First(e => e.Screen == "settings" && e.Path.EndsWith(end));
            var caption = Find("/Music/Label");
            var state = Find("/Music/Switch/State");
            // In English the switch's state text must not start left of the caption; in Arabic it
            // must.
            Assert.Equal(mirrored, state.Rect.X < caption.Rect.X);
            Assert.Equal(mirrored, UiRect.MirrorHorizontal);
        }
        // Checked after the using block because disposing the harness is what resets the flag. A
        // leftover true would mirror the layouts of later tests.
        Assert.False(UiRect.MirrorHorizontal); // reset with the game's statics
    }

    [Fact]
    public void A_label_too_long_for_its_box_and_one_under_a_button_are_faults()
    {
        // The check itself must fail: a fixture screen with a long caption in a narrow box, over a switch.
        var runtime = new Runtime { ScreenSize = new Vector2(540, 960) };
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var row = new GameObject("Row", canvas.Transform).AddComponent<UiRect>();
        // With centred anchors and pivots, the label set up below spans -100 to 100 across the row
        // and the switch -20 to 140, so they overlap by 120 units.
        row.SizeDelta = new Vector2(800, 120);
        var label = new GameObject("Label", row.Transform).AddComponent<UiText>();
        label.Rect.SizeDelta = new Vector2(200, 60);
        label.Text = "Экономия заряда батареи при долгой игре";
        label.Style = label.Style with { FontSize = 50, Alignment = UiTextAlign.MiddleLeft };
        var toggle = new GameObject("Switch", row.Transform).AddComponent<UiRect>();
        toggle.SizeDelta = new Vector2(160, 90);
        toggle.AnchoredPosition = new Vector2(60, 0);
        toggle.AddComponent<UiImage>();
        toggle.AddComponent<UiToggle>();
        var edge = new GameObject("Edge", canvas.Transform).AddComponent<UiText>();
        edge.Rect.SizeDelta = new Vector2(300, 60);
        // Pushes the text far enough right that part of its 300-unit width passes the screen's
        // edge.
        edge.Rect.AnchoredPosition = new Vector2(500, 0);
        edge.Text = "Share";

        // Collects directly from the hand-built objects, with no game or runner involved.
        var elements = UiReportCollector.Collect("fixture", UiSystem.For(runtime), runtime.ScreenSize);
        var caption = elements.Single(e => e.Path.EndsWith("/Label"));
        Assert.Contains(caption.Faults, f => f.StartsWith("text outside its box"));
        Assert.Contains(caption.Faults, f => f.StartsWith("overlaps Canvas/Row/Switch"));
        Assert.Contains(elements.Single(e => e.Path.EndsWith("/Edge")).Faults, f => f.StartsWith("clipped by the screen's edge"));
        // FontPx is in screen pixels: style size 50 at a scale of 0.5 gives at most 25. A smaller
        // size is accepted down to 12, so the faults above must hold even if the text was shrunk
        // to fit.
        Assert.InRange(caption.FontPx!.Value, 12, 50 * 0.5f);
        runtime.Shutdown();
    }

    [Fact]
    public void The_command_line_writes_the_report_headless()
    {
        // A unique folder keeps parallel runs apart and guarantees there is no earlier save, which
        // both the language check and the final save check rely on.
        var dir = Path.Combine(Path.GetTempPath(), "hh-report-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "report.json");
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
            {
                ArgumentList = { typeof(GameManager).Assembly.Location, "--headless", "--size", "540x960", "--data-dir", Path.Combine(dir, "data"), "--ui-report", file },
                RedirectStandardOutput = true, RedirectStandardError = true,
            };
            // With no save to name a language, the game has to take it from the environment:
            // ja_JP.UTF-8 must come out as "ja".
            psi.Environment["LANG"] = "ja_JP.UTF-8";
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Reading standard output to its end before waiting keeps the child from blocking on a
            // full pipe.
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            Assert.Equal("ja", root.GetProperty("language").GetString());
            Assert.Equal("540x960", root.GetProperty("window").GetString());
            Assert.Equal(0, root.GetProperty("faults").GetInt32());
            // Indexing the first element also fails the test if the report is empty. The loop
            // below asks only that each key exists, so a null value passes.
            var first = root.GetProperty("elements")[0];
            foreach (var field in new[] { "screen", "path", "rect", "fontPx", "text", "faults" }) Assert.True(first.TryGetProperty(field, out _), field);
            // Nothing of the player's is written: no save file appears in the fresh data folder.
            Assert.False(File.Exists(Path.Combine(dir, "data", GameConst.SaveDataFileName)));
        }
        finally { Directory.Delete(dir, true); }
    }
}
