/*
 * Runs the message and confirm dialog, the URL opener behind its social button and the
 * WaitForUIButtons wait on a simulated canvas. Typically a test opens the dialog, idles while the
 * opening plays, taps a point and idles again while the closing plays. The closing has a fixed
 * order that several tests depend on: the dialog hides, then its touch guard, and only then is the
 * answer callback called. Log.Sink, UrlOpener.Launch, Device.PersistentDataPath and the loaded
 * Settings are static, so a test that replaces one puts the old value back in a finally block.
 */
using System.Collections;
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Tests.Platform.Ui;
using HeapHustle.UI;

namespace HeapHustle.Tests.UI;

public class UIDialogControllerTests
{
    [Fact]
    public void TappingOutsideAMessageClosesItWithoutThePositiveCallback()
    {
        using var f = new UiFixture();
        var (dialog, guard) = UiScreens.Dialog(f);
        int positive = 0;
        dialog.ShowMessage("Cleared!", "", () => positive++, screenTapClose: true);
        f.Idle(30);

        f.Tap(UiScreens.Outside);
        f.Idle(60);
        // A tap outside only dismisses a message, so the counter must still be zero after enough
        // idle time for both hides to finish.
        Assert.Equal(0, positive);
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.False(guard.GameObject.ActiveSelf);
    }

    [Fact]
    public void TappingOutsideAConfirmAnswersNoOnlyAfterDialogAndGuardHaveHidden()
    {
        using var f = new UiFixture();
        var (dialog, guard) = UiScreens.Dialog(f);
        var answers = new List<string>();
        dialog.ShowConfirm("Not enough coins. Get more?", "Yes", "No", () => answers.Add("yes"), () => answers.Add("no"), true);
        f.Idle(30);

        f.Tap(UiScreens.Outside);
        Assert.Empty(answers); // the dialog's hide plays first
        // Idles one step at a time so the loop stops as soon as the dialog is inactive, while the
        // guard is still up. A fixed longer wait could run past that moment. The limit of 60 makes
        // a dialog that never hides fail the next assertion instead of hanging the test.
        for (int i = 0; i < 60 && dialog.GameObject.ActiveSelf; i++) f.Idle();
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.True(guard.GameObject.ActiveSelf); // then the guard's
        Assert.Empty(answers);
        f.Idle(60);
        // The outside tap on a confirm counts as the negative answer, and the list shows it
        // arrived exactly once.
        Assert.Equal(new[] { "no" }, answers);
    }

    [Fact]
    public void TheButtonsAnswerOnceAndASecondTapWhileClosingChangesNothing()
    {
        using var f = new UiFixture();
        var (dialog, _) = UiScreens.Dialog(f);
        var answers = new List<string>();
        dialog.ShowConfirm("Sure?", "Yes", "No", () => answers.Add("yes"), () => answers.Add("no"), true);
        f.Idle(30);
        var yes = f.Centre(dialog.positveBtn!);
        var no = f.Centre(dialog.negativeBtn!);
        // Shows that the two buttons sit at different points, so the taps below really aim at
        // different answers.
        Assert.True(yes.X > no.X);

        f.Tap(yes);
        f.Tap(UiScreens.Outside); // while the dialog is hiding
        f.Tap(no);
        // Long enough for the dialog and the guard to hide. By then a wrongly accepted second tap
        // would have added a "no" to the list.
        f.Idle(90);
        Assert.Equal(new[] { "yes" }, answers);
    }

    [Fact]
    public void AMessageThatDoesNotCloseOnTapIgnoresTapsOutsideEvenAfterOneThatDid()
    {
        using var f = new UiFixture();
        var (dialog, _) = UiScreens.Dialog(f);
        int restarts = 0;
        dialog.ShowMessage("Cleared!", "", null, true);
        f.Idle(30);
        f.Tap(f.Centre(dialog.positveBtn!)); // closed by its button: its tap listener was never collected
        f.Idle(90);

        // The first message allowed tap-to-close but was closed by its button. If its listener
        // were still kept, the outside tap below would close this second message, which must stay
        // open until its own button is tapped.
        dialog.ShowMessage("Oops, try again", "OK", () => restarts++, screenTapClose: false);
        f.Idle(30);
        f.Tap(UiScreens.Outside);
        f.Idle(60);
        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.Equal(0, restarts);
        f.Tap(f.Centre(dialog.positveBtn!));
        f.Idle(90);
        Assert.Equal(1, restarts);
    }

