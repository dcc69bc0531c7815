namespace HeapHustle.Scene;

/// <summary>The play field's placement values, in world units.</summary>
public static class StageLayout
{
    /// <summary>Half the visible height at the start of a run.</summary>
    public const float CameraSize = 6.2f;
    /// <summary>Height of the island's flat top: the ground of every run.</summary>
    public const float Ground = -2.6f;
    /// <summary>The goal height; reaching it clears the run.</summary>
    public const float Goal = 50f;
    public const float SeaLevel = -3.6f;
    public const float WaterWidth = 24f;
    public const float WaterDepth = 6f;
    /// <summary>Radius of the pen tip and the least spacing of two stroke points.</summary>
    public const float PenSize = 0.12f;
    public const float StrokeWidth = 0.24f;
}
