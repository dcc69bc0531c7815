using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.UI;

namespace HeapHustle.Game;

/// <summary>
/// A built-in player for demos, soak runs and benchmarks: each turn it draws a shelf across the pile a little
/// above its top, and on the result screen it retries after a short look.
/// </summary>
public sealed class AutoPlayer : Component
{
    public GameManager gameManager = null!;
    /// <summary>Frames to wait once drawing is allowed, so the drop bubble can be seen.</summary>
    public int thinkFrames = 30;
    public int strokeFrames = 18;

    readonly Queue<InputSample> planned = new();
    int readyFrames;
    int resultFrames;

    protected internal override void Awake() => Runtime.Current.InputFilter = Next;

    protected internal override void OnDestroy()
    {
        if (Runtime.Current.InputFilter == Next) Runtime.Current.InputFilter = null;
    }

    InputSample Next(InputSample fromHost)
    {
        if (planned.Count > 0) return planned.Dequeue();
        if (!gameManager.Initialized) return fromHost;
        var ui = gameManager.uiManager;
        if (ui.State == UIManager.Screen.Result && ui.Result.Visible)
        {
            if (++resultFrames > 90) { resultFrames = 0; ui.ShowTransition(); }
            return fromHost;
        }
        resultFrames = 0;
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

    void PlanStroke()
    {
        var camera = gameManager.cameraManager.camera;
        var top = MathF.Max(gameManager.CurrentPoint, gameManager.startPoint.Position.Y);
        var y = top + 0.9f + GameRandom.Range(0f, 0.4f);
        var half = GameRandom.Range(1.3f, 1.9f);
        var tilt = GameRandom.Range(-0.25f, 0.25f);
        var from = new Vector2(-half, y - tilt);
        var to = new Vector2(half, y + tilt);
        for (int i = 0; i <= strokeFrames; i++)
        {
            var w = Vector2.Lerp(from, to, i / (float)strokeFrames);
            var s = camera.WorldToScreen(new Vector3(w, 0));
            var phase = i == 0 ? TouchPhase.Began : i == strokeFrames ? TouchPhase.Ended : TouchPhase.Moved;
            planned.Enqueue(new InputSample(true, phase, s, false));
        }
    }
}
