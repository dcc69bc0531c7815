using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.PlayField;

/// <summary>Reads the first touch on the screen (the mouse on the desktop).</summary>
public static class InputTouch
{
    public enum TouchInfo { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4, None = 99 }

    public static TouchInfo phase
    {
        get
        {
            var input = Runtime.Current.Input;
            return input.TouchCount > 0 ? (TouchInfo)(int)input.Phase : TouchInfo.None;
        }
    }

    /// <summary>Screen position in pixels of the first touch, (0, 0) without one.</summary>
    public static Vector2 position
    {
        get
        {
            var input = Runtime.Current.Input;
            return input.TouchCount > 0 ? input.Position : Vector2.Zero;
        }
    }
}
