using System.Numerics;
using System.Runtime.CompilerServices;

namespace HeapHustle.Platform;

/// <summary>
/// Draws the widgets through the scene's render back end: panels and images as triangles, text as bitmaps from
/// the text engine (cached by the engine, turned into a texture once per bitmap).
/// </summary>
internal sealed class BackendUiPainter : IUiPainter
{
    /// <summary>Fewest segments per rounded corner; large corners get more, so a chord never strays more than a
    /// quarter pixel from the arc (the iris cover, a circle over the whole screen, stays round).</summary>
    const int MinCornerSegments = 6, MaxCornerSegments = 96;

    readonly IRenderBackend backend;
    readonly TextEngine text;
    readonly List<UiVertex> mesh = new();
    readonly List<RenderVertex> vertices = new();
    readonly List<int> indices = new();
    readonly Stack<float> alphas = new();
    // The outlines the edge fringe runs along in the current draw, rebuilt per draw in the same arrays.
    readonly EdgeLoops loops = new();
    readonly ConditionalWeakTable<TextBitmap, Sprite> textSprites = new();
    // The engine style of a label at a pixel scale, kept so that a static label allocates nothing per frame.
    // The style's own colour is left out of both keys: labels are drawn in the colour given with the draw.
    readonly Dictionary<LabelKey, TextStyle> styles = new();
    readonly Dictionary<LabelKey, (float px, int still)> lastScales = new();
    float alpha = 1;

    public BackendUiPainter(IRenderBackend backend, TextEngine? text = null)
    {
        this.backend = backend;
        this.text = text ?? TextEngine.Shared;
    }

    /// <summary>The engine its labels come from.</summary>
    internal TextEngine Text => text;

    public void PushAlpha(float a) { alphas.Push(alpha); alpha *= Math.Clamp(a, 0, 1); }
    public void PopAlpha() { if (alphas.Count > 0) alpha = alphas.Pop(); }

    public void PushClip(UiRectF r) => backend.PushClip(r.X, r.Y, r.Width, r.Height);
    public void PopClip() => backend.PopClip();

    Color Fade(Color c) => c with { A = c.A * alpha };

    float Fringe => backend.FringeWidth;

    public void FillRoundedRect(in UiDrawContext ctx, float cornerRadius, Color fill, UiOutline? outline, UiShadow? shadow)
    {
        var rect = ctx.Rect;
        float radius = Math.Clamp(cornerRadius, 0, MathF.Min(rect.Width, rect.Height) / 2);
        // Under an opaque fill only the rim of the shadow and of the outline shows: they are drawn as rings, not
        // as whole panels (the same pixels, a fraction of the fill a software rasteriser must do).
        bool opaque = fill.A * alpha >= 0.999f;
        // Rings end a pixel inside the fill that covers them, so the fill's smoothed edge has their colour beneath.
        float under = Under(ctx);
        if (shadow is { } s) Shadow(ctx, radius, s, opaque, under);
        if (outline is { } o && o.Width > 0)
        {
            var inner = new UiRectF(rect.X + o.Width, rect.Y + o.Width, rect.Width - 2 * o.Width, rect.Height - 2 * o.Width);
            bool hasInner = inner.Width > 0 && inner.Height > 0;
            float innerRadius = MathF.Max(0, radius - o.Width);
            var hiddenInner = new UiRectF(inner.X + under, inner.Y + under, inner.Width - 2 * under, inner.Height - 2 * under);
            if (opaque && hiddenInner.Width > 0 && hiddenInner.Height > 0)
                RoundedRing(ctx.ToScreen, rect, radius, hiddenInner, MathF.Max(0, innerRadius - under), Fade(o.Color), smoothInner: false);
            else RoundedRect(ctx.ToScreen, rect, radius, Fade(o.Color));
            if (hasInner) RoundedRect(ctx.ToScreen, inner, innerRadius, Fade(fill));
        }
        else RoundedRect(ctx.ToScreen, rect, radius, Fade(fill));
    }

    public void DrawShadow(in UiDrawContext ctx, float cornerRadius, UiShadow shadow)
    {
        var rect = ctx.Rect;
        float radius = Math.Clamp(cornerRadius, 0, MathF.Min(rect.Width, rect.Height) / 2);
        Shadow(ctx, radius, shadow, opaque: true, Under(ctx));
    }

