namespace HeapHustle.Platform;

/// <summary>
/// A back end that can run a frame's draw as a pass that draws nothing and only gathers the art it would need,
/// rasterising it on workers meanwhile; the next pass draws with those rasters instead of making them one by one.
/// </summary>
internal interface IGatheringBackend
{
    /// <summary>Until <see cref="EndGathering"/>, draws touch nothing on screen and start the rasters they need.</summary>
    void BeginGathering();

    /// <summary>Waits for the rasters started and keeps them for the draws that follow; the number made.</summary>
    int EndGathering();
}