    [Fact]
    public void ShowingAgainInPlaceDropsTheOldTapToClose()
    {
        using var f = new UiFixture();
        var (dialog, guard) = UiScreens.Dialog(f);
        dialog.ShowMessage("first", "", null, true);
        f.Idle(30);
        // The second message replaces the first with no hide in between. The listener count is
        // read without idling, so the old listener has to be removed inside ShowMessage itself.
        dialog.ShowMessage("second", "OK", null, false);
        Assert.Equal(0, guard.TapListenerCount);
        Assert.Equal("second", dialog.messageText!.Text);
    }

    /// <summary>
    /// An empty label selects the icon and leaves the caption empty, while "OK" selects the caption
    /// and turns the icon off. The same pair of expectations is applied to the positive and the
    /// negative button.
    /// </summary>
    [Theory]
    [InlineData("", true, "")]
    [InlineData("OK", false, "OK")]
    public void AnEmptyLabelShowsTheIconAndNoCaption(string label, bool icon, string caption)
    {
        using var f = new UiFixture();
        var (dialog, _) = UiScreens.Dialog(f);
        dialog.ShowMessage("m", label, null, false);
        // An icon is visible only if its component is enabled and its object and parents are
        // active, so switching off either one counts as hidden.
        Assert.Equal(icon, dialog.positiveBtnIcon!.Enabled && dialog.positiveBtnIcon.GameObject.ActiveInHierarchy);
        Assert.Equal(caption, dialog.positiveBtnText!.Text);
        Assert.False(dialog.negativeBtn!.ActiveSelf);

        // Reuses the dialog while the message is still open: the negative button that ShowMessage
        // turned off has to come back on. Null callbacks are accepted here.
        dialog.ShowConfirm("q", label, label, null, null, false);
        Assert.True(dialog.negativeBtn.ActiveSelf);
        Assert.Equal(icon, dialog.negativeBtnIcon!.Enabled && dialog.negativeBtnIcon.GameObject.ActiveInHierarchy);
        Assert.Equal(caption, dialog.negativeBtnText!.Text);
    }

    [Fact]
    public void TheExtraPanelsNeverCarryIntoALaterDialog()
    {
        using var f = new UiFixture();
        var (dialog, _) = UiScreens.Dialog(f);
        dialog.ShowMessage("Two players take turns", "", null, true);
        // The panels are switched on after ShowMessage because showing a dialog resets them;
        // called the other way round, they would be off again.
        dialog.PvPDesc(true);
        dialog.TwitterButton(true);
        Assert.True(dialog.pvpDesc!.ActiveInHierarchy);

        dialog.ShowMessage("Cleared!", "", null, true);
        Assert.False(dialog.pvpDesc.ActiveSelf);
        Assert.False(dialog.twitter!.ActiveSelf);
        // Repeats the check by another route: the description is opened through
        // ShowPvPDescription, and the dialog that follows is a confirm instead of a message.
        dialog.ShowPvPDescription();
        dialog.ShowConfirm("Sure?", "Yes", "No", null, null, true);
        Assert.False(dialog.pvpDesc.ActiveSelf);
    }

    [Fact]
    public void ForceHideDropsTheAnswerThatWasOnItsWay()
    {
        using var f = new UiFixture();
        var (dialog, guard) = UiScreens.Dialog(f);
        int positive = 0;
        dialog.ShowMessage("m", "OK", () => positive++, true);
        f.Idle(30);
        f.Tap(f.Centre(dialog.positveBtn!));
        // Three steps leave the hide unfinished, so the answer has been chosen but not delivered
        // when ForceHide is called.
        f.Idle(3);
        dialog.ForceHide();
        guard.ForceHide();
        // Without the forced hide the answer would have arrived well within this time, so a zero
        // count means it was dropped and not just late.
        f.Idle(90);
        Assert.Equal(0, positive);

        // Closed while only the guard was still fading: forcing the guard down drops it too.
        dialog.ShowMessage("m", "OK", () => positive++, true);
        f.Idle(30);
        f.Tap(f.Centre(dialog.positveBtn!));
        // Stops at the point where the dialog is gone and only the guard's fade still holds the
        // answer back.
        for (int i = 0; i < 60 && dialog.GameObject.ActiveSelf; i++) f.Idle();
        guard.ForceHide();
        f.Idle(90);
        Assert.Equal(0, positive);
    }

