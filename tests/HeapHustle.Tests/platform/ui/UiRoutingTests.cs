/*
 * Checks which UI element receives a touch, by sending taps through a UiFixture and looking at
 * which click listeners ran. Each test builds its own scene and disposes it at the end. Touch
 * positions count y down the screen while AnchoredPosition counts it up, so an element placed at
 * (0, 400) is touched at y 960 − 400 = 560. Logs and counters run on through a test, so a later
 * assert includes the earlier taps.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Ui;

public class UiRoutingTests
{
    static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// The second button covers both the first and its child, because a later sibling lies above
    /// the whole subtree of an earlier one. With it inactive, the centre belongs to the child, and
    /// 120 px to the right is outside the child (half width 50) but inside the first button (half
    /// width 150).
    /// </summary>
    [Fact]
    public void LaterSiblingsAndChildrenAreOnTop()
    {
        using var f = new UiFixture();
        var first = f.Button("first", new Vector2(300, 300));
        var second = f.Button("second", new Vector2(300, 300));
        var child = f.Button("child", new Vector2(100, 100), parent: first.GameObject);
        var log = new List<string>();
        first.onClick.AddListener(() => log.Add("first"));
        second.onClick.AddListener(() => log.Add("second"));
        child.onClick.AddListener(() => log.Add("child"));

        f.Tap(Centre);
        Assert.Equal(new[] { "second" }, log);

        second.GameObject.SetActive(false);
        f.Tap(Centre);
        f.Tap(Centre + new Vector2(120, 0));
        Assert.Equal(new[] { "second", "child", "first" }, log);
    }

    [Fact]
    public void HigherCanvasSortingOrderWinsWhateverTheCreationOrder()
    {
        using var f = new UiFixture();
        var top = f.NewCanvas("top", 10);
        var low = f.NewCanvas("low", 5);
        var onTop = f.Button("onTop", new Vector2(300, 300), parent: top.GameObject);
        var onLow = f.Button("onLow", new Vector2(300, 300), parent: low.GameObject);
        var log = new List<string>();
        onTop.onClick.AddListener(() => log.Add("top"));
        onLow.onClick.AddListener(() => log.Add("low"));
        f.Tap(Centre);
        // Raising the order from 5 to 20 on a live canvas must count for the very next tap, with
        // no rebuild in between.
        low.SortingOrder = 20;
        f.Tap(Centre);
        Assert.Equal(new[] { "top", "low" }, log);
    }

    [Fact]
    public void TouchGuardTakesTapsMeantForWhatIsBehindIt()
    {
        using var f = new UiFixture();
        var behind = f.Button("behind", new Vector2(200, 100));
        int behindClicks = 0, guardTaps = 0;
        behind.onClick.AddListener(() => behindClicks++);

        var guardRect = f.Rect("guard", Vector2.Zero).Stretch();
        var guardImage = guardRect.AddComponent<UiImage>();
        guardImage.Color = Color.Clear; // invisible, still takes touches
        guardRect.AddComponent<UiButton>().onClick.AddListener(() => guardTaps++);
        // Created after the guard, so it lies above it and keeps its own taps. It covers y 460 to
        // 660, which leaves the centre to the guard.
        var window = f.Button("window", new Vector2(400, 200), new Vector2(0, 400));
        int windowClicks = 0;
        window.onClick.AddListener(() => windowClicks++);

        f.Tap(Centre);
        f.Tap(new Vector2(540, 560));
        Assert.Equal((0, 1, 1), (behindClicks, guardTaps, windowClicks));

        guardRect.GameObject.SetActive(false);
        f.Tap(Centre);
        Assert.Equal(1, behindClicks);
    }

    /// <summary>
    /// The overlay's image has no button, yet it swallows the first tap. Only the second tap, with
    /// the group letting touches through, reaches the button, so a count of 1 proves both halves.
    /// </summary>
    [Fact]
    public void GroupThatDoesNotBlockRaycastsLetsTouchesThrough()
    {
        using var f = new UiFixture();
        var behind = f.Button("behind", new Vector2(200, 100));
        int n = 0;
        behind.onClick.AddListener(() => n++);
        var overlay = f.Rect("overlay", Vector2.Zero).Stretch();
        overlay.AddComponent<UiImage>();
        var group = overlay.AddComponent<UiGroup>();
        f.Tap(Centre);
        group.BlocksRaycasts = false;
        f.Tap(Centre);
        Assert.Equal(1, n);
    }

    /// <summary>
    /// The probe notes both flags once a frame, giving one pair for each of the six fixture calls.
    /// Blocked outlasts IsPointerOverUi: it holds while the finger is off the button and in the
    /// release frame, and clears in the idle frame after it.
    /// </summary>
    [Fact]
    public void PointerOverUiAndBlockedTellThePlayFieldToIgnoreTheTouch()
    {
        using var f = new UiFixture();
        f.Button("b", new Vector2(200, 100));
        var label = f.Rect("label", new Vector2(400, 100), new Vector2(0, 300)).AddComponent<UiText>();
        label.Text = "Score";
        var seen = new List<(bool over, bool blocked)>();
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.Seen = seen;

        // A touch that began on the button stays the UI's through its release, even off the button.
        f.Down(Centre);
        f.MoveTo(new Vector2(540, 1500));
        f.Up();
        f.Idle();
        // Labels do not take touches; a touch on the empty field is the play field's.
        f.Down(new Vector2(540, 660));
        f.Up();
        Assert.Equal(new[] { (true, true), (false, true), (false, true), (false, false), (false, false), (false, false) }, seen);
    }

    sealed class Probe : Component
    {
        /// <summary>
        /// Must be set before the first frame runs, since Update adds to it without a check.
        /// </summary>
        public List<(bool, bool)> Seen = null!;
        protected internal override void Update() => Seen.Add((UiInput.IsPointerOverUi, UiInput.Blocked));
    }

    [Fact]
    public void MaskedContentCannotBeTouchedOutsideItsViewport()
    {
        using var f = new UiFixture();
        var view = f.Rect("view", new Vector2(400, 200));
        view.AddComponent<UiMask>();
        // The viewport covers y 860 to 1060 and the button y 610 to 710, so the tap at 660 hits
        // the button's rectangle but not the visible area. Moving the button to the middle makes
        // it clickable again.
        var button = f.Button("b", new Vector2(200, 100), new Vector2(0, 300), view.GameObject);
        int n = 0;
        button.onClick.AddListener(() => n++);
        f.Tap(new Vector2(540, 660));
        Assert.Equal(0, n);
        button.GetComponent<UiRect>()!.AnchoredPosition = Vector2.Zero;
        f.Tap(Centre);
        Assert.Equal(1, n);
    }
}
