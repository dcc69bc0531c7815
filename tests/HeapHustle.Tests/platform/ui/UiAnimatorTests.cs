/*
 * Drives UiAnimator state machines and widget tweens frame by frame, and checks what they report
 * and which values they leave. Screen() supplies a fixture, an animator with the Show and Hide
 * clips, and a list that OnClipEnd fills; tests then set the Show bool or play a clip, run frames
 * with Idle and compare the list, the state and the transforms. A frame is 1/60 s, so the 0.2 s
 * clips need about 12 frames and the waits fall clearly before or after that. The clips are static
 * and shared, while each test has its own fixture to dispose.
 */
using System.Collections;
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Ui;

public class UiAnimatorTests
{
    /// <summary>
    /// The empty path targets the animator's own object. Alpha starts 0.1 s late and runs for 0.1
    /// s, so both tracks finish together at 0.2 s.
    /// </summary>
    static readonly UiClip Show = new UiClip("Show")
        .Add(UiTrack.Scale("", 0.5f, 1f, 0.2f, ease: Ease.OutBack))
        .Add(UiTrack.Alpha("", 0f, 1f, 0.1f, delay: 0.1f));
    /// <summary>
    /// The second track finds its target by the child name Panel, so renaming the child in Screen()
    /// would leave it without one.
    /// </summary>
    static readonly UiClip Hide = new UiClip("Hide")
        .Add(UiTrack.Scale("", 1f, 0.5f, 0.2f))
        .Add(UiTrack.Position("Panel", Vector2.Zero, new Vector2(0, -300), 0.2f, ease: Ease.InCubic));

    /// <summary>
    /// Hands over an undisposed fixture, so the caller has to dispose it. The returned list
    /// receives a clip's name each time OnClipEnd fires.
    /// </summary>
    static (UiFixture f, UiAnimator anim, List<string> ends) Screen()
    {
        var f = new UiFixture();
        var screen = f.Rect("screen", new Vector2(400, 400));
        f.Rect("Panel", new Vector2(100, 100), parent: screen.GameObject);
        var anim = screen.AddComponent<UiAnimator>().ShowHide(Show, Hide);
        var ends = new List<string>();
        anim.OnClipEnd += ends.Add;
        return (f, anim, ends);
    }

    [Fact]
    public void ClipEndFiresOnceAndLeavesTheEndValues()
    {
        var (f, anim, ends) = Screen();
        // A deconstructed tuple cannot be declared with using, so a second local disposes the
        // fixture when the test ends.
        using var _ = f;
        anim.SetBool("Show", true);
        // The start pose applies at once, the delayed alpha track holds its start value.
        Assert.Equal(0.5f, anim.Transform.LocalScale.X, 4);
        // Screen() adds no UiGroup, so this also checks that one exists once the alpha track
        // applies.
        Assert.Equal(0f, anim.GetComponent<UiGroup>()!.Alpha);
        // Six frames are 0.1 s, half of the clip; the 60 that follow run well past its end.
        f.Idle(6);
        Assert.Empty(ends);
        f.Idle(60);
        Assert.Equal(new[] { "Show" }, ends);
        Assert.Equal(1f, anim.Transform.LocalScale.X, 4);
        Assert.Equal(1f, anim.GetComponent<UiGroup>()!.Alpha);
        Assert.Equal("Shown", anim.CurrentState);

        anim.SetBool("Show", true); // already shown: no replay
        f.Idle(30);
        Assert.Single(ends);
    }

    /// <summary>
    /// Three frames are 0.05 s of the 0.2 s Show clip, so the switch to Hide lands in the middle of
    /// it. Only Hide may then appear in the list, and the Panel child must rest at Hide's end
    /// position.
    /// </summary>
    [Fact]
    public void InterruptedClipNeverReportsItsEnd()
    {
        var (f, anim, ends) = Screen();
        using var _ = f;
        anim.SetBool("Show", true);
        f.Idle(3);
        anim.SetBool("Show", false);
        f.Idle(30);
        Assert.Equal(new[] { "Hide" }, ends);
        Assert.Equal("Hidden", anim.CurrentState);
        Assert.Equal(new Vector2(0, -300), anim.Transform.Children[0].GameObject.GetComponent<UiRect>()!.AnchoredPosition);
    }

    [Fact]
    public void DeactivatingDuringAClipDropsItsEndAndResetsTheMachine()
    {
        var (f, anim, ends) = Screen();
        using var _ = f;
        anim.SetBool("Show", true);
        f.Idle(30);
        anim.SetBool("Show", false);
        f.Idle(2);
        anim.GameObject.SetActive(false); // a forced hide in the middle of the hide animation
        f.Idle(30);
        Assert.Equal(new[] { "Show" }, ends);
        anim.GameObject.SetActive(true);
        // Reactivation finds the bool back at false and the state at Hidden. That makes the next
        // SetBool a real change which plays Show again, instead of the no-op that an already shown
        // screen gives.
        Assert.False(anim.GetBool("Show"));
        Assert.Equal("Hidden", anim.CurrentState);
        anim.SetBool("Show", true);
        f.Idle(30);
        Assert.Equal(new[] { "Show", "Show" }, ends);
    }

