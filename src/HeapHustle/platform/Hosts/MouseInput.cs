using System.Numerics;
using Raylib_cs;

namespace HeapHustle.Platform;

/// <summary>
/// The mouse as the first finger: press = Began, held and moved = Moved, held still = Stationary,
/// release = Ended; on a touch screen the first touch is the finger in the same way. Escape released is the
/// back key; the other keys the game answers to come as <see cref="InputKeys"/>. Positions are game-area pixels.
/// </summary>
public sealed class MouseInput : IInputSource
{
    bool down, pendingEnd;
    Vector2 last;

    /// <summary>Top-left of the game area in the window, in window pixels.</summary>
    public Vector2 AreaOffset { get; set; }
    /// <summary>Size of the game area; a press outside it (on the bars) starts no touch.</summary>
    public Vector2 AreaSize { get; set; } = new(float.MaxValue, float.MaxValue);

    /// <summary>Framebuffer pixels per window unit of the mouse (2 on a 200 % display).</summary>
    public Vector2 PointerScale { get; set; } = Vector2.One;

    /// <summary>Set when the game area is shown scaled (a replay's recorded area): the mouse maps through it.</summary>
    public FixedAreaFit? Fit { get; set; }

    bool touchWasDown;

    public InputSample Sample(int frame)
    {
        var pointer = Raylib.GetMousePosition();
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // A touch screen: the first touch is the finger, like the mouse.
        bool touch = Raylib.GetTouchPointCount() > 0;
        if (touch || touchWasDown)
        {
            if (touch) pointer = Raylib.GetTouchPosition(0);
            pressed |= touch && !touchWasDown;
            held |= touch;
            released |= !touch && touchWasDown;
            touchWasDown = touch;
        }
        var pos = Fit is { } fit ? fit.ToArea(pointer * PointerScale) : pointer * PointerScale - AreaOffset;
        bool back = Raylib.IsKeyReleased(KeyboardKey.Escape);
        return Step(pos, pressed, held, released, back) with { Keys = ReadKeys(), Unfocused = !Raylib.IsWindowFocused() };
    }

    static InputKeys ReadKeys()
    {
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var k = InputKeys.None;
        if (Pressed(KeyboardKey.Tab)) k |= shift ? InputKeys.ShiftTab : InputKeys.Tab;
        if (Pressed(KeyboardKey.Left)) k |= InputKeys.Left;
        if (Pressed(KeyboardKey.Right)) k |= InputKeys.Right;
        if (Pressed(KeyboardKey.Up)) k |= InputKeys.Up;
        if (Pressed(KeyboardKey.Down)) k |= InputKeys.Down;
        bool enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        if (enter) k |= alt ? InputKeys.AltEnter : InputKeys.Enter;
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) k |= InputKeys.Space;
        if (Raylib.IsKeyPressed(KeyboardKey.P)) k |= InputKeys.P;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) k |= InputKeys.F11;
        return k;
    }

    /// <summary>Pressed now, or held long enough to repeat (moving the focus ring along a row).</summary>
    static bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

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
