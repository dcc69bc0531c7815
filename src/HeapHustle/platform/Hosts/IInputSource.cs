namespace HeapHustle.Platform;

/// <summary>Where a host gets each frame's touch and back key from.</summary>
public interface IInputSource
{
    /// <summary>The input of frame <paramref name="frame"/> (0 = the first frame).</summary>
    InputSample Sample(int frame);
}
