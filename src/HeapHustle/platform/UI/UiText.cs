using System.Runtime.InteropServices;

namespace HeapHustle.Platform;

/// <summary>
/// A text label laid out in its rectangle. It keeps only the string and the style; shaping and the rasterised
/// block are the painter's to cache. Not a raycast target unless asked, so labels never swallow touches.
/// </summary>
public sealed class UiText : UiGraphic
{
    List<UiVertex>? mesh;

    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";

    // The colour is kept beside the style, so a colour animation (a tint track) sets a field instead of making a
    // new style every frame; the style takes the colour only when it is asked for.
    UiTextStyle style = UiTextStyle.Default;
    Color color = UiTextStyle.Default.Color;

    public UiTextStyle Style
    {
        get
        {
            if (style.Color != color) style = style with { Color = color };
            return style;
        }
        set { style = value; color = value.Color; }
    }

    public override Color Color
    {
        get => color;
        set => color = value;
    }

    public float FontSize
    {
        get => Style.FontSize;
        set { if (Style.FontSize != value) Style = Style with { FontSize = value }; }
    }

    public UiOutline? Outline
    {
        get => Style.Outline;
        set { if (Style.Outline != value) Style = Style with { Outline = value }; }
    }

    public UiShadow? Shadow
    {
        get => Style.Shadow;
        set { if (Style.Shadow != value) Style = Style with { Shadow = value }; }
    }

    public UiTextAlign Alignment
    {
        get => Style.Alignment;
        set { if (Style.Alignment != value) Style = Style with { Alignment = value }; }
    }

    protected internal override void Draw(IUiPainter painter, in UiDrawContext ctx)
    {
        if (string.IsNullOrEmpty(Text)) return;
        if (HasMeshEffect)
        {
            mesh ??= new List<UiVertex>(6);
            mesh.Clear();
            var r = ctx.Rect;
            UiMeshBuilder.Quad(mesh, DrawColor, r.X, r.Y, r.XMax, r.YMax, 0, 1, 1, 0);
            ApplyMeshEffects(mesh, false);
            painter.DrawTextMesh(ctx, Text, Style, CollectionsMarshal.AsSpan(mesh));
        }
        // The painter takes the colour apart from the style: the style as last built keeps its key stable.
        else painter.DrawText(ctx, Text, style, DrawColor);
    }
}
