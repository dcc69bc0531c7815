namespace HeapHustle.Platform;

/// <summary>Sorting layers of the drawables, back to front. Within a layer, SortingOrder and then creation decide.</summary>
public static class SortingLayers
{
    public const int Background = -100;
    public const int Sea = -50;
    public const int Default = 0;
    public const int Field = 10;
    public const int Effects = 20;
    public const int Foreground = 50;
    /// <summary>Screen-space canvases draw above every world layer.</summary>
    public const int Overlay = 100;
}
