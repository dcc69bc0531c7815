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
    string?[]? seen;
    Vector2 seenScreen;

    protected internal override void Update()
    {
        if (labels.Length == 0) return;
        if (seen == null || seen.Length != labels.Length) seen = new string?[labels.Length];
        bool changed = GameObject.Runtime.ScreenSize != seenScreen;
        for (int i = 0; i < labels.Length && !changed; i++) changed = !ReferenceEquals(labels[i].Text, seen![i]);
        if (!changed) return;
        seenScreen = GameObject.Runtime.ScreenSize;

        float factor = 1;
        for (int i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            seen![i] = label.Text;
            if (label.Style.SizeScale != 1) label.Style = label.Style with { SizeScale = 1 };
            if (string.IsNullOrEmpty(label.Text) || !label.GameObject.ActiveInHierarchy) continue;
            // The canvas scale, not the current transform: a screen sliding or popping in must not change the answer.
            float px = label.Rect.RootCanvas?.ScaleFactor ?? 0;
            if (px <= 0) continue;
            var box = label.Rect.Size * px;
            var style = BackendUiPainter.ToEngineStyle(label.Style, label.Color, px, box);
            var layout = TextEngine.Shared.Layout(label.Text, style, box);
            factor = MathF.Min(factor, layout.FontSize / style.FontSize);
        }
        if (factor >= 0.999f) return;
        for (int i = 0; i < labels.Length; i++) labels[i].Style = labels[i].Style with { SizeScale = factor };
    }
}
