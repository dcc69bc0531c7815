/*
 * Gives UI tests a small world to run in: a Runtime, a canvas with sorting order 0, builders for
 * widgets and methods that feed input. Time moves only when Idle or an input method runs a frame,
 * each a fixed 1/60 s, so results depend on frame counts and not on the clock. Down and MoveTo
 * store the finger position that Up and DragTo later read. Dispose shuts the runtime down, so each
 * test should hold its fixture in a using.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Ui;

/// <summary>A runtime with one screen-sized canvas and helpers to build widgets and drive the finger.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly Runtime Runtime;
    public readonly Canvas Canvas;
    /// <summary>
    /// Last touched position in screen pixels; Hover leaves it alone.
    /// </summary>
    Vector2 finger;

    public UiFixture(float width = 1080, float height = 1920)
    {
        // The runtime comes first, because the canvas and all later objects are created without
        // being handed one.
        Runtime = new Runtime { ScreenSize = new Vector2(width, height) };
        Canvas = NewCanvas("Canvas", 0);
    }

    public Canvas NewCanvas(string name, int order)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    /// <summary>A rectangle under <paramref name="parent"/> (the canvas by default), anchored at its centre.</summary>
    public UiRect Rect(string name, Vector2 size, Vector2 pos = default, GameObject? parent = null)
    {
        var go = new GameObject(name, (parent ?? Canvas.GameObject).Transform);
        var r = go.AddComponent<UiRect>();
        r.SizeDelta = size;
        r.AnchoredPosition = pos;
        return r;
    }

    public UiButton Button(string name, Vector2 size, Vector2 pos = default, GameObject? parent = null)
    {
        var r = Rect(name, size, pos, parent);
        r.AddComponent<UiImage>();
        return r.AddComponent<UiButton>();
    }

    /// <summary>Canvas units (centre origin, y up) to screen pixels.</summary>
    public Vector2 Screen(Vector2 canvasPoint)
    {
        Canvas.RootLayout(out var m, out _);
        return Vector2.Transform(canvasPoint, m);
    }

    public void Idle(int frames = 1)
    {
        // Sends no touch, so a held press has to be kept up with MoveTo instead.
        for (int i = 0; i < frames; i++) Runtime.Frame(1 / 60f, InputSample.None);
    }

    public void Down(Vector2 screen) { finger = screen; Runtime.Frame(1 / 60f, new InputSample(true, TouchPhase.Began, screen, false)); }
    public void MoveTo(Vector2 screen) { finger = screen; Runtime.Frame(1 / 60f, new InputSample(true, TouchPhase.Moved, screen, false)); }
    /// <summary>
    /// Ends the touch at the stored position, so a Down or MoveTo has to come first.
    /// </summary>
    public void Up() => Runtime.Frame(1 / 60f, new InputSample(true, TouchPhase.Ended, finger, false));
    public void Hover(Vector2 screen) => Runtime.Frame(1 / 60f, InputSample.None with { Hover = screen });

    /// <summary>Moves the finger in <paramref name="steps"/> even frames.</summary>
    public void DragTo(Vector2 screen, int steps)
    {
        var from = finger;
        // Counting from 1 skips the start point and lands exactly on the target: four steps from x
        // = 0 to 100 visit 25, 50, 75 and 100. With zero steps no frame runs.
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, screen, i / (float)steps));
    }

    public void Tap(Vector2 screen) { Down(screen); Up(); }

    public void Dispose() => Runtime.Shutdown();
}
