using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// Keeps a set of labels (the rows of one list) at one size: when any of them must shrink to fit its box, all
/// shrink by the same factor, so the size never jumps from row to row. Recomputed only when a text or the screen
/// size changes.
/// </summary>
public sealed class UiUniformTextSize : Component
{
    public UiText[] labels = Array.Empty<UiText>();
    float[]? design;
    string?[]? seen;
    Vector2 seenScreen;

    protected internal override void Update()
    {
        if (labels.Length == 0) return;
        if (design == null || design.Length != labels.Length)
        {
            design = labels.Select(l => l.FontSize).ToArray();
            seen = new string?[labels.Length];
        }
        bool changed = GameObject.Runtime.ScreenSize != seenScreen;
        for (int i = 0; i < labels.Length && !changed; i++) changed = !ReferenceEquals(labels[i].Text, seen![i]);
        if (!changed) return;
        seenScreen = GameObject.Runtime.ScreenSize;

        float factor = 1;
        for (int i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            seen![i] = label.Text;
            label.FontSize = design[i];
            if (string.IsNullOrEmpty(label.Text) || !label.GameObject.ActiveInHierarchy) continue;
            var m = label.Rect.LocalToScreen;
            float px = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
            if (px <= 0) continue;
            var box = label.Rect.Size * px;
            var style = BackendUiPainter.ToEngineStyle(label.Style, label.Color, px, box);
            var layout = TextEngine.Shared.Layout(label.Text, style, box);
            factor = MathF.Min(factor, layout.FontSize / (design[i] * px));
        }
        if (factor >= 0.999f) return;
        for (int i = 0; i < labels.Length; i++) labels[i].FontSize = MathF.Floor(design[i] * factor * 10) / 10;
    }
}