    /// <summary>How far, in the panel's units, a ring reaches under the fill that covers it: one fringe width.</summary>
    float Under(in UiDrawContext ctx) => Fringe > 0 ? Fringe / MathF.Max(1e-3f, ctx.PixelScale) : 0;

    void Shadow(in UiDrawContext ctx, float radius, UiShadow s, bool opaque, float under)
    {
        var rect = ctx.Rect;
        float inset = MathF.Max(MathF.Abs(s.Offset.X), MathF.Abs(s.Offset.Y)) + under;
        var hidden = new UiRectF(rect.X + inset, rect.Y + inset, rect.Width - 2 * inset, rect.Height - 2 * inset);
        var cast = new UiRectF(rect.X + s.Offset.X, rect.Y + s.Offset.Y, rect.Width, rect.Height);
        if (opaque && hidden.Width > 0 && hidden.Height > 0)
        {
            if (s.Blur > 0) SoftShadowRing(ctx.ToScreen, cast, radius, s.Blur, hidden, MathF.Max(0, radius - inset), Fade(s.Color));
            else RoundedRing(ctx.ToScreen, cast, radius, hidden, MathF.Max(0, radius - inset), Fade(s.Color), smoothInner: false);
        }
        else
        {
            // Seen through a translucent fill: a few widening layers whose alphas add up to the shadow's own.
            int layers = s.Blur > 0 ? 4 : 1;
            for (int i = layers; i >= 1; i--)
            {
                float grow = s.Blur * i / layers;
                var r = new UiRectF(cast.X - grow, cast.Y - grow, cast.Width + 2 * grow, cast.Height + 2 * grow);
                RoundedRect(ctx.ToScreen, r, radius + grow, Fade(s.Color with { A = s.Color.A / layers }));
            }
        }
    }

    void RoundedRect(in Matrix3x2 toScreen, UiRectF r, float radius, Color color)
    {
        if (color.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        vertices.Clear();
        indices.Clear();
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        vertices.Add(new RenderVertex(Vector2.Transform(centre, toScreen), Vector2.Zero, color));
        Outline(toScreen, r, radius, color);
        int ring = vertices.Count - 1;
        for (int i = 0; i < ring; i++)
        {
            indices.Add(0);
            indices.Add(1 + i);
            indices.Add(1 + (i + 1) % ring);
        }
        loops.Clear();
        // An upright rectangle's edges lie along the pixel grid and need no smoothing.
        if (radius > 0 || !Upright(toScreen)) loops.AddRun(1, ring);
        Submit(null, 1, false);
    }

    static bool Upright(in Matrix3x2 m) => MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f;

    public void DrawRing(in UiDrawContext ctx, float cornerRadius, float width, Color color)
    {
        var r = ctx.Rect;
        width = Math.Clamp(width, 0, MathF.Min(r.Width, r.Height) / 2);
        if (width <= 0) return;
        float radius = Math.Clamp(cornerRadius, width, MathF.Max(width, MathF.Min(r.Width, r.Height) / 2));
        var inner = new UiRectF(r.X + width, r.Y + width, r.Width - 2 * width, r.Height - 2 * width);
        if (inner.Width <= 0 || inner.Height <= 0) { RoundedRect(ctx.ToScreen, r, radius, Fade(color)); return; }
        RoundedRing(ctx.ToScreen, r, radius, inner, radius - width, Fade(color), smoothInner: true);
    }

    /// <summary>The band between two rounded rectangles, the inner one inside the outer.</summary>
    void RoundedRing(in Matrix3x2 toScreen, UiRectF outer, float outerRadius, UiRectF inner, float innerRadius, Color color, bool smoothInner)
    {
        if (color.A <= 0 || outer.Width <= 0 || outer.Height <= 0) return;
        vertices.Clear();
        indices.Clear();
        // Both outlines have the same number of points when both or neither have rounded corners.
        if ((outerRadius > 0) != (innerRadius > 0)) { outerRadius = MathF.Max(outerRadius, 0.001f); innerRadius = MathF.Max(innerRadius, 0.001f); }
        // One count of corner segments for both, so their points pair up.
        int segments = CornerSegmentsFor(outerRadius * MathF.Sqrt(MathF.Abs(toScreen.GetDeterminant())));
        Outline(toScreen, outer, outerRadius, color, segments);
        int n = vertices.Count;
        Outline(toScreen, inner, innerRadius, color, segments);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            indices.Add(i); indices.Add(j); indices.Add(n + j);
            indices.Add(i); indices.Add(n + j); indices.Add(n + i);
        }
        // Both outlines run the way the band's triangles wind: the outer one forward, the inner one back.
        loops.Clear();
        loops.AddRun(0, n);
        if (smoothInner) loops.AddRun(n, n, reversed: true);
        Submit(null, 1, false);
    }

