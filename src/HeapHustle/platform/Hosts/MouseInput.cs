using System.Numerics;
using Raylib_cs;

namespace HeapHustle.Platform;

/// <summary>
/// The mouse as the first finger: press = Began, held and moved = Moved, held still = Stationary,
/// release = Ended. Escape released is the back key. Positions are game-area pixels.
/// </summary>
public sealed class MouseInput : IInputSource
{
    bool down, pendingEnd;
    Vector2 last;

    /// <summary>Top-left of the game area in the window, in window pixels.</summary>
    public Vector2 AreaOffset { get; set; }
    /// <summary>Size of the game area; a press outside it (on the bars) starts no touch.</summary>
    public Vector2 AreaSize { get; set; } = new(float.MaxValue, float.MaxValue);

    public InputSample Sample(int frame)
    {
        var pos = Raylib.GetMousePosition() - AreaOffset;
        bool back = Raylib.IsKeyReleased(KeyboardKey.Escape);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        return Step(pos, pressed, held, released, back);
    }

    /// <summary>The phase logic, apart from the device reads.</summary>
    internal InputSample Step(Vector2 pos, bool pressed, bool held, bool released, bool back)
    {
        if (pendingEnd)
        {
            // A click that went down and up inside one frame: Began last frame, Ended now.
            pendingEnd = false;
            down = false;
            return new InputSample(true, TouchPhase.Ended, last, back);
        }
        if (!down)
        {
            bool inside = pos.X >= 0 && pos.Y >= 0 && pos.X < AreaSize.X && pos.Y < AreaSize.Y;
            if (pressed && inside)
            {
                down = true;
                last = pos;
                if (!held) pendingEnd = true;
                return new InputSample(true, TouchPhase.Began, pos, back, true);
            }
            return InputSample.None with { BackPressed = back, Hover = pos };
        }
        if (released || !held)
        {
            down = false;
            last = pos;
            return new InputSample(true, TouchPhase.Ended, pos, back);
        }
        var phase = pos != last ? TouchPhase.Moved : TouchPhase.Stationary;
        last = pos;
        return new InputSample(true, phase, pos, back, true);
    }
}
