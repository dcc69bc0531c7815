using HeapHustle.Platform;

namespace HeapHustle.Masterdata;

/// <summary>A pen: the colours and material of the strokes drawn with it, and its price.</summary>
public readonly record struct MasterDataPenStruct
{
    public string Key { get; }
    public string StartColorCode { get; }
    public string EndColorCode { get; }
    /// <summary>A single interface colour, or "" when the interface shows the stroke's own colours.</summary>
    public string UIColorCode { get; }
    /// <summary>0 = plain colour; 1 … 8 = a textured line material.</summary>
    public int Material { get; }
    /// <summary>Texture repetitions per world unit of stroke length.</summary>
    public float MaterialScale { get; }
    public int Cost { get; }
    public Color StartColor { get; }
    public Color EndColor { get; }
    public Color StartColorUI { get; }
    public Color EndColorUI { get; }

    public MasterDataPenStruct(string key, string startColorCode, string endColorCode, string uiColorCode,
        int material, float materialScale, int cost)
    {
        Key = key;
        StartColorCode = startColorCode;
        EndColorCode = endColorCode;
        UIColorCode = uiColorCode;
        Material = material;
        MaterialScale = materialScale;
        Cost = cost;
        StartColor = Color.Html(startColorCode);
        EndColor = Color.Html(endColorCode);
        if (uiColorCode != "")
        {
            var ui = Color.Html(uiColorCode);
            StartColorUI = ui;
            EndColorUI = ui;
        }
        else
        {
            StartColorUI = StartColor;
            EndColorUI = EndColor;
        }
    }
}