    /// <summary>
    /// A soft shadow under an opaque fill as one band: full strength from the part the fill hides to a little past the
    /// shadow's own outline, then fading to nothing over <paramref name="blur"/>. One mesh with the fade in its vertex
    /// colours, where stacked translucent layers cost a software rasteriser each layer's pixels and fringe again.
    /// </summary>
    void SoftShadowRing(in Matrix3x2 toScreen, UiRectF cast, float radius, float blur, UiRectF hidden, float hiddenRadius, Color color)
    {
        if (color.A <= 0 || cast.Width <= 0 || cast.Height <= 0) return;
        vertices.Clear();
        indices.Clear();
        var outer = new UiRectF(cast.X - blur, cast.Y - blur, cast.Width + 2 * blur, cast.Height + 2 * blur);
        float outerRadius = radius + blur;
        // Full strength a quarter of the blur out, so the fade carries as much shade as stacked layers did.
        float full = blur / 4;
        cast = new UiRectF(cast.X - full, cast.Y - full, cast.Width + 2 * full, cast.Height + 2 * full);
        radius += full;
        // The three outlines pair up point for point: each has rounded corners and the same segment count.
        radius = MathF.Max(radius, 0.001f);
        hiddenRadius = MathF.Max(hiddenRadius, 0.001f);
        int segments = CornerSegmentsFor(outerRadius * MathF.Sqrt(MathF.Abs(toScreen.GetDeterminant())));
        Outline(toScreen, hidden, hiddenRadius, color, segments);
        int n = vertices.Count;
        Outline(toScreen, cast, radius, color, segments);
        Outline(toScreen, outer, outerRadius, color with { A = 0 }, segments);
        for (int band = 0; band < 2; band++)
        {
            int a = band * n, b = a + n;
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                indices.Add(a + i); indices.Add(a + j); indices.Add(b + j);
                indices.Add(a + i); indices.Add(b + j); indices.Add(b + i);
            }
        }
        // The fade is its own smooth edge.
        loops.Clear();
        Submit(null, 1, false);
    }

    /// <summary>Adds the rounded rectangle's outline, counter-clockwise from the bottom-right corner (local units, y up).</summary>
    void Outline(in Matrix3x2 toScreen, UiRectF r, float radius, Color color, int segmentCount = -1)
    {
        Span<Vector2> corners = stackalloc Vector2[4]
        {
            new(r.X + r.Width - radius, r.Y + radius), new(r.X + r.Width - radius, r.Y + r.Height - radius),
            new(r.X + radius, r.Y + r.Height - radius), new(r.X + radius, r.Y + radius),
        };
        int segments = radius <= 0 ? 0 : segmentCount > 0 ? segmentCount : CornerSegmentsFor(radius * MathF.Sqrt(MathF.Abs(toScreen.GetDeterminant())));
        for (int c = 0; c < 4; c++)
        {
            float start = -MathF.PI / 2 + c * MathF.PI / 2;
            for (int k = 0; k <= segments; k++)
            {
                float a = start + (segments == 0 ? 0 : MathF.PI / 2 * k / segments);
                var p = corners[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                if (segments == 0) p = CornerPoint(r, c);
                vertices.Add(new RenderVertex(Vector2.Transform(p, toScreen), Vector2.Zero, color));
            }
        }
    }

    /// <summary>Segments for a quarter circle of <paramref name="radiusPx"/> screen pixels: the chord's sagitta
    /// r(1 − cos(θ/2)) stays under 0.25 px.</summary>
    internal static int CornerSegmentsFor(float radiusPx)
    {
        if (!(radiusPx > 1)) return MinCornerSegments;
        float step = 2 * MathF.Acos(MathF.Max(0, 1 - 0.25f / radiusPx));
        int n = (int)MathF.Ceiling(MathF.PI / 2 / MathF.Max(step, 1e-3f));
        return Math.Clamp(n, MinCornerSegments, MaxCornerSegments);
    }

    static Vector2 CornerPoint(UiRectF r, int c) => c switch
    {
        0 => new(r.X + r.Width, r.Y),
        1 => new(r.X + r.Width, r.Y + r.Height),
        2 => new(r.X, r.Y + r.Height),
        _ => new(r.X, r.Y),
    };

    public void DrawImage(in UiDrawContext ctx, IUiSprite? sprite, Color tint, in UiImageParams image)
    {
        mesh.Clear();
        UiMeshBuilder.Build(ctx.Rect, image, tint, mesh);
        DrawMesh(ctx, sprite, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh));
    }

    public void DrawMesh(in UiDrawContext ctx, IUiSprite? sprite, ReadOnlySpan<UiVertex> triangles)
    {
        if (triangles.Length == 0) return;
        vertices.Clear();
        indices.Clear();
        loops.Clear();
        var tex = sprite as Sprite;
        if (tex != null || Fringe <= 0 || !SmoothQuads(ctx, triangles))
            foreach (var v in triangles)
            {
                indices.Add(vertices.Count);
                vertices.Add(new RenderVertex(Vector2.Transform(v.Position, ctx.ToScreen), v.Uv, Fade(v.Color)));
            }
        float scale = tex == null ? 1 : ctx.PixelScale * MathF.Max(ctx.Rect.Width / MathF.Max(1, tex.PixelSize.X), ctx.Rect.Height / MathF.Max(1, tex.PixelSize.Y));
        Submit(tex, scale, false);
    }

    public void DrawText(in UiDrawContext ctx, string value, UiTextStyle style, Color color)
    {
        if (string.IsNullOrEmpty(value) || color.A * alpha <= 0) return;
        float px = RasterScale(value, style, MathF.Max(0.01f, ctx.PixelScale));
        // The fill is rasterised white and tinted when drawn, so a colour animation never rasterises again; its
        // outline and shadow are a bitmap of their own underneath. Colour tags in the text cannot be tinted.
        if (style.RichText && value.Contains("<color", StringComparison.OrdinalIgnoreCase))
        {
            DrawTextLayer(ctx, px, value, style, color, TextLayers.All, Color.White);
            return;
        }
        bool decorated = style.Outline is { Width: > 0 } || style.Shadow != null;
        if (decorated) DrawTextLayer(ctx, px, value, style, Color.White, TextLayers.Decoration, Color.White);
        DrawTextLayer(ctx, px, value, style, Color.White, decorated ? TextLayers.Fill : TextLayers.All, color);
    }

    void DrawTextLayer(in UiDrawContext ctx, float px, string value, UiTextStyle style, Color rasterColor, TextLayers layers, Color tint)
    {
        var bitmap = Bitmap(ctx, px, value, style, rasterColor, layers);
        if (bitmap == null || bitmap.IsEmpty) return;
        var quad = TextQuad(ctx, px, bitmap, out var sprite);
        mesh.Clear();
        mesh.Add(new UiVertex(quad.bl, new Vector2(0, 1), tint));
        mesh.Add(new UiVertex(quad.br, new Vector2(1, 1), tint));
        mesh.Add(new UiVertex(quad.tr, new Vector2(1, 0), tint));
        mesh.Add(new UiVertex(quad.tr, new Vector2(1, 0), tint));
        mesh.Add(new UiVertex(quad.tl, new Vector2(0, 0), tint));
        mesh.Add(new UiVertex(quad.bl, new Vector2(0, 1), tint));
        DrawTextTriangles(ctx, sprite, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh));
    }

    public void DrawTextMesh(in UiDrawContext ctx, string value, UiTextStyle style, ReadOnlySpan<UiVertex> triangles)
    {
        if (string.IsNullOrEmpty(value)) return;
        float px = RasterScale(value, style, MathF.Max(0.01f, ctx.PixelScale));
        var bitmap = Bitmap(ctx, px, value, style, Color.White, TextLayers.All);
        if (bitmap == null || bitmap.IsEmpty) return;
        var quad = TextQuad(ctx, px, bitmap, out var sprite);
        // The given UVs span the laid-out block; place them over the bitmap's own quad.
        Span<UiVertex> placed = triangles.Length <= 96 ? stackalloc UiVertex[triangles.Length] : new UiVertex[triangles.Length];
        for (int i = 0; i < triangles.Length; i++)
        {
            var uv = triangles[i].Uv;
            var pos = quad.tl + (quad.tr - quad.tl) * uv.X + (quad.bl - quad.tl) * uv.Y;
            placed[i] = new UiVertex(pos, uv, triangles[i].Color);
        }
        DrawTextTriangles(ctx, sprite, placed);
    }

    void DrawTextTriangles(in UiDrawContext ctx, Sprite sprite, ReadOnlySpan<UiVertex> triangles)
    {
        vertices.Clear();
        indices.Clear();
        foreach (var v in triangles)
        {
            indices.Add(vertices.Count);
            vertices.Add(new RenderVertex(Vector2.Transform(v.Position, ctx.ToScreen), v.Uv, Fade(v.Color)));
        }
        loops.Clear();
        Submit(sprite, 1, false);
    }

    /// <summary>
    /// Untextured triangles written as quads (two triangles sharing a diagonal, as <see cref="UiMeshBuilder"/>
    /// writes them) are drawn as indexed quads, and every quad that shares no side with the quad before or after
    /// it (a strip's inner sides must not show) and is not an upright rectangle gets its outline smoothed.
    /// False, with nothing added, for triangles that are not such quads.
    /// </summary>
    bool SmoothQuads(in UiDrawContext ctx, ReadOnlySpan<UiVertex> t)
    {
        if (t.Length % 6 != 0) return false;
        for (int q = 0; q < t.Length; q += 6) if (!QuadCorners(t, q, out _, out _, out _, out _)) return false;
        for (int q = 0; q < t.Length; q += 6)
        {
            QuadCorners(t, q, out int a, out int b, out int c, out int d);
            int first = vertices.Count;
            foreach (int k in stackalloc[] { a, b, c, d })
                vertices.Add(new RenderVertex(Vector2.Transform(t[k].Position, ctx.ToScreen), t[k].Uv, Fade(t[k].Color)));
            indices.Add(first); indices.Add(first + 1); indices.Add(first + 2);
            indices.Add(first); indices.Add(first + 2); indices.Add(first + 3);
            bool alone = (q == 0 || !SharesSide(t, q, q - 6)) && (q + 6 >= t.Length || !SharesSide(t, q, q + 6));
            if (alone && !UprightQuad(first)) loops.AddRun(first, 4);
        }
        return true;
    }

    /// <summary>The corners, in order round the quad, of the two triangles at <paramref name="q"/>: (a, b, c)
    /// with (a, c, d), or (a, b, c) with (c, d, a).</summary>
    static bool QuadCorners(ReadOnlySpan<UiVertex> t, int q, out int a, out int b, out int c, out int d)
    {
        a = q; b = q + 1; c = q + 2;
        if (t[q + 3].Position == t[q].Position && t[q + 4].Position == t[q + 2].Position) { d = q + 5; return true; }
        if (t[q + 3].Position == t[q + 2].Position && t[q + 5].Position == t[q].Position) { d = q + 4; return true; }
        d = -1;
        return false;
    }

    static bool SharesSide(ReadOnlySpan<UiVertex> t, int q, int other)
    {
        QuadCorners(t, q, out int a, out int b, out int c, out int d);
        QuadCorners(t, other, out int e, out int f, out int g, out int h);
        ReadOnlySpan<int> mine = stackalloc[] { a, b, c, d }, theirs = stackalloc[] { e, f, g, h };
        for (int i = 0; i < 4; i++)
        {
            var p0 = t[mine[i]].Position; var p1 = t[mine[(i + 1) % 4]].Position;
            for (int j = 0; j < 4; j++)
            {
                var s0 = t[theirs[j]].Position; var s1 = t[theirs[(j + 1) % 4]].Position;
                if ((p0 == s0 && p1 == s1) || (p0 == s1 && p1 == s0)) return true;
            }
        }
        return false;
    }

    bool UprightQuad(int first)
    {
        for (int i = 0; i < 4; i++)
        {
            var d = vertices[first + (i + 1) % 4].Position - vertices[first + i].Position;
            if (MathF.Abs(d.X) > 1e-3f && MathF.Abs(d.Y) > 1e-3f) return false;
        }
        return true;
    }

    /// <summary>
    /// The pixel scale a label is rasterised at: its own when first drawn and once it has held still for half a
    /// second; while its scale changes (a pop or pulse), the nearest of 32 steps an octave, drawn at most 1.1 % off
    /// size, so an animation reuses a bounded set of bitmaps instead of rasterising every frame.
    /// </summary>
    float RasterScale(string value, UiTextStyle style, float px)
    {
        var key = new LabelKey(value, style, default, 0, default);
        if (!lastScales.TryGetValue(key, out var last))
        {
            if (lastScales.Count > 4096) lastScales.Clear();
            lastScales[key] = (px, StillDraws);
            return px;
        }
        // A pulse holds still for a frame at each turn: only a label still for half a second gets its own scale.
        int still = last.px == px ? Math.Min(last.still + 1, StillDraws) : 0;
        lastScales[key] = (px, still);
        return still >= StillDraws ? px : Quantize(px);
    }

    const int StillDraws = 30;

    internal static float Quantize(float px) => MathF.Pow(2, MathF.Round(MathF.Log2(px) * 32) / 32);

    TextBitmap? Bitmap(in UiDrawContext ctx, float px, string value, UiTextStyle style, Color color, TextLayers layers)
    {
        var box = new Vector2(ctx.Rect.Width * px, ctx.Rect.Height * px);
        var key = new LabelKey(null, style, color, px, box, UiRect.MirrorHorizontal);
        if (!styles.TryGetValue(key, out var ts))
        {
            if (styles.Count > 4096) styles.Clear();
            styles[key] = ts = ToEngineStyle(style, color, px, box);
        }
        try { return text.GetBitmap(value, ts, box, layers); }
        catch (Exception e) { Log.Exception(e, "[UI] text"); return null; }
    }

    internal static TextStyle ToEngineStyle(UiTextStyle style, Color color, float px, Vector2 box) =>
        ToEngineStyle(style, color, px, box, float.IsFinite(style.SizeScale) && style.SizeScale > 0 ? style.SizeScale : 1);

    static TextStyle ToEngineStyle(UiTextStyle style, Color color, float px, Vector2 box, float k) =>
        new()
        {
            FontSize = style.FontSize * px * k,
            TagScale = px * k,
            FitFloor = style.BestFit ? 0 : style.FitFloor,
            Weight = style.FontWeight,
            Color = color,
            Alignment = Align(UiRect.MirrorHorizontal ? Mirror(style.Alignment) : style.Alignment),
            WrapWidth = style.Wrap ? box.X : 0,
            LineSpacing = style.LineSpacing,
            RichText = style.RichText,
            Outline = style.Outline is { } o ? new TextOutline(o.Color, o.Width * px) : null,
            Shadow = style.Shadow is { } s ? new TextShadow(s.Color, new Vector2(s.Offset.X, -s.Offset.Y) * px, s.Blur * px) : null,
            BestFit = style.BestFit ? new TextBestFit(style.MinFontSize * px * k, style.FontSize * px * k) : null,
            FontFamily = style.FontFamily ?? "Noto Sans",
            Language = style.Language,
        };

    (Vector2 tl, Vector2 tr, Vector2 bl, Vector2 br) TextQuad(in UiDrawContext ctx, float px, TextBitmap bitmap, out Sprite sprite)
    {
        sprite = textSprites.GetValue(bitmap, static b => Sprite.FromPixels("text", b.Width, b.Height, Premultiply(b.Pixels)));
        // The bitmap is placed at the box's top-left plus its offset, in pixels; back to local units (y up).
        var r = ctx.Rect;
        var tl = new Vector2(r.X + bitmap.Offset.X / px, r.Y + r.Height - bitmap.Offset.Y / px);
        var w = bitmap.Width / px;
        var h = bitmap.Height / px;
        return (tl, tl + new Vector2(w, 0), tl - new Vector2(0, h), tl + new Vector2(w, -h));
    }

    static byte[] Premultiply(byte[] straight)
    {
        var p = new byte[straight.Length];
        for (int i = 0; i < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            p[i] = (byte)((straight[i] * a + 127) / 255);
            p[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
            p[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            p[i + 3] = (byte)a;
        }
        return p;
    }

    static UiTextAlign Mirror(UiTextAlign a) => a switch
    {
        UiTextAlign.UpperLeft => UiTextAlign.UpperRight,
        UiTextAlign.UpperRight => UiTextAlign.UpperLeft,
        UiTextAlign.MiddleLeft => UiTextAlign.MiddleRight,
        UiTextAlign.MiddleRight => UiTextAlign.MiddleLeft,
        UiTextAlign.LowerLeft => UiTextAlign.LowerRight,
        UiTextAlign.LowerRight => UiTextAlign.LowerLeft,
        _ => a,
    };

    static TextAlignment Align(UiTextAlign a) => a switch
    {
        UiTextAlign.UpperLeft => new(HorizontalAlignment.Left, VerticalAlignment.Top),
        UiTextAlign.UpperCenter => new(HorizontalAlignment.Center, VerticalAlignment.Top),
        UiTextAlign.UpperRight => new(HorizontalAlignment.Right, VerticalAlignment.Top),
        UiTextAlign.MiddleLeft => new(HorizontalAlignment.Left, VerticalAlignment.Middle),
        UiTextAlign.MiddleRight => new(HorizontalAlignment.Right, VerticalAlignment.Middle),
        UiTextAlign.LowerLeft => new(HorizontalAlignment.Left, VerticalAlignment.Bottom),
        UiTextAlign.LowerCenter => new(HorizontalAlignment.Center, VerticalAlignment.Bottom),
        UiTextAlign.LowerRight => new(HorizontalAlignment.Right, VerticalAlignment.Bottom),
        _ => new(HorizontalAlignment.Center, VerticalAlignment.Middle),
    };

    /// <summary>Draws what is in the buffers, with the fringe along <see cref="loops"/> where the back end wants one.</summary>
    void Submit(Sprite? texture, float rasterScale, bool repeat)
    {
        float width = Fringe;
        if (width > 0 && loops.EdgeCount > 0)
        {
            int vc = vertices.Count, ic = indices.Count;
            System.Runtime.InteropServices.CollectionsMarshal.SetCount(vertices, vc + EdgeFringe.ExtraVertices(loops));
            System.Runtime.InteropServices.CollectionsMarshal.SetCount(indices, ic + EdgeFringe.ExtraIndices(loops));
            var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices);
            EdgeFringe.Build(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices), vc, loops, all[ic..], width, all[..ic]);
        }
        backend.DrawTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), texture, rasterScale, repeat);
    }

    /// <summary>A label's text (or none), its style but for the style's colour, the colour it is rasterised in,
    /// its pixel scale and box, and whether the interface is mirrored (right to left).</summary>
    readonly struct LabelKey(string? text, UiTextStyle style, Color color, float px, Vector2 box, bool mirrored = false) : IEquatable<LabelKey>
    {
        readonly bool mirrored = mirrored;
        readonly string? text = text;
        readonly UiTextStyle style = style;
        readonly Color color = color;
        readonly float px = px;
        readonly Vector2 box = box;

        public bool Equals(LabelKey o) =>
            text == o.text && color == o.color && px == o.px && box == o.box && mirrored == o.mirrored && SameShape(style, o.style);

        public override bool Equals(object? obj) => obj is LabelKey k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(text, color, px, box, style.FontSize, style.FontWeight, style.Outline, style.Shadow);

        static bool SameShape(UiTextStyle a, UiTextStyle b) => ReferenceEquals(a, b) || (
            a.FontSize == b.FontSize && a.Alignment == b.Alignment && a.FontWeight == b.FontWeight
            && a.FontFamily == b.FontFamily && a.RichText == b.RichText && a.Wrap == b.Wrap && a.Overflow == b.Overflow
            && a.BestFit == b.BestFit && a.MinFontSize == b.MinFontSize && a.FitFloor == b.FitFloor && a.SizeScale == b.SizeScale
            && a.LineSpacing == b.LineSpacing
            && a.Outline == b.Outline && a.Shadow == b.Shadow && a.Language == b.Language);
    }
}
