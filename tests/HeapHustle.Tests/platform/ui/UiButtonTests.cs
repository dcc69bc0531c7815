/*
 * Checks how UiButton turns finger and hover input into clicks, looks and scale. Each test builds
 * buttons on a UiFixture, whose Down, MoveTo, Up and Hover run one frame each, so every gesture is
 * a series of frames with one input sample apiece. Clicks are counted through onClick listeners,
 * while the visible state is read from Look, the image's DrawColor and the rectangle on screen.
 * The shared points fit a centred 200 x 100 button on the default screen and have to change if
 * either size does.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Ui;

public class UiButtonTests
{
    // Button of 200 x 100 at the centre of a 1080 x 1920 screen: x 440 … 640, y 910 … 1010.
    static readonly Vector2 Inside = new(540, 960), Edge = new(630, 1000), Outside = new(540, 1200);

    /// <summary>
    /// Each row holds a name for the failure message, the press point, the points the finger then
    /// visits and the expected clicks. The last point is also where the finger lifts, because Up()
    /// reuses the latest position.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2[], int> Gestures => new()
    {
        { "tap inside", Inside, new[] { Inside }, 1 },
        { "press inside, wobble, release inside", Inside, new[] { Edge, Inside }, 1 },
        { "press inside, release outside", Inside, new[] { Outside }, 0 },
        { "dragged off and released off", Inside, new[] { Edge, Outside, Outside + new Vector2(0, 40) }, 0 },
        { "press outside, release inside", Outside, new[] { Inside }, 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void ClickNeedsPressAndReleaseOnTheButton(string name, Vector2 down, Vector2[] path, int clicks)
    {
        using var f = new UiFixture();
        var button = f.Button("b", new Vector2(200, 100));
        int n = 0;
        button.onClick.AddListener(() => n++);
        f.Down(down);
        foreach (var p in path) f.MoveTo(p);
        f.Up();
        f.Idle(2);
        Assert.True(clicks == n, $"{name}: {n} clicks");
    }

    [Fact]
    public void DisabledButtonOrGroupIgnoresTapsButStillCoversWhatIsBehind()
    {
        using var f = new UiFixture();
        // Created first, so it lies beneath the smaller button, and its 400 x 400 area also
        // contains the tap point.
        var behind = f.Button("behind", new Vector2(400, 400));
        var button = f.Button("b", new Vector2(200, 100));
        int n = 0, m = 0;
        button.onClick.AddListener(() => n++);
        behind.onClick.AddListener(() => m++);

        button.Interactable = false;
        // Only the front button is disabled for this tap. A click counted in m would mean that the
        // tap fell through to the enabled button behind.
        f.Tap(Inside);
        Assert.Equal(UiSelectionLook.Disabled, button.Look);

        button.Interactable = true;
        // The group sits on the canvas, so it switches off both buttons although their own
        // Interactable stays true.
        var group = f.Canvas.AddComponent<UiGroup>();
        group.Interactable = false;
        f.Tap(Inside);
        Assert.Equal(0, n);
        Assert.Equal(0, m);

        group.Interactable = true;
        f.Tap(Inside);
        Assert.Equal(1, n);
    }

    [Fact]
    public void PressShowsThePressedLookAndScaleOnlyWhileTheFingerIsOnIt()
    {
        using var f = new UiFixture();
        var button = f.Button("b", new Vector2(200, 100));
        var image = button.GetComponent<UiImage>()!;
        f.Down(Inside);
        f.Idle(0);
        f.MoveTo(Inside);
        Assert.Equal(UiSelectionLook.Pressed, button.Look);
        // The press is held with repeated Moved samples, since Idle would send frames without a
        // touch. These frames give the scale time to settle at 0.95, which makes the 200 pixel
        // width 190.
        f.MoveTo(Inside); f.MoveTo(Inside); f.MoveTo(Inside); f.MoveTo(Inside); f.MoveTo(Inside); f.MoveTo(Inside);
        Assert.Equal(0.95f * 200, button.GetComponent<UiRect>()!.ScreenRect.Width, 1);
        Assert.Equal(UiColorBlock.Default.Pressed.R, image.DrawColor.R, 2);

        // The finger is still down but off the button, so the look must go back to normal before
        // any release. Width and tint are checked only after ten more frames.
        f.MoveTo(Outside);
        Assert.Equal(UiSelectionLook.Normal, button.Look);
        f.Up();
        f.Idle(10);
        Assert.Equal(200, button.GetComponent<UiRect>()!.ScreenRect.Width, 1);
        Assert.Equal(1, image.DrawColor.R, 2);
    }

    [Fact]
    public void HoverWithoutPressHighlights()
    {
        using var f = new UiFixture();
        var button = f.Button("b", new Vector2(200, 100));
        f.Hover(Inside);
        Assert.Equal(UiSelectionLook.Highlighted, button.Look);
        f.Hover(Outside);
        Assert.Equal(UiSelectionLook.Normal, button.Look);
    }

    [Fact]
    public void ListenersAreMulticastAndCanBeRemoved()
    {
        using var f = new UiFixture();
        var button = f.Button("b", new Vector2(200, 100));
        var log = new List<string>();
        button.onClick.AddListener(() => log.Add("a"));
        // The fault sits between two good listeners: b is logged only if the exception is
        // contained and the remaining listeners still run.
        button.onClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        button.onClick.AddListener(() => log.Add("b"));
        f.Tap(Inside);
        Assert.Equal(new[] { "a", "b" }, log);
        button.onClick.RemoveAllListeners();
        f.Tap(Inside);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void HidingTheButtonDuringThePressDropsTheClick()
    {
        using var f = new UiFixture();
        var button = f.Button("b", new Vector2(200, 100));
        int n = 0;
        button.onClick.AddListener(() => n++);
        f.Down(Inside);
        button.GameObject.SetActive(false);
        // The release arrives while the button is inactive. After reactivation it must neither
        // click late nor still look pressed.
        f.Up();
        button.GameObject.SetActive(true);
        f.Idle();
        Assert.Equal(0, n);
        Assert.NotEqual(UiSelectionLook.Pressed, button.Look);
    }
}
