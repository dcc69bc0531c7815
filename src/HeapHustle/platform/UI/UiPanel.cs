namespace HeapHustle.Platform;

/// <summary>The game's flat panel: a rounded rectangle with an optional darker outline and a soft shadow.</summary>
public sealed class UiPanel : UiGraphic
{
    /// <summary>Corner radius in local units; clamped by the painter to half the shorter side.</summary>
    public float CornerRadius { get; set; } = 24;
    public UiOutline? Outline { get; set; }
    public UiShadow? Shadow { get; set; }

    protected internal override void Draw(IUiPainter painter, in UiDrawContext ctx) =>
        painter.FillRoundedRect(ctx, CornerRadius, DrawColor, Outline, Shadow);
}
