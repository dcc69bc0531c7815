/*
 * Drives the game's UI through a fixed tour inside one routine and gathers the layout faults found
 * on the way. Run brings the game to a quiet state, then pulls one step at a time from Steps:
 * open, settle, Capture, close, settle again. Steps is lazy, so code between its yields runs only
 * after the step before it has been closed, and some steps leave their screen up for the next.
 * Capture appends to Screens and Elements, which Write turns into JSON after the last step. The
 * game field must be set before Start, because Run reads it from its first move.
 */
using System.Collections;
using System.Text.Json;
using HeapHustle.Ads;
using HeapHustle.Ads.Desktop;
using HeapHustle.Game;
using HeapHustle.Localization;
using HeapHustle.Online.Desktop;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Screens;
using HeapHustle.Shop;

namespace HeapHustle.UI.Report;

/// <summary>
/// Opens every screen, window and dialog in turn, in the current language and window size, lists what each shows
/// with <see cref="UiReportCollector"/> and writes the report as JSON. With a window it also keeps a picture of each
/// screen beside the report. The screens are opened directly, without playing, and nothing is saved.
/// </summary>
public sealed class UiReportRunner : Component
{
    /// <summary>Frames an opened screen gets to finish its animation before it is read.</summary>
    public const int SettleFrames = 75;

    public GameManager game = null!;
    /// <summary>
    /// Null means that neither the JSON nor a picture is written; Elements and Screens are filled
    /// all the same.
    /// </summary>
    public string? outputPath;
    /// <summary>Quit the game when the report is written (the command line); tests read <see cref="Elements"/>.</summary>
    public bool quitWhenDone;

    public readonly List<UiReportElement> Elements = new();
    public readonly List<string> Screens = new();
    /// <summary>
    /// Turns true only once Write has returned, which includes a write that failed and was logged.
    /// </summary>
    public bool Done { get; private set; }

    UIManager Ui => game.uiManager;

    protected internal override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        while (!game.Initialized || Ui.transition.GameObject.ActiveSelf) yield return null;
        // Saving is off for the whole report: the screens change the record only in memory.
        SaveDataManager.Suspended = true;
        // The first start opens the consent form and the tutorial run; the report opens those itself.
        SaveData.TutorialCompleted = true;
        if (game.State == GameManager.GameState.Playing)
        {
            // The tutorial run of a first start: back to a quiet field first.
            Ui.ForceRestart();
            // Waits until the run has ended and the cover is gone, but for 600 frames at most;
            // after that the report goes on whatever the state, so it cannot hang here.
            for (int i = 0; i < 600 && (game.State == GameManager.GameState.Playing || Ui.transition.GameObject.ActiveSelf); i++) yield return null;
        }
        HideAll();
        yield return Settle();

