using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.UI;

namespace HeapHustle.Game;

/// <summary>
/// A built-in player for demos, soak runs and benchmarks: on the title it presses play (or two players), each
/// turn it draws a shelf across the pile a little above its top, it closes the game's panels and messages, and on
/// the result screen it retries after a short look; to the cloud question it keeps the local game.
/// </summary>
public sealed class AutoPlayer : Component
{
    public GameManager gameManager = null!;
    /// <summary>Frames to wait once drawing is allowed, so the drop bubble can be seen.</summary>
    public int thinkFrames = 30;
    public int strokeFrames = 26;
    /// <summary>Press the two-player button on the title instead of play.</summary>
    public bool twoPlayers;
    /// <summary>Frames to look at a screen before pressing its button.</summary>
    public int lookFrames = 90;
    /// <summary>Take the continue offer (coins when there are enough, else the video) instead of retrying.</summary>
    public bool continueRuns = true;

    /// <summary>Its own random stream: a run's replay has no built-in player, so it must not share the run's draws.</summary>
    public System.Random random = new();
    readonly Queue<InputSample> planned = new();
    int readyFrames;
    int resultFrames;
    int titleFrames;
    int panelFrames;

    protected internal override void Awake() => Runtime.Current.InputFilter = Next;

    protected internal override void OnDestroy()
    {
        if (Runtime.Current.InputFilter == Next) Runtime.Current.InputFilter = null;
    }

    InputSample Next(InputSample fromHost)
    {
        if (planned.Count > 0) return planned.Dequeue();
        // A demo player agrees to the in-house adverts so that the run can go on.
        if (Ads.UmpManager.Consent is Ads.Desktop.DesktopConsentService { IsFormShowing: true } consent) consent.Accept();
        // A soak run keeps the game it is playing: a longer cloud copy must not stop it at the question.
        if (Online.SocialServiceHelper.IsCloudQuestionOpen && NativeAlertDialog.Current is DesktopAlertDialog alert && alert.IsShowing)
            alert.OnTapNegative();
        if (!gameManager.Initialized) return fromHost;
        var ui = gameManager.uiManager;
        if (ClosePanels(ui)) return fromHost;
        if (ui.State == UIManager.Screen.Title && ui.Title.IsShown && ui.Title.GameObject.ActiveSelf)
        {
            if (++titleFrames > lookFrames)
            {
                titleFrames = 0;
                if (twoPlayers) ui.Title.OnTapPvPButton(); else ui.Title.OnTapPlayButton();
            }
            return fromHost;
        }
        titleFrames = 0;
        if (ui.State == UIManager.Screen.Result && ui.Result.Visible && ui.Result.IsShown)
        {
            if (++resultFrames > lookFrames)
            {
                resultFrames = 0;
                if (!continueRuns || !TakeContinue(ui)) ui.Result.OnTapRetryButton();
            }
            return fromHost;
        }
        resultFrames = 0;
        if (ui.Dialog.IsShown)
        {
            // A message closes with a tap anywhere; tap high up, away from the pile.
            if (++readyFrames >= thinkFrames)
            {
                readyFrames = 0;
                var at = new Vector2(Runtime.Current.ScreenSize.X / 2, Runtime.Current.ScreenSize.Y * 0.08f);
                planned.Enqueue(new InputSample(true, TouchPhase.Ended, at, false));
                return new InputSample(true, TouchPhase.Began, at, false);
            }
            return fromHost;
        }
        var dl = gameManager.dlManager;
        if (gameManager.State != GameManager.GameState.Playing || !dl.Enable || dl.IsDrawing)
        {
            readyFrames = 0;
            return fromHost;
        }
        if (++readyFrames < thinkFrames) return fromHost;
        readyFrames = 0;
        PlanStroke();
        return planned.Count > 0 ? planned.Dequeue() : fromHost;
    }

