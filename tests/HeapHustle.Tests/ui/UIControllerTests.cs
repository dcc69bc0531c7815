/*
 * Checks the life of a UIController screen and of two controllers built on the same Show and Hide
 * calls, the touch guard and the transition cover. Show and Hide change the state at once, while
 * the callback, and for Hide the deactivation, wait for the animation to end. The tests therefore
 * look once after a few frames, in the middle of the animation, and again after enough frames for
 * it to finish. Counters captured by the callbacks show whether one was lost or ran twice.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Tests.Platform.Ui;
using HeapHustle.UI;

namespace HeapHustle.Tests.UI;

public class UIControllerTests
{
    [Fact]
    public void ShowAndHideCallbacksArriveOncePerAnimationAndHidingDeactivatesAtTheEnd()
    {
        using var f = new UiFixture();
        var (screen, _) = UiScreens.Screen(f);
        int shown = 0, hidden = 0;

        screen.Show(() => shown++);
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.Equal(UIController.State.Show, screen.CurrentState);
        // Three frames fall inside the show animation, and the 60 that follow are enough to finish
        // it.
        f.Idle(3);
        Assert.Equal(0, shown); // still animating
        f.Idle(60);
        Assert.Equal(1, shown);

        screen.Hide(() => hidden++);
        Assert.Equal(UIController.State.Hide, screen.CurrentState);
        f.Idle(3);
        Assert.True(screen.GameObject.ActiveSelf); // stays up while the hide plays
        f.Idle(60);
        Assert.Equal((1, 1), (shown, hidden));
        Assert.False(screen.GameObject.ActiveSelf);

        // A second round reports again, once each.
        screen.Show(() => shown++);
        f.Idle(60);
        screen.Hide(() => hidden++);
        f.Idle(60);
        Assert.Equal((2, 2), (shown, hidden));
    }

    [Fact]
    public void HidingDuringTheShowCutsTheShowCallback()
    {
        using var f = new UiFixture();
        var (screen, _) = UiScreens.Screen(f);
        int shown = 0, hidden = 0;
        screen.Show(() => shown++);
        // Two frames leave the show unfinished, so the hide replaces it and its callback is
        // dropped, not run late.
        f.Idle(2);
        screen.Hide(() => hidden++);
        f.Idle(60);
        Assert.Equal((0, 1), (shown, hidden));
    }

    [Fact]
    public void ForceHideWhileHidingNeverCallsThePendingHideCallback()
    {
        using var f = new UiFixture();
        var (screen, _) = UiScreens.Screen(f);
        int hidden = 0;
        screen.Show(null);
        f.Idle(60);
        screen.Hide(() => hidden++);
        f.Idle(3);
        // ForceHide does not wait for the animation: the object is inactive on return, and the
        // callback of the hide it interrupted is discarded.
        screen.ForceHide();
        Assert.False(screen.GameObject.ActiveSelf);
        f.Idle(60);
        // Showing again and letting its show run must not wake the old hide callback either.
        screen.Show(null);
        f.Idle(60);
        Assert.Equal(0, hidden);
    }

    [Fact]
    public void EmptyCallbacksAreSimplySkipped()
    {
        using var f = new UiFixture();
        var (screen, _) = UiScreens.Screen(f);
        var errors = new List<string>();
        var sink = Log.Sink;
        // Keeps error lines alone, so ordinary logging does not fail the test. The sink is shared
        // and is restored in the finally block.
        Log.Sink = (level, line) => { if (level == Log.Level.Error) errors.Add(line); };
        try
        {
            screen.Show(null);
            f.Idle(60);
            screen.Hide(null);
            f.Idle(60);
        }
        finally { Log.Sink = sink; }
        Assert.Empty(errors);
        Assert.False(screen.GameObject.ActiveSelf);
    }

    [Fact]
    public void AHidingSelectableScreenIgnoresTapsUntilShownAgain()
    {
        using var f = new UiFixture();
        var (screen, button) = UiScreens.Screen(f);
        int clicks = 0, hidden = 0;
        // The click itself starts the hide, as a real menu button would, so the second tap arrives
        // while the screen is still active but its button is already off.
        button.onClick.AddListener(() => { clicks++; screen.Hide(() => hidden++); });
        screen.Show(null);
        f.Idle(60);
        var at = f.Centre(button.GameObject);

        f.Tap(at);
        Assert.Equal(1, clicks);
        Assert.False(button.Interactable);
        f.Tap(at); // the hide is still playing: a second tap is lost
        Assert.Equal(1, clicks);
        f.Idle(60);
        Assert.Equal(1, hidden);

        screen.Show(null);
        // The button works again as soon as Show returns, before the animation has played.
        Assert.True(button.Interactable);
        f.Idle(60);
        f.Tap(f.Centre(button.GameObject));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ForceHideLeavesTheControlsOff()
    {
        using var f = new UiFixture();
        var (screen, button) = UiScreens.Screen(f);
        screen.Show(null);
        Assert.True(button.Interactable);
        // No frame runs between Show and ForceHide, so the button and the state must both change
        // within the calls.
        screen.ForceHide();
        Assert.False(button.Interactable);
        Assert.Equal(UIController.State.Hide, screen.CurrentState);
    }

    [Fact]
    public void AControllerWithoutAnAnimatorFinishesAtOnce()
    {
        using var f = new UiFixture();
        // The component is added to a plain rectangle without an animator, so there is no
        // animation to wait for. Both callbacks and the deactivation happen inside the calls, with
        // no frame run.
        var guard = f.Rect("bare", Vector2.One * 100).AddComponent<UITouchGuardController>();
        int shown = 0, hidden = 0;
        guard.Show(() => shown++);
        guard.Hide(() => hidden++);
        Assert.Equal((1, 1), (shown, hidden));
        Assert.False(guard.GameObject.ActiveSelf);
    }
}

public class UITouchGuardControllerTests
{
    [Fact]
    public void ListenersAllFireOnOneTapAndNeverAgain()
    {
        using var f = new UiFixture();
        var guard = UITouchGuardController.Build(f.Canvas.Transform);
        // Puts the built guard into a known hidden state, so that the Show below is a real change.
        guard.ForceHide();
        guard.Show(null);
        f.Idle(30);
        int a = 0, b = 0;
        guard.AddTapScreenListener(() => a++);
        guard.AddTapScreenListener(() => b++);

        f.Tap(new Vector2(100, 100));
        Assert.Equal((1, 1), (a, b));
        // The first tap used up both listeners, so a tap elsewhere finds none left, although the
        // guard is still up.
        f.Tap(new Vector2(500, 900));
        Assert.Equal((1, 1), (a, b));
    }

    [Fact]
    public void ItBlocksWhatIsBehindIt()
    {
        using var f = new UiFixture();
        var behind = f.Button("behind", new Vector2(400, 400));
        int clicks = 0;
        behind.onClick.AddListener(() => clicks++);
        var guard = UITouchGuardController.Build(f.Canvas.Transform);
        guard.ForceHide();
        guard.Show(null);
        f.Idle(30);
        f.Tap(f.Centre(behind.GameObject));
        Assert.Equal(0, clicks);
        // Hiding the guard and letting its animation end must give the button back; the same tap
        // now counts.
        guard.Hide(null);
        f.Idle(30);
        f.Tap(f.Centre(behind.GameObject));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void HidingDropsListenersThatNoTapCollected()
    {
        using var f = new UiFixture();
        var guard = UITouchGuardController.Build(f.Canvas.Transform);
        guard.ForceHide();
        guard.Show(null);
        int taps = 0;
        guard.AddTapScreenListener(() => taps++);
        guard.Hide(null);
        // The listeners are gone as soon as Hide returns, before a frame has run. Showing the
        // guard again and tapping it then confirms that the old one does not come back.
        Assert.Equal(0, guard.TapListenerCount);
        f.Idle(30);
        guard.Show(null);
        f.Idle(30);
        f.Tap(new Vector2(100, 100));
        Assert.Equal(0, taps);
    }

    [Fact]
    public void AListenerThatRegistersAgainDuringTheTapWaitsForTheNextTap()
    {
        using var f = new UiFixture();
        var guard = UITouchGuardController.Build(f.Canvas.Transform);
        guard.ForceHide();
        guard.Show(null);
        f.Idle(30);
        int taps = 0;
        // The listener registers itself again while the count is below two, so three taps give a
        // total of two. Adding to the list from inside a tap must not disturb the tap being
        // handled.
        void Again() { taps++; if (taps < 2) guard.AddTapScreenListener(Again); }
        guard.AddTapScreenListener(Again);
        f.Tap(new Vector2(100, 100));
        f.Tap(new Vector2(100, 100));
        f.Tap(new Vector2(100, 100));
        Assert.Equal(2, taps);
    }
}

public class TransitionTests
{
    [Fact]
    public void TheSceneStartsCoveredAndTheCoverLiftsAndComesBackWithOneCallbackEach()
    {
        using var f = new UiFixture();
        var behind = f.Button("behind", new Vector2(300, 300));
        int clicks = 0;
        behind.onClick.AddListener(() => clicks++);
        var cover = Transition.Build(f.Canvas.Transform);
        // Init leaves the cover up in the Show state without a call to Show, so no callback is
        // involved at the start.
        cover.Init();
        Assert.True(cover.GameObject.ActiveSelf);
        Assert.Equal(UIController.State.Show, cover.CurrentState);
        f.Idle(10);
        Assert.Equal("Covered", cover.anim!.CurrentState); // covered without playing anything
        var iris = cover.Transform.Children[0];
        // The iris scale tells how far the cover is closed: 1 covers the screen and 0 leaves it
        // open.
        Assert.Equal(1, iris.LocalScale.X);
        f.Tap(f.Centre(behind.GameObject));
        Assert.Equal(0, clicks);

        int hidden = 0, shown = 0;
        cover.Hide(() => hidden++);
        f.Idle(5);
        Assert.True(iris.LocalScale.X is > 0 and < 1);
        f.Idle(60);
        Assert.Equal(1, hidden);
        Assert.False(cover.GameObject.ActiveSelf);
        f.Tap(f.Centre(behind.GameObject));
        Assert.Equal(1, clicks);

        cover.Show(() => shown++);
        // Show sets the scale to zero before the first frame, so the closing starts from an open
        // screen wherever the last hide left it.
        Assert.Equal(0, iris.LocalScale.X, 3); // closes from nothing
        f.Idle(60);
        // The hide count is still one, so the new show did not wake the earlier hide callback.
        Assert.Equal((1, 1), (shown, hidden));
        Assert.Equal(1, iris.LocalScale.X, 3);
    }
}
