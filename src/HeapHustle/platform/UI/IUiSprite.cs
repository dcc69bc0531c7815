using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>What the UI needs of a sprite; the renderer's sprite type implements it.</summary>
public interface IUiSprite
{
    /// <summary>The sprite's size in pixels at its authored resolution; native size uses it one pixel to one canvas unit.</summary>
    Vector2 PixelSize { get; }
}