        foreach (var step in Steps())
        {
            var (name, open, close) = step;
            open();
            yield return Settle();
            Capture(name);
            // The window takes the picture after the next drawn frame.
            yield return null;
            yield return null;
            close();
            // Nothing is read after a close, so 8 frames stand in for the usual 75 before the next
            // step opens.
            yield return Settle(8);
        }
        Write();
        Done = true;
        if (quitWhenDone) Application.Quit();
    }

    /// <summary>
    /// Counts frames, not time. The form is tested before each yield, so one already showing on
    /// entry is dismissed before a frame passes.
    /// </summary>
    IEnumerator Settle(int frames = SettleFrames)
    {
        for (int i = 0; i < frames; i++)
        {
            // A first start asks for consent again after a dismissal; only the consent step shows the form.
            if (!ConsentFormView.preview && UmpManager.Consent is DesktopConsentService { IsFormShowing: true } consent) consent.Dismiss();
            yield return null;
        }
        // A form that appears during the loop's last yield has no further pass to catch it; this
        // check does, and adds two frames before the caller reads the screen.
        if (!ConsentFormView.preview && UmpManager.Consent is DesktopConsentService { IsFormShowing: true } late)
        {
            late.Dismiss();
            yield return null;
            yield return null;
        }
    }

    /// <summary>
    /// Each tuple holds a name, an action that opens and one that closes. The order matters: an
    /// empty close leaves the screen up for the steps after it, as with shop-pens, settings and
    /// run-hud, so moving or removing a step can change what a later one shows. The name also
    /// becomes part of the picture's file name and must suit a path.
    /// </summary>
    IEnumerable<(string, Action, Action)> Steps()
    {
        var ui = Ui;
        yield return ("title", () => { ui.titleUI.Show(null); ui.ShowBanner(); }, () => { ui.titleUI.ForceHide(); ui.HideBanner(); });
        yield return ("quit-question", ui.ShowQuitConfirmNativeDialog, NativeAlertDialog.Dismiss);
        yield return ("ranking", () => ui.titleUI.showLeaderboard?.Invoke(), () => LeaderboardPanel.Current?.Close());
        yield return ("consent-form", () => ConsentFormView.preview = true, () => ConsentFormView.preview = false);
        if (ui.shopUI != null)
        {
            yield return ("shop-pens", () => ui.TransitTo(UIManager.Screen.Shop), () => { });
            // Closing hides the window and its touch guard by separate calls and leaves the shop
            // itself up for shop-coins, which hides it at its end.
            yield return ("shop-unlock-window", () => (ui.shopUnlockUI as UIShopUnlockWindow)?.ConfirmUnlockPen(2, null, null),
                () => { ui.shopUnlockUI?.ForceHide(); ui.windowTouchGuard?.ForceHide(); });
            yield return ("shop-coins", () => (ui.shopUI as ICoinShopScreen)?.ChangeTabToCoin(), () => ui.shopUI.ForceHide());
        }
        if (ui.settingUI is UISettingController settings)
        {
            yield return ("settings", () => ui.TransitTo(UIManager.Screen.Setting), () => { });
            // Credits open from the settings screen left up by the step before, so this close also
            // hides the settings.
            yield return ("credits", settings.OnTapCreditsButton, () => { ui.dialogUI.ForceHide(); ui.dialogTouchGuard.ForceHide(); settings.ForceHide(); });
        }
        if (ui.langUI != null) yield return ("language-list", () => ui.TransitTo(UIManager.Screen.Language), () => ui.langUI.ForceHide());

        yield return ("run-hud", () => ui.TransitTo(UIManager.Screen.GamePlaySingle), () => { });
        for (int s = 1; s <= ui.tutorial.steps.Length; s++)
        {
            // A for loop's variable is shared by the lambdas made in it, so each step captures a
            // copy of its own number.
            int step = s;
            yield return ($"tutorial-step-{step}", () => ui.tutorial.Show(step, null), ui.tutorial.ForceHide);
        }
        yield return ("cover", () => ui.transition.Show(null), () => ui.transition.Hide(null));
        yield return ("out-of-ink", ui.outOfInk.Show, ui.outOfInk.ForceHide);
        yield return ("game-clear", () => ui.StartRoutine(ui.gameClear.Show(1200, true)), ui.gameClear.ForceHide);

        // Runs after game-clear has closed. The best score is raised to at least 150 (40 becomes
        // 150, 900 stays), so the 123 shown by the plain result is below it and agrees with
        // newRecord being false.
        SaveData.CurrentScore = 123;
        SaveData.BestScore = Math.Max(SaveData.BestScore, 150);
        yield return Result("result", newRecord: false, continuable: false, pvp: null);
        yield return Result("result-new-record", newRecord: true, continuable: false, pvp: null);
        yield return Result("continue-offer", newRecord: false, continuable: true, pvp: null);
        yield return ("share-notice", () => ui.notice?.Show(LanguageManager.GetText("UIShareCopied", SharePicture.FolderName) + "\n" + LanguageManager.GetText("UIShareReplaySaved"), 30), () => ui.notice?.ForceHide());
        yield return ("rating-question", ui.resultUI.RatingRequest, NativeAlertDialog.Dismiss);
        yield return Result("pvp-verdict-blue", false, false, 1);
        yield return Result("pvp-verdict-red", false, false, 2);
        yield return Result("pvp-verdict-draw", false, false, 0);
    }

    (string, Action, Action) Result(string name, bool newRecord, bool continuable, int? pvp)
    {
        var ui = Ui;
        // Both actions run later, when Run calls them. ResetVars precedes the setters so they
        // start from a cleared state, and follows the hide so that a PvP verdict or record flag
        // does not carry into the next result.
        return (name, () =>
        {
            ui.resultUI.ResetVars();
            ui.resultUI.SetNewRecord(newRecord);
            ui.resultUI.SetContinuable(continuable);
            // The pattern tests for a value, not for non-zero: the draw passes 0 and still enters
            // PvP mode, while null skips the call.
            if (pvp is { } w) ui.resultUI.SetPvPMode(w, true);
            ui.resultUI.Show(null);
        }, () =>
        {
            ui.resultUI.ForceHide();
            ui.resultUI.ResetVars();
        });
    }

    void HideAll()
    {
        var ui = Ui;
        // Entries may be null or already destroyed, and Alive skips both; a controller that is not
        // active is left untouched.
        foreach (var c in new UIController?[] { ui.titleUI, ui.shopUI, ui.settingUI, ui.langUI, ui.resultUI, ui.shopUnlockUI, ui.dialogUI, ui.windowTouchGuard, ui.dialogTouchGuard, ui.tutorial, ui.outOfInk, ui.gameClear })
            if (c.Alive() && c!.GameObject.ActiveSelf) c.ForceHide();
        ui.HideBanner();
    }

    /// <summary>
    /// Must be called while the step's screen is open and settled, since Collect reads the live UI.
    /// With report.json as the output path, the title step's picture is named report-title.png.
    /// </summary>
    void Capture(string screen)
    {
        Screens.Add(screen);
        var runtime = GameObject.Runtime;
        Elements.AddRange(UiReportCollector.Collect(screen, UiSystem.For(runtime), runtime.ScreenSize));
        if (outputPath != null && ScreenCapture.Available)
            ScreenCapture.CaptureScreenshot(Path.ChangeExtension(outputPath, null) + "-" + screen + ".png");
    }

    void Write()
    {
        if (outputPath == null) return;
        var size = GameObject.Runtime.ScreenSize;
        // The property names are the JSON keys, so renaming one changes the file's format. The
        // top-level faults number counts entries, not elements: an element with two faults adds 2.
        var report = new
        {
            language = LanguageManager.LoadedLocale?.Code ?? "en",
            window = $"{size.X:0}x{size.Y:0}",
            screens = Screens,
            faults = Elements.Sum(e => e.Faults.Count),
            elements = Elements.Select(e => new
            {
                screen = e.Screen,
                path = e.Path,
                rect = new[] { e.Rect.X, e.Rect.Y, e.Rect.Width, e.Rect.Height }.Select(v => MathF.Round(v, 1)),
                fontPx = e.FontPx,
                text = e.Text,
                faults = e.Faults,
            }),
        };
        // I/O and access errors are logged and swallowed, so Run still reaches Done and the
        // optional quit; other exceptions leave this method.
        try
        {
            // A bare name such as report.json has no directory part; taking the full path first
            // yields the current directory.
            var dir = Path.GetDirectoryName(Path.GetFullPath(outputPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(outputPath, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
            Log.Info($"[UiReport] {Screens.Count} screens, {Elements.Count} elements, {report.faults} faults: {outputPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[UiReport] cannot write {outputPath}: {e.Message}");
        }
    }
}