    [Fact]
    public void ShowIsNotAWayToOpenIt()
    {
        using var f = new UiFixture();
        var (dialog, _) = UiScreens.Dialog(f);
        var lines = new List<string>();
        // The sink is static. It is saved here and restored in the finally block, so later tests
        // do not write into this list.
        var sink = Log.Sink;
        Log.Sink = (_, line) => lines.Add(line);
        try { dialog.Show(null); } finally { Log.Sink = sink; }
        // Show only logs a hint to the caller; the dialog object stays inactive.
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Contains("Don't call this. use ShowMessage or ShowConfirm", lines);
    }

    [Fact]
    public void WithoutAGuardTheAnswerComesWhenTheDialogHasHidden()
    {
        using var f = new UiFixture();
        var dialog = UIDialogLook.Build(f.Canvas.Transform);
        // Init accepts null for the guard. With no guard to wait for, the end of the dialog's own
        // hide is what releases the answer.
        dialog.Init(null);
        int positive = 0;
        dialog.ShowMessage("m", "OK", () => positive++, true);
        f.Idle(30);
        f.Tap(f.Centre(dialog.positveBtn!));
        // Checks before each step that the answer has not come early. No idle follows the loop, so
        // the callback must run in the same step that makes the dialog inactive.
        for (int i = 0; i < 60 && dialog.GameObject.ActiveSelf; i++) { Assert.Equal(0, positive); f.Idle(); }
        Assert.Equal(1, positive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSocialButtonOpensTheConfiguredWebPageOrSaysItCouldNot(bool opens)
    {
        // A unique folder keeps this run's settings file apart from the user's real one and from
        // other test runs.
        var dir = Path.Combine(Path.GetTempPath(), "hh-social-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Settings.FileName), """{ "socialPageURL": "https://heaphustle.example/news" }""");
        var oldData = Device.PersistentDataPath;
        Device.PersistentDataPath = dir;
        // Reload must come after the path change, since it picks up the settings file written
        // above. The finally block keeps the same order, path first and then Reload, so the test
        // address does not stay loaded.
        Settings.Reload();
        using var f = new UiFixture();
        var (dialog, _) = UiScreens.Dialog(f);
        var opened = new List<string>();
        int failed = 0;
        dialog.onPageFailed = () => failed++;
        var launch = UrlOpener.Launch;
        // Stands in for starting a browser: it records the address, or throws Win32Exception,
        // which is what .NET raises when a process cannot be started. The dialog has to turn that
        // exception into one onPageFailed call and not let it escape from the tap.
        UrlOpener.Launch = url => { if (!opens) throw new System.ComponentModel.Win32Exception("no browser"); opened.Add(url); };
        try
        {
            Assert.True(UIDialogController.HasSocialPage);
            dialog.ShowMessage("credits", "", null, true);
            dialog.TwitterButton(true);
            f.Idle(30);
            f.Tap(f.Centre(dialog.twitter!));
        }
        finally
        {
            UrlOpener.Launch = launch;
            Device.PersistentDataPath = oldData;
            Settings.Reload();
            Directory.Delete(dir, true);
        }
        Assert.Equal(opens ? new[] { "https://heaphustle.example/news" } : Array.Empty<string>(), opened);
        Assert.Equal(opens ? 0 : 1, failed);
    }

    /// <summary>
    /// Only http and https addresses may reach the launcher. Other schemes, an option-like string
    /// and an empty string make Open return false.
    /// </summary>
    [Theory]
    [InlineData("https://heaphustle.example/", true)]
    [InlineData("http://heaphustle.example/news", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpened(string url, bool opens)
    {
        var opened = new List<string>();
        var launch = UrlOpener.Launch;
        UrlOpener.Launch = opened.Add;
        var sink = Log.Sink;
        Log.Sink = (_, _) => { };
        try { Assert.Equal(opens, UrlOpener.Open(url)); }
        finally { UrlOpener.Launch = launch; Log.Sink = sink; }
        // Checks the launcher as well as the return value, so a refused address that was still
        // launched would fail.
        Assert.Equal(opens ? 1 : 0, opened.Count);
    }
}

public class WaitForUIButtonsTests
{
    /// <summary>
    /// Runs one routine that yields the wait and then notes the frame in which it continued. Wait
    /// has to be assigned before the routine is started.
    /// </summary>
    sealed class Waiter : Component
    {
        public WaitForUIButtons Wait = null!;
        /// <summary>
        /// Minus one means the routine has not resumed. The click frame in the test starts at minus
        /// two, so the two cannot match before something has happened.
        /// </summary>
        public int ResumedFrame = -1;
        public IEnumerator Run()
        {
            yield return Wait;
            ResumedFrame = GameObject.Runtime.Time.FrameCount;
        }
    }

    [Fact]
    public void TheRoutineResumesAfterTheFirstClickAndLaterClicksDoNothingUntilReset()
    {
        using var f = new UiFixture();
        var close = f.Button("close", new Vector2(200, 100), new Vector2(-300, 0));
        var next = f.Button("next", new Vector2(200, 100), new Vector2(300, 0));
        var pressed = new List<string>();
        // A null entry among the buttons is allowed and skipped, so callers can pass optional
        // buttons.
        var wait = new WaitForUIButtons(b => pressed.Add(b.Name), close, null, next);
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        waiter.Wait = wait;
        f.Idle();
        waiter.StartRoutine(waiter.Run());
        f.Idle(10);
        Assert.Equal(-1, waiter.ResumedFrame);

        int clickFrame = -2;
        f.Down(f.Centre(next.GameObject));
        // Pressing down is not yet a click; the routine may resume only on release.
        Assert.Equal(-1, waiter.ResumedFrame);
        // Once the wait's own listener is in place, so it runs after it: the frame of the click.
        next.onClick.AddListener(() => clickFrame = f.Runtime.Time.FrameCount);
        f.Up();
        // No idle separates the release from this check, so the routine must continue within the
        // click itself and not on the following frame.
        Assert.Equal(clickFrame, waiter.ResumedFrame);
        Assert.Same(next, wait.PressedButton);

        f.Tap(f.Centre(close.GameObject));
        f.Tap(f.Centre(next.GameObject));
        Assert.Equal(new[] { "next" }, pressed);
        Assert.Same(next, wait.PressedButton);
        // The first click removes the wait's listeners from the other buttons too, which is why
        // the two taps above add nothing to the list.
        Assert.Equal(0, close.onClick.Count);
        // Removes the test's own frame listener, so the counts below contain only what the wait
        // adds.
        next.onClick.RemoveAllListeners();

        wait.Reset();
        Assert.True(wait.KeepWaiting);
        f.Tap(f.Centre(close.GameObject));
        Assert.Equal(new[] { "next", "close" }, pressed);

        wait.Reset();
        // Reset attaches one listener per button. A count of two would mean listeners pile up and
        // a single click would be reported twice.
        Assert.Equal((1, 1), (close.onClick.Count, next.onClick.Count));
        wait.Dispose();
        Assert.Equal((0, 0), (close.onClick.Count, next.onClick.Count));
    }

    [Fact]
    public void ADestroyedButtonIsSkipped()
    {
        using var f = new UiFixture();
        var a = f.Button("a", new Vector2(200, 100), new Vector2(-300, 0));
        var b = f.Button("b", new Vector2(200, 100), new Vector2(300, 0));
        var wait = new WaitForUIButtons(a, b);
        GameObject.Destroy(a.GameObject);
        // Lets a frame pass so the destruction has taken effect before the wait goes through its
        // buttons again.
        f.Idle();
        wait.Reset();
        // Both Reset and ReplaceCallback must get past the destroyed button without throwing. With
        // a null callback the wait still records the pressed button.
        wait.ReplaceCallback(null);
        f.Tap(f.Centre(b.GameObject));
        Assert.Same(b, wait.PressedButton);
    }
}