    /// <summary>Closes what waits for a tap: the game-clear panel, a message, the tutorial's OK, an advert.</summary>
    bool ClosePanels(UIManager ui)
    {
        bool waiting = ui.GameClear.Visible || ui.Dialog.IsShown || ui.Tutorial.IsShown && ui.Tutorial.GameObject.ActiveInHierarchy && ui.Tutorial.currentStep == 2
            || Ads.AdManager.Network is Ads.Desktop.HouseAdNetwork { Presentation: { CanClose: true } };
        if (!waiting) { panelFrames = 0; return false; }
        if (++panelFrames < lookFrames / 2) return true;
        panelFrames = 0;
        // Inside a run it taps like a player, so the run's recording holds every input that changed it.
        if (Ads.AdManager.Network is Ads.Desktop.HouseAdNetwork { Presentation: { CanClose: true } ad }) ad.Close();
        else if (ui.GameClear.Visible) ui.GameClear.button?.onClick.Invoke();
        else if (ui.Dialog.IsShown) Tap(new Vector2(Runtime.Current.ScreenSize.X / 2, Runtime.Current.ScreenSize.Y * 0.08f));
        else if (ui.Tutorial.GameObject.GetComponentInChildren<UiButton>() is { } ok && ok.GetComponent<UiRect>() is { } rect) Tap(rect.ScreenRect.Center);
        return true;
    }

    /// <summary>Answers the continue offer when it is open; false when there is none to take.</summary>
    static bool TakeContinue(UIManager ui)
    {
        if (ui.Result.continueDialog is not { IsShown: true } offer || !offer.GameObject.ActiveInHierarchy) return false;
        if (offer.coinButton is { } coin && coin.ActiveInHierarchy) { offer.OnTapSpendCoinButton(); return true; }
        if (offer.watchAdButton is { } video && video.ActiveInHierarchy) { offer.OnTapWatchAdButton(); return true; }
        return false;
    }

    void Tap(Vector2 at)
    {
        planned.Enqueue(new InputSample(true, TouchPhase.Began, at, false, true));
        planned.Enqueue(new InputSample(true, TouchPhase.Ended, at, false));
    }

    float Range(float min, float max) => min + (max - min) * (float)random.NextDouble();

    void PlanStroke()
    {
        var camera = gameManager.cameraManager.camera;
        var top = MathF.Max(gameManager.CurrentPoint, gameManager.startPoint.Position.Y);
        var y = top + 0.9f + Range(0f, 0.4f);
        var half = Range(1.3f, 1.9f);
        var tilt = Range(-0.25f, 0.25f);
        // A shallow bowl: its raised rims keep the next drop from rolling off into the sea.
        var rim = 0.5f + Range(0f, 0.3f);
        Vector2[] corners = { new(-half - 0.25f, y + rim), new(-half, y - tilt), new(half, y + tilt), new(half + 0.25f, y + rim) };
        for (int i = 0; i <= strokeFrames; i++)
        {
            var w = Along(corners, i / (float)strokeFrames);
            var s = camera.WorldToScreen(new Vector3(w, 0));
            var phase = i == 0 ? TouchPhase.Began : i == strokeFrames ? TouchPhase.Ended : TouchPhase.Moved;
            planned.Enqueue(new InputSample(true, phase, s, false));
        }
    }

    /// <summary>The point a fraction of the way along a polyline.</summary>
    static Vector2 Along(Vector2[] path, float t)
    {
        float total = 0;
        for (int i = 1; i < path.Length; i++) total += Vector2.Distance(path[i - 1], path[i]);
        var left = t * total;
        for (int i = 1; i < path.Length; i++)
        {
            var d = Vector2.Distance(path[i - 1], path[i]);
            if (left <= d || i == path.Length - 1) return Vector2.Lerp(path[i - 1], path[i], d <= 0 ? 0 : Math.Clamp(left / d, 0, 1));
            left -= d;
        }
        return path[^1];
    }
}
