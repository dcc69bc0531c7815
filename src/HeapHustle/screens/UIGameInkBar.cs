using HeapHustle.Platform;

namespace HeapHustle.Screens;

/// <summary>The ink bar: the pen's colours and the ink left of the current stroke, with the strokes left.</summary>
public sealed class UIGameInkBar : Component
{
    public UiImage? bar;
    public UiText? lifeText;
    public InkGradient? gradient;
    public IReadOnlyList<IUiSprite?> materialSprites = Array.Empty<IUiSprite?>();

    public float Fill => bar?.FillAmount ?? fill;
    float fill = 1;
    public int PenLife { get; private set; }
    public bool Visible => GameObject.ActiveSelf;
    public Color StartColor { get; private set; } = Color.White;
    public Color EndColor { get; private set; } = Color.White;
    public int Material { get; private set; }

    public void Show(int penLife, bool instant)
    {
        PenLife = penLife;
        SetFill(1);
        if (lifeText != null) lifeText.Text = "×" + penLife;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
    public void ForceHide() => GameObject.SetActive(false);

    public void SetFill(float amount)
    {
        fill = Math.Clamp(amount, 0, 1);
        if (bar != null) bar.FillAmount = fill;
    }

    public void SetColor(Color start, Color end, int material)
    {
        StartColor = start; EndColor = end; Material = material;
        if (bar == null) return;
        var textured = material > 0 && material < materialSprites.Count && materialSprites[material] != null;
        bar.Sprite = textured ? materialSprites[material] : null;
        bar.Color = textured ? Game.ColorManager.commonWhiteUIEnabled : Color.White;
        if (gradient != null) { gradient.From = textured ? Color.White : start; gradient.To = textured ? Color.White : end; }
    }
}

/// <summary>Colours an image's quads from left to right: the pen's gradient on the ink bar.</summary>
public sealed class InkGradient : Component, IUiMeshEffect
{
    public Color From = Color.White, To = Color.White;
    /// <summary>The gradient spans this rectangle (the full bar), so it stays put as the fill shrinks.</summary>
    public UiRect? span;

    public void ModifyMesh(List<UiVertex> triangles)
    {
        if (triangles.Count == 0) return;
        float min, max;
        if (span != null) { var r = span.Rect; min = r.X; max = r.X + r.Width; }
        else
        {
            min = float.MaxValue; max = float.MinValue;
            foreach (var v in triangles) { min = MathF.Min(min, v.Position.X); max = MathF.Max(max, v.Position.X); }
        }
        var width = MathF.Max(1e-3f, max - min);
        for (int i = 0; i < triangles.Count; i++)
        {
            var v = triangles[i];
            triangles[i] = v with { Color = v.Color * Color.Lerp(From, To, Math.Clamp((v.Position.X - min) / width, 0, 1)) };
        }
    }
}
