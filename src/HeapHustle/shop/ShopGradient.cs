/*
 * Holds colour and alpha keys as two independent, time-sorted lists. Evaluate looks up each at the
 * same time, finds the neighbouring keys and blends between them; times outside the keys take the
 * nearest end key.
 */
using HeapHustle.Platform;

namespace HeapHustle.Shop;

/// <summary>A colour gradient: colour keys and alpha keys over 0 … 1, blended linearly between keys.</summary>
public sealed class ShopGradient
{
    public readonly record struct ColorKey(Color Color, float Time);
    public readonly record struct AlphaKey(float Alpha, float Time);

    public ColorKey[] ColorKeys { get; }
    public AlphaKey[] AlphaKeys { get; }

    /// <summary>White and fully opaque from end to end.</summary>
    public ShopGradient() : this(new[] { new ColorKey(Color.White, 0), new ColorKey(Color.White, 1) }) { }

    public ShopGradient(ColorKey[] colorKeys, AlphaKey[]? alphaKeys = null)
    {
        // Sorting makes a new array, which the lookups rely on being in time order. Keys with
        // equal times keep their given order and form a hard step: at that exact time the first
        // one counts, just after it the last.
        ColorKeys = colorKeys.OrderBy(k => k.Time).ToArray();
        AlphaKeys = (alphaKeys ?? new[] { new AlphaKey(1, 0), new AlphaKey(1, 1) }).OrderBy(k => k.Time).ToArray();
    }

    public static ShopGradient TwoColors(Color start, Color end) =>
        new(new[] { new ColorKey(start, 0), new ColorKey(end, 1) });

    public Color Evaluate(float t)
    {
        var rgb = EvaluateColor(t);
        // Alpha comes from the alpha keys, replacing any alpha in the colour keys, so a TwoColors
        // gradient is opaque.
        return rgb with { A = EvaluateAlpha(t) };
    }

    Color EvaluateColor(float t)
    {
        if (ColorKeys.Length == 0) return Color.White;
        if (t <= ColorKeys[0].Time) return ColorKeys[0].Color;
        for (int i = 1; i < ColorKeys.Length; i++)
        {
            var b = ColorKeys[i];
            if (t > b.Time) continue;
            var a = ColorKeys[i - 1];
            float span = b.Time - a.Time;
            return span <= 0 ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
        }
        return ColorKeys[^1].Color;
    }

    float EvaluateAlpha(float t)
    {
        if (AlphaKeys.Length == 0) return 1;
        if (t <= AlphaKeys[0].Time) return AlphaKeys[0].Alpha;
        for (int i = 1; i < AlphaKeys.Length; i++)
        {
            var b = AlphaKeys[i];
            if (t > b.Time) continue;
            var a = AlphaKeys[i - 1];
            float span = b.Time - a.Time;
            // For example, alpha 1 at 0 and 0 at 1 give 0.75 at t = 0.25.
            return span <= 0 ? b.Alpha : a.Alpha + (b.Alpha - a.Alpha) * (t - a.Time) / span;
        }
        return AlphaKeys[^1].Alpha;
    }
}
