namespace HeapHustle;

/// <summary>The scene's physics and drawing layers.</summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>The island, the drops and the strokes share one layer, so a body lands on any of them.</summary>
    public const int GameMain = 8;
    public const int Water = 9;
    public const int Coin = 10;
    public const int Zones = 11;
}
