using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// Off-screen layers of the game area's size that a back end can draw into and later show as one quad
/// (<see cref="FrameCache"/> keeps the parts of a frame that hold still in them).
/// </summary>
public interface ILayerTargets
{
    /// <summary>
    /// Sends the following draws into layer <paramref name="layer"/> (below <see cref="FrameCache.MaxLayers"/>) of <paramref name="size"/> game-area
    /// pixels, cleared to <paramref name="clear"/> (premultiplied; transparent for a layer shown over others).
    /// False when the back end cannot have one: the caller draws to the screen instead.
    /// </summary>
    bool BeginLayer(int layer, Vector2 size, Color clear);

    /// <summary>Back to the screen, with the frame's own clip.</summary>
    void EndLayer();

    /// <summary>
    /// Shows the parts <paramref name="rects"/> (left, top, right, bottom in game-area pixels) of a layer at the same
    /// place, pixel for pixel, on the screen or into the layer being drawn (another one, made before it); an
    /// <paramref name="opaque"/> layer replaces what is beneath, another is blended over it.
    /// </summary>
    void DrawLayer(int layer, ReadOnlySpan<Vector4> rects, bool opaque);

    /// <summary>
    /// Marks in <paramref name="tiles"/> (row by row, <paramref name="columns"/> a row) the tiles of side
    /// <paramref name="tileSize"/> in which layer <paramref name="layer"/>, as last drawn, is opaque in every pixel:
    /// nothing beneath shows through there. A back end that cannot tell marks none.
    /// </summary>
    void OpaqueTiles(int layer, int tileSize, int columns, Span<bool> tiles) { }

    /// <summary>Frees the layers (they are made again when next asked for).</summary>
    void DropLayers();
}
