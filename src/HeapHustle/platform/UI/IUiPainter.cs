namespace HeapHustle.Platform;

/// <summary>
/// The drawing seam between the widgets and a renderer. Every call gets a <see cref="UiDrawContext"/> (local
/// rectangle and the matrix to screen pixels); colours are not yet multiplied by the group alpha, which the
/// painter applies from its alpha stack. Clip rectangles are screen pixels and nest by intersection.
/// </summary>
public interface IUiPainter
{
    /// <summary>A flat panel: rounded rectangle filled with <paramref name="fill"/>, an optional outline inside its edge and a soft shadow behind.</summary>
    void FillRoundedRect(in UiDrawContext ctx, float cornerRadius, Color fill, UiOutline? outline, UiShadow? shadow);

    /// <summary>A band <paramref name="width"/> wide along the inside of the rectangle's edge, its outer corners rounded by <paramref name="cornerRadius"/> (at least the width).</summary>
    void DrawRing(in UiDrawContext ctx, float cornerRadius, float width, Color color);

    /// <summary>A sprite stretched over the rectangle, tinted; a null sprite is a plain white quad. <see cref="UiMeshBuilder"/> turns fills and slices into triangles.</summary>
    void DrawImage(in UiDrawContext ctx, IUiSprite? sprite, Color tint, in UiImageParams image);

    /// <summary>Triangles (three vertices each) textured with the sprite (or plain white) and coloured per vertex.</summary>
    void DrawMesh(in UiDrawContext ctx, IUiSprite? sprite, ReadOnlySpan<UiVertex> triangles);

    /// <summary>A text block laid out in the rectangle. <paramref name="color"/> is the final colour of text outside colour tags.</summary>
    void DrawText(in UiDrawContext ctx, string text, UiTextStyle style, Color color);

    /// <summary>A text block drawn through triangles whose UVs span the laid-out block (0 … 1) and whose colours multiply it.</summary>
    void DrawTextMesh(in UiDrawContext ctx, string text, UiTextStyle style, ReadOnlySpan<UiVertex> triangles);

    void PushClip(UiRectF screenRect);
    void PopClip();
    /// <summary>Multiplies the alpha of everything drawn until the matching <see cref="PopAlpha"/>.</summary>
    void PushAlpha(float alpha);
    void PopAlpha();
}
