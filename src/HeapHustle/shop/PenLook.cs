using HeapHustle.Masterdata;
using HeapHustle.Platform;
using HeapHustle.Scenery;

namespace HeapHustle.Shop;

/// <summary>How a pen's picture is drawn in the shop: its material's thumbnail, in one tint or a two-colour gradient.</summary>
public static class PenLook
{
    /// <summary>Colours closer than this (summed squared channel differences) count as one colour.</summary>
    public const float SameColorEpsilon = 1e-10f;

    public static bool SameColor(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < SameColorEpsilon;
    }

    /// <summary>A plain pen whose stroke runs between two colours shows that gradient; every other pen a solid tint.</summary>
    public static bool UsesGradient(in MasterDataPenStruct pen) => pen.Material <= 0 && !SameColor(pen.StartColor, pen.EndColor);

    public static IUiSprite? Thumbnail(int material) =>
        TextureManager.HasInstance ? TextureManager.Instance.GetPenThumb(material) : null;

    /// <summary>Puts pen <paramref name="pen"/>'s picture on <paramref name="thumb"/> and its gradient effect.</summary>
    public static void Apply(in MasterDataPenStruct pen, UiImage? thumb, GradientImage? gradient)
    {
        if (thumb != null) thumb.Sprite = Thumbnail(pen.Material);
        if (UsesGradient(pen))
        {
            if (gradient != null)
            {
                gradient.Enabled = true;
                gradient.SetGradient(pen.StartColor, pen.EndColor);
            }
            if (thumb != null) thumb.Color = Color.White;
            return;
        }
        if (gradient != null) gradient.Enabled = false;
        if (thumb != null) thumb.Color = pen.StartColor;
    }
}
