using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>Keys a frame driver may ask the window about (pressed this frame).</summary>
public enum HostKey { One, Two, Four, End, Space, Escape }

/// <summary>
/// Takes over what the window does with one of its frames: instead of one game frame of the measured length
/// with the mouse's input, the driver runs the game frames it wants (a replay at 1×, 2× or 4×).
/// </summary>
public interface IFrameDriver
{
    /// <summary>The game area's size in pixels, when the driver needs a fixed one (null: the window's).</summary>
    Vector2? ScreenSize { get; }
    /// <summary>True when the window should close.</summary>
    bool Done { get; }
    /// <summary>One window frame: <paramref name="live"/> is the mouse, <paramref name="pressed"/> tells keys pressed now.</summary>
    void Tick(Runtime runtime, InputSample live, float seconds, Func<HostKey, bool> pressed);
}
