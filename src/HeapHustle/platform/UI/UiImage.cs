using System.Numerics;
using System.Runtime.InteropServices;

namespace HeapHustle.Platform;

/// <summary>
/// A sprite (or a plain colour block when there is none) drawn over the rectangle: simple, nine-sliced or
/// filled, with an optional outline and shadow, and rewritten by any mesh effect on the same object.
/// </summary>
public sealed class UiImage : UiGraphic
{
    List<UiVertex>? mesh;

    public IUiSprite? Sprite { get; set; }
    public UiImageType Type { get; set; } = UiImageType.Simple;
    public UiFillMethod FillMethod { get; set; } = UiFillMethod.Horizontal;
    float fillAmount = 1;
    /// <summary>0 … 1; only used when <see cref="Type"/> is Filled.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0, 1); }
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool FillCenter { get; set; } = true;
    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Nine-slice borders in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 SliceBorder { get; set; }
    /// <summary>Canvas units per sprite pixel for the slice borders.</summary>
    public float SliceScale { get; set; } = 1;
    public UiOutline? Outline { get; set; }
    public UiShadow? Shadow { get; set; }
    /// <summary>The picture itself is drawn mirrored when the layout is (a switch whose knob side means on).</summary>
    public bool MirrorsWithLayout { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixels, one pixel per canvas unit (the anchors collapse to a point).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var r = Rect;
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = Sprite.PixelSize;
    }

    public UiImageParams Params
    {
        get
        {
            var px = Sprite?.PixelSize ?? Vector2.One;
            var b = SliceBorder;
            var uv = new Vector4(Div(b.X, px.X), Div(b.Y, px.Y), Div(b.Z, px.X), Div(b.W, px.Y));
            return new UiImageParams(Type, FillMethod, fillAmount, FillOrigin, FillClockwise, b * SliceScale, uv, FillCenter);
            static float Div(float a, float c) => c > 0 ? a / c : 0;
        }
    }

    /// <summary>The rectangle the sprite actually covers: the given one, or the aspect-kept fit inside it.</summary>
    public UiRectF DrawRect(UiRectF r)
    {
        if (!PreserveAspect || Sprite == null || Type == UiImageType.Sliced) return r;
        var px = Sprite.PixelSize;
        if (px.X <= 0 || px.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float spriteRatio = px.X / px.Y, rectRatio = r.Width / r.Height;
        var pivot = Rect.Pivot;
        if (spriteRatio > rectRatio)
        {
            var h = r.Width / spriteRatio;
            return new UiRectF(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        var w = r.Height * spriteRatio;
        return new UiRectF(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    protected internal override void Draw(IUiPainter painter, in UiDrawContext ctx)
    {
        if (Type == UiImageType.Filled && fillAmount <= 0) return;
        var r = DrawRect(ctx.Rect);
        var p = Params;
        if (Shadow is { } sh) Copy(painter, ctx, r, sh.Offset, sh.Color, p);
        if (Outline is { } ol)
        {
            var d = ol.Width;
            Copy(painter, ctx, r, new(d, d), ol.Color, p);
            Copy(painter, ctx, r, new(-d, d), ol.Color, p);
            Copy(painter, ctx, r, new(d, -d), ol.Color, p);
            Copy(painter, ctx, r, new(-d, -d), ol.Color, p);
        }
        var own = ctx with { Rect = r };
        bool flip = MirrorsWithLayout && UiRect.MirrorHorizontal;
        if (HasMeshEffect || flip)
        {
            mesh ??= new List<UiVertex>(24);
            mesh.Clear();
            UiMeshBuilder.Build(r, p, DrawColor, mesh);
            ApplyMeshEffects(mesh, false);
            if (flip)
                for (int i = 0; i < mesh.Count; i++) mesh[i] = mesh[i] with { Uv = mesh[i].Uv with { X = 1 - mesh[i].Uv.X } };
            painter.DrawMesh(own, Sprite, CollectionsMarshal.AsSpan(mesh));
        }
        else painter.DrawImage(own, Sprite, DrawColor, p);
    }

    void Copy(IUiPainter painter, in UiDrawContext ctx, UiRectF r, Vector2 offset, Color color, in UiImageParams p)
    {
        var shifted = new UiRectF(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);
        painter.DrawImage(ctx with { Rect = shifted }, Sprite, color * new Color(1, 1, 1, DrawColor.A), p);
    }
}
