using System.Globalization;
using HeapHustle.Game;
using HeapHustle.Platform;

namespace HeapHustle.Screens;

/// <summary>
/// The ink bar: how much ink the current stroke has left and how many strokes remain, in the pen's look — a
/// solid tint, a two-colour gradient, or the pen's texture on the bar.
/// </summary>
public sealed class UIGameInkBar : Component
{
    public UiImage? icon;
    public UiImage? bar;
    public UiText? count;
    /// <summary>Parts tinted with a solid pen colour (the bar among them).</summary>
    public UiImage[] images = Array.Empty<UiImage>();
    /// <summary>The same parts' gradients, used for two-colour pens.</summary>
    public InkGradient[] gradients = Array.Empty<InkGradient>();
    /// <summary>The bar's sprite per pen material id; 0 is the plain bar.</summary>
    public IUiSprite?[] materials = Array.Empty<IUiSprite?>();

    public bool Visible => GameObject.ActiveSelf;
    public float Fill => bar?.FillAmount ?? 0;

    /// <summary>Shows the bar full with the strokes left (callers pass false for <paramref name="fillFull"/>; it is full either way).</summary>
    public void Show(int lifeCount, bool fillFull)
    {
        SetCount(lifeCount);
        if (bar != null) bar.FillAmount = 1;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
    public void ForceHide() => GameObject.SetActive(false);

    public void SetCount(int value)
    {
        if (count != null) count.Text = "×" + value.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateBar(float value)
    {
        if (bar != null) bar.FillAmount = value;
    }

    public void SetColor(Color color, int materialId) => SetColor(color, color, materialId);

    public void SetColor(Color color1, Color color2, int materialId)
    {
        if (icon != null) icon.Color = color1;
        if (count != null) count.Color = color1;
        if (SameColor(color1, color2))
        {
            foreach (var image in images) if (image.Alive()) image.Color = color1;
            foreach (var g in gradients) if (g.Alive()) g.Enabled = false;
        }
        else
        {
            foreach (var g in gradients)
            {
                if (!g.Alive()) continue;
                g.From = color1;
                g.To = color2;
                g.Enabled = true;
            }
        }
        if (bar == null) return;
        if (materialId < 0 || materialId >= materials.Length)
        {
            Log.Warning($"[UIGameInkBar] No bar sprite for material {materialId}; the plain bar is used");
            materialId = 0;
        }
        bar.Sprite = materials.Length > 0 ? materials[materialId] : null;
        if (materialId != 0) bar.Color = ColorManager.commonWhiteUIEnabled;
    }

    static bool SameColor(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }
}

/// <summary>
/// Paints an image's quads with a left-to-right two-colour gradient in place of its tint (the tint stays set
/// underneath and shows again when the gradient is switched off). Over the ink bar it spans the full bar, so it
/// stays put as the fill shrinks.
/// </summary>
public sealed class InkGradient : Component, IUiMeshEffect
{
    public Color From = Color.White, To = Color.White;
    /// <summary>The rectangle the gradient spans; null spans the quads themselves.</summary>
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
            var c = Color.Lerp(From, To, Math.Clamp((v.Position.X - min) / width, 0, 1));
            triangles[i] = v with { Color = c with { A = c.A * v.Color.A } };
        }
    }
}