    [Fact]
    public void TriggersPlayOncePerPullAndQueueWhileBusy()
    {
        using var f = new UiFixture();
        var hud = f.Rect("hud", new Vector2(300, 100));
        // The width shrinks to zero in the first 0.1 s and grows back in the next 0.1 s, with the
        // event at the turning point. One flip therefore logs the event first and the end second.
        var flip = new UiClip("Flip")
            .Add(UiTrack.Scale("", new Vector3(1, 1, 1), new Vector3(0, 1, 1), 0.1f))
            .Add(UiTrack.Scale("", new Vector3(0, 1, 1), new Vector3(1, 1, 1), 0.1f, delay: 0.1f))
            .Event(0.1f, "Fliped");
        var anim = hud.AddComponent<UiAnimator>()
            .AddTrigger("Flip")
            .AddState("Idle")
            .AddState("Flip", flip, next: "Idle")
            .AddTransition("Idle", "Flip", UiCondition.Trigger("Flip"));
        var log = new List<string>();
        anim.OnClipEvent += (clip, e) => log.Add(e);
        anim.OnClipEnd += c => log.Add("end " + c);

        anim.SetTrigger("Flip");
        f.Idle(30);
        Assert.Equal(new[] { "Fliped", "end Flip" }, log);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal(1, anim.Transform.LocalScale.X, 4);

        // A pull during a flip waits for the flip to end, then flips again.
        anim.SetTrigger("Flip");
        // Two frames leave the second flip running when the trigger is pulled again. The 60 frames
        // after that hold both the rest of it and the queued 0.2 s flip, which makes three flips
        // in the log with the first one.
        f.Idle(2);
        anim.SetTrigger("Flip");
        f.Idle(60);
        Assert.Equal(new[] { "Fliped", "end Flip", "Fliped", "end Flip", "Fliped", "end Flip" }, log);
    }

    /// <summary>
    /// Play takes a callback for that one run, next to the shared OnClipEnd event. Starting Hide
    /// after two frames cuts Show off, so neither Show's callback nor its end event may come.
    /// </summary>
    [Fact]
    public void DirectPlayCallsBackOnceAndAnInterruptedPlayNever()
    {
        var (f, anim, ends) = Screen();
        using var _ = f;
        int first = 0, second = 0;
        anim.Play("Show", () => first++);
        f.Idle(2);
        anim.Play("Hide", () => second++);
        f.Idle(60);
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(new[] { "Hide" }, ends);
    }

    [Fact]
    public void ClipEndsAfterRoutinesAndBeforeDrawingInItsFrame()
    {
        var (f, anim, _) = Screen();
        using var __ = f;
        var order = new List<string>();
        anim.OnClipEnd += _ => order.Add("end");
        f.Runtime.Draw = _ => order.Add("draw");
        var clock = new GameObject("clock").AddComponent<Clock>();
        clock.Order = order;
        anim.SetBool("Show", true);
        // The log is cleared before each frame, so at the end it holds only the frame in which the
        // clip ended. The limit of 20 frames, against about 12 needed, turns a missing end into a
        // failed assertion instead of an endless loop.
        for (int i = 0; i < 20 && !order.Contains("end"); i++) { order.Clear(); f.Idle(); }
        Assert.Equal(new[] { "update", "routine", "end", "draw" }, order);
    }

    /// <summary>
    /// Logs when component updates and routines run within a frame, as reference points for the
    /// clip end.
    /// </summary>
    sealed class Clock : Component
    {
        /// <summary>
        /// Has to be set before the first frame, because Update adds to it without a null check.
        /// </summary>
        public List<string> Order = null!;
        protected internal override void Start() => StartRoutine(Tick());
        protected internal override void Update() => Order.Add("update");
        /// <summary>
        /// Yields before it logs, so the first step of the routine leaves no entry; each later
        /// resume adds one.
        /// </summary>
        IEnumerator Tick() { while (true) { yield return null; Order.Add("routine"); } }
    }
}

public class UiTweensTests
{
    [Fact]
    public void WidgetTweensStartFromTheValueWhenTheDelayEnds()
    {
        using var f = new UiFixture();
        var rect = f.Rect("float", new Vector2(100, 40));
        var image = rect.AddComponent<UiImage>();
        rect.TweenAnchoredY(30, 0.2f).SetDelay(0.1f).SetEase(Ease.OutCubic);
        image.TweenColor(Color.Black, 0.2f).SetDelay(0.1f);
        rect.AnchoredPosition = new Vector2(0, -30); // moved before the delay ends: the tween starts here
        image.Color = new Color(1, 0, 0, 1);
        // Nine frames are 0.15 s: the 0.1 s delay plus a quarter of the 0.2 s tween, so both
        // values must be on their way.
        f.Idle(9);
        Assert.True(rect.AnchoredPosition.Y > -30 && rect.AnchoredPosition.Y < 30);
        Assert.True(image.Color.R < 1 && image.Color.R > 0);
        // Green stays at zero only if the tween starts from the red set during the delay; a start
        // from the image's white would still show some green here.
        Assert.Equal(0, image.Color.G);
        // Completing by target returns the number of tweens finished, one for the rectangle, and
        // puts it at its end value at once. The image's tween has another target and needs the
        // further frames.
        Assert.Equal(1, f.Runtime.Tweens.CompleteTarget(rect));
        Assert.Equal(30, rect.AnchoredPosition.Y);
        f.Idle(30);
        Assert.Equal(Color.Black, image.Color);
    }
}
