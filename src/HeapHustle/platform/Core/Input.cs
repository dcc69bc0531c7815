using System.Numerics;

namespace HeapHustle.Platform;

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>What the host read from the mouse or a script for one frame.</summary>
public readonly record struct InputSample(bool HasTouch, TouchPhase Phase, Vector2 Position, bool BackPressed, bool PointerDown = false)
{
    public static readonly InputSample None = new(false, TouchPhase.Ended, Vector2.Zero, false);
    /// <summary>Pointer position without a press (hover), for button looks.</summary>
    public Vector2? Hover { get; init; }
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

    internal void Apply(InputSample s)
    {
        TouchCount = s.HasTouch ? 1 : 0;
        Phase = s.Phase;
        Position = s.HasTouch ? s.Position : Vector2.Zero;
        BackPressed = s.BackPressed;
        if (s.HasTouch) PointerPosition = s.Position;
        else if (s.Hover is { } h) PointerPosition = h;
    }

    /// <summary>Lets a modal take the back key so nothing under it acts on the same press.</summary>
    public void ConsumeBack() => BackPressed = false;
}
