using System.Numerics;

namespace HeapHustle.Platform;

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>Keys the game answers to, pressed this frame (a held key repeats). Escape is the back key, apart.</summary>
[Flags]
public enum InputKeys
{
    None = 0,
    Tab = 1 << 0,
    ShiftTab = 1 << 1,
    Left = 1 << 2,
    Right = 1 << 3,
    Up = 1 << 4,
    Down = 1 << 5,
    Enter = 1 << 6,
    Space = 1 << 7,
    P = 1 << 8,
    F11 = 1 << 9,
    AltEnter = 1 << 10,
    /// <summary>The keys that move the focus ring.</summary>
    Navigation = Tab | ShiftTab | Left | Right | Up | Down,
}

/// <summary>What the host read from the mouse or a script for one frame.</summary>
public readonly record struct InputSample(bool HasTouch, TouchPhase Phase, Vector2 Position, bool BackPressed, bool PointerDown = false)
{
    public static readonly InputSample None = new(false, TouchPhase.Ended, Vector2.Zero, false);
    /// <summary>Pointer position without a press (hover), for button looks.</summary>
    public Vector2? Hover { get; init; }
    /// <summary>Keys pressed this frame.</summary>
    public InputKeys Keys { get; init; }
    /// <summary>The window does not have the keyboard focus (another window is in front).</summary>
    public bool Unfocused { get; init; }
}

/// <summary>
/// The touch reader: the mouse is the first finger. Positions are screen pixels from the top-left
/// of the game area.
/// </summary>
public sealed class InputState
{
    public int TouchCount { get; private set; }
    public TouchPhase Phase { get; private set; }
    public Vector2 Position { get; private set; }
    /// <summary>The back key (Escape) was released this frame.</summary>
    public bool BackPressed { get; private set; }
    /// <summary>Last known pointer position, also without a press.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Keys pressed this frame that nothing has taken yet.</summary>
    public InputKeys Keys { get; private set; }
    /// <summary>The window has the keyboard focus.</summary>
    public bool Focused { get; private set; } = true;

    public bool KeyPressed(InputKeys key) => (Keys & key) != 0;

    /// <summary>Takes keys so that nothing later in the frame acts on the same press.</summary>
    public void ConsumeKeys(InputKeys keys) => Keys &= ~keys;

    internal void Apply(InputSample s)
    {
        TouchCount = s.HasTouch ? 1 : 0;
        Phase = s.Phase;
        Position = s.HasTouch ? s.Position : Vector2.Zero;
        BackPressed = s.BackPressed;
        Keys = s.Keys;
        Focused = !s.Unfocused;
        if (s.HasTouch) PointerPosition = s.Position;
        else if (s.Hover is { } h) PointerPosition = h;
    }

    /// <summary>Lets a modal take the back key so nothing under it acts on the same press.</summary>
    public void ConsumeBack() => BackPressed = false;
}
