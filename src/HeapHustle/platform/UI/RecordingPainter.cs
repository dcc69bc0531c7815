/*
 * Turns painter calls into a list of records that can be inspected after drawing. Each draw method
 * appends one record holding the context's matrix and rectangles plus the alpha and clip current
 * at that moment, so pushes must come before the draws they affect and be popped afterwards. Mesh
 * vertices from all calls share one list, and a record finds its own by start and count.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace HeapHustle.Platform;

public enum UiPaintKind { RoundedRect, Image, Mesh, Text, TextMesh, Ring, Shadow }

/// <summary>One recorded draw call, with the alpha and clip in force when it was made.</summary>
public readonly record struct UiPaintCall(
    UiPaintKind Kind,
    Matrix3x2 ToScreen,
    UiRectF Rect,
    UiRectF ScreenRect,
    Color Color,
    float Alpha,
    UiRectF? Clip,
    IUiSprite? Sprite = null,
    UiImageParams Image = default,
    string? Text = null,
    UiTextStyle? Style = null,
    float CornerRadius = 0,
    UiOutline? Outline = null,
    UiShadow? Shadow = null,
    int VertexStart = 0,
    int VertexCount = 0)
{
    /// <summary>The colour with the group alpha applied, as it would reach the screen.</summary>
    public Color FinalColor => Color with { A = Color.A * Alpha };
}

/// <summary>
/// A painter that only writes the calls down, for tests and as the template of a real back end. Clear it with
/// <see cref="Reset"/> each frame; its lists keep their capacity, so recording a steady screen allocates nothing.
/// </summary>
public sealed class RecordingPainter : IUiPainter
{
    /// <summary>
    /// In call order, so a later entry was painted over an earlier one.
    /// </summary>
    readonly List<UiPaintCall> calls = new();
    readonly List<UiVertex> vertices = new();
    /// <summary>
    /// Holds the products to return to, not the pushed factors; the product in force is kept in the
    /// alpha field.
    /// </summary>
    readonly List<float> alphas = new();
    /// <summary>
    /// Each entry is already intersected with those below it, so the top alone is the effective
    /// clip.
    /// </summary>
    readonly List<UiRectF> clips = new();
    float alpha = 1;

    /// <summary>
    /// This is the live list, not a copy: Reset empties it for anyone still holding it.
    /// </summary>
    public IReadOnlyList<UiPaintCall> Calls => calls;
    /// <summary>Vertices of mesh calls; a call's are at <see cref="UiPaintCall.VertexStart"/>.</summary>
    public IReadOnlyList<UiVertex> Vertices => vertices;
    public int ClipDepth => clips.Count;
    public int AlphaDepth => alphas.Count;

    public void Reset()
    {
        calls.Clear();
        vertices.Clear();
        alphas.Clear();
        clips.Clear();
        // Must go back to 1 along with the emptied stack, or an unmatched push would dim the next
        // recording.
        alpha = 1;
    }

    /// <summary>
    /// The span views the list's own storage, so use it before more vertices are recorded or Reset
    /// runs. Records without vertices give an empty span.
    /// </summary>
    public ReadOnlySpan<UiVertex> VerticesOf(in UiPaintCall call) =>
        CollectionsMarshal.AsSpan(vertices).Slice(call.VertexStart, call.VertexCount);

    UiRectF? Clip => clips.Count > 0 ? clips[^1] : null;

    /// <summary>
    /// Outline and shadow travel inside this single record; no separate Ring or Shadow entry is
    /// added.
    /// </summary>
    public void FillRoundedRect(in UiDrawContext ctx, float cornerRadius, Color fill, UiOutline? outline, UiShadow? shadow) =>
        calls.Add(new UiPaintCall(UiPaintKind.RoundedRect, ctx.ToScreen, ctx.Rect, ctx.ScreenRect, fill, alpha, Clip,
            CornerRadius: cornerRadius, Outline: outline, Shadow: shadow));

    public void DrawShadow(in UiDrawContext ctx, float cornerRadius, UiShadow shadow) =>
        calls.Add(new UiPaintCall(UiPaintKind.Shadow, ctx.ToScreen, ctx.Rect, ctx.ScreenRect, shadow.Color, alpha, Clip,
            CornerRadius: cornerRadius, Shadow: shadow));

    /// <summary>Recorded with the band's width and colour as its outline.</summary>
    public void DrawRing(in UiDrawContext ctx, float cornerRadius, float width, Color color) =>
        calls.Add(new UiPaintCall(UiPaintKind.Ring, ctx.ToScreen, ctx.Rect, ctx.ScreenRect, color, alpha, Clip,
            CornerRadius: cornerRadius, Outline: new UiOutline(color, width)));

    public void DrawImage(in UiDrawContext ctx, IUiSprite? sprite, Color tint, in UiImageParams image) =>
        calls.Add(new UiPaintCall(UiPaintKind.Image, ctx.ToScreen, ctx.Rect, ctx.ScreenRect, tint, alpha, Clip, sprite, image));

    public void DrawMesh(in UiDrawContext ctx, IUiSprite? sprite, ReadOnlySpan<UiVertex> triangles)
    {
        // Taken before appending: after a mesh of 6 vertices, one of 3 gets start 6 and count 3.
        int start = vertices.Count;
        foreach (var v in triangles) vertices.Add(v);
        // White leaves the vertex colours as the only tint, so FinalColor here carries just the
        // group alpha.
        calls.Add(new UiPaintCall(UiPaintKind.Mesh, ctx.ToScreen, ctx.Rect, ctx.ScreenRect, Color.White, alpha, Clip, sprite,
            VertexStart: start, VertexCount: triangles.Length));
    }

    public void DrawText(in UiDrawContext ctx, string text, UiTextStyle style, Color color) =>
        calls.Add(new UiPaintCall(UiPaintKind.Text, ctx.ToScreen, ctx.Rect, ctx.ScreenRect, color, alpha, Clip, Text: text, Style: style));

    public void DrawTextMesh(in UiDrawContext ctx, string text, UiTextStyle style, ReadOnlySpan<UiVertex> triangles)
    {
        int start = vertices.Count;
        foreach (var v in triangles) vertices.Add(v);
        calls.Add(new UiPaintCall(UiPaintKind.TextMesh, ctx.ToScreen, ctx.Rect, ctx.ScreenRect, style.Color, alpha, Clip,
            Text: text, Style: style, VertexStart: start, VertexCount: triangles.Length));
    }

    /// <summary>
    /// A disjoint or smaller rectangle can only narrow the current clip; the first push is stored
    /// as given.
    /// </summary>
    public void PushClip(UiRectF screenRect) => clips.Add(Clip is { } c ? c.Intersect(screenRect) : screenRect);

    public void PopClip()
    {
        if (clips.Count == 0) throw new InvalidOperationException("clip stack underflow");
        clips.RemoveAt(clips.Count - 1);
    }

    public void PushAlpha(float a)
    {
        // Saving the old product lets a pop restore it exactly, even after a push of 0. Pushing
        // 0.5 twice stores 1 and 0.5 and leaves 0.25; one pop returns to 0.5.
        alphas.Add(alpha);
        alpha *= a;
    }

    public void PopAlpha()
    {
        if (alphas.Count == 0) throw new InvalidOperationException("alpha stack underflow");
        alpha = alphas[^1];
        alphas.RemoveAt(alphas.Count - 1);
    }
}
