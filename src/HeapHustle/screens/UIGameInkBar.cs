using HeapHustle.Platform;

namespace HeapHustle.Screens;

/// <summary>The ink bar: the pen's colours and the ink left of the current stroke, with the strokes left.</summary>
public sealed class UIGameInkBar : Component
{
    public float Fill { get; private set; } = 1;
    public int PenLife { get; private set; }
    public bool Visible { get; private set; }
    public Color StartColor { get; private set; } = Color.White;
    public Color EndColor { get; private set; } = Color.White;
    public int Material { get; private set; }

    public void Show(int penLife, bool instant) { PenLife = penLife; Fill = 1; Visible = true; }
    public void Hide() => Visible = false;
    public void ForceHide() => Visible = false;
    public void SetFill(float amount) => Fill = Math.Clamp(amount, 0, 1);
    public void SetColor(Color start, Color end, int material) { StartColor = start; EndColor = end; Material = material; }
}
