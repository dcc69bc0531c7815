/*
 * Checks the desktop alert dialog from the caller's side: which callback runs, which controls are
 * visible, and who gets the back key. Each test builds a UiFixture first, because the dialog and
 * the static NativeAlertDialog entry points work on what exists in that runtime. Where a dialog is
 * shown and then tapped, an Idle frame comes between, and the taps go through the fixture's input
 * rather than straight to the callbacks.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Tests.Platform.Ui;
using HeapHustle.UI;

namespace HeapHustle.Tests.UI;

public class DesktopAlertDialogTests
{
    /// <summary>Reads the back key after the dialog has had its turn, as the screen manager does.</summary>
    sealed class BackWatcher : Component
    {
        /// <summary>
        /// Counts the updates in which the back key was still visible to this component, so a
        /// dialog that consumes the key leaves it unchanged.
        /// </summary>
        public int Backs;
        protected internal override void Update() { if (GameObject.Runtime.Input.BackPressed) Backs++; }
    }

    /// <summary>
    /// The sample carries the back press for this one frame, so two calls are two separate presses.
    /// </summary>
    static void Back(UiFixture f) => f.Runtime.Frame(1 / 60f, InputSample.None with { BackPressed = true });

    [Fact]
    public void TheAnswerCallsItsCallbackOnceWithTheLabelsSetBeforehand()
    {
        using var f = new UiFixture();
        var dialog = DesktopAlertDialog.Create();
        Assert.Same(dialog, NativeAlertDialog.Current);
        int yes = 0, no = 0;
        NativeAlertDialog.SetLabel("Yes", "No");
        NativeAlertDialog.Show("Quit the game?", NativeDialogType.OKCancel, () => yes++, () => no++);
        Assert.True(NativeAlertDialog.IsShowing);
        Assert.Equal(("Yes", "No", "Quit the game?"), (dialog.positiveText.Text, dialog.negativeText.Text, dialog.messageText.Text));
        f.Idle();

        var ok = f.Centre(dialog.positiveButton.GameObject);
        f.Tap(ok);
        Assert.Equal((1, 0), (yes, no));
        Assert.False(dialog.IsShowing);
        // The point was measured while the dialog was open, so this tap lands where the button
        // used to be and must not answer a second time.
        f.Tap(ok);
        Assert.Equal((1, 0), (yes, no));

        // With a null cancel callback, the negative button must still close the dialog and leave
        // both counts alone.
        NativeAlertDialog.Show("Rate us?", NativeDialogType.OKCancel, () => yes++, null);
        f.Idle();
        f.Tap(f.Centre(dialog.negativeButton.GameObject));
        Assert.Equal((1, 0), (yes, no));
        Assert.False(dialog.IsShowing);
    }

    [Fact]
    public void ItIsModalAndTheOneButtonKindHasNoCancel()
    {
        using var f = new UiFixture();
        var behind = f.Button("behind", new Vector2(1080, 1920));
        int clicks = 0;
        behind.onClick.AddListener(() => clicks++);
        var dialog = DesktopAlertDialog.Create();
        dialog.Show("Saved", "Cloud", NativeDialogType.OK, null, null);
        f.Idle();
        Assert.False(dialog.negativeButton.GameObject.ActiveSelf);
        Assert.True(dialog.titleText.GameObject.ActiveSelf);
        // The button behind is 1080 by 1920, so a tap near the corner would reach it if the dialog
        // let it through. The tap must not dismiss the dialog either.
        f.Tap(new Vector2(20, 20));
        Assert.Equal(0, clicks);
        Assert.True(dialog.IsShowing);
    }

    [Fact]
    public void EscapeClosesItWithoutAnAnswerAndTakesTheKey()
    {
        using var f = new UiFixture();
        var dialog = DesktopAlertDialog.Create();
        var watcher = new GameObject("manager").AddComponent<BackWatcher>();
        int answers = 0;
        dialog.Show("Quit the game?", null, NativeDialogType.OKCancel, () => answers++, () => answers++);
        f.Idle();
        Back(f);
        Assert.False(dialog.IsShowing);
        Assert.Equal(0, answers);
        Assert.Equal(0, watcher.Backs);
        Back(f); // with the dialog gone, the key reaches the game again
        Assert.Equal(1, watcher.Backs);
    }

    [Fact]
    public void WithoutADialogAskingIsLoggedAndNothingHappens()
    {
        using var f = new UiFixture();
        Assert.Null(NativeAlertDialog.Current);
        var lines = new List<string>();
        // The sink is static and shared, so it is put back in the finally block; otherwise later
        // log lines would keep landing in this list.
        var sink = Log.Sink;
        Log.Sink = (_, l) => lines.Add(l);
        try { NativeAlertDialog.Show("Quit?", NativeDialogType.OKCancel, () => { }); }
        finally { Log.Sink = sink; }
        Assert.Single(lines);
        Assert.False(NativeAlertDialog.IsShowing);
    }
}
