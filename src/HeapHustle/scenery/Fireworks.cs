using HeapHustle.Platform;

namespace HeapHustle.Scenery;

/// <summary>Fireworks over a cleared tower.</summary>
public static class Fireworks
{
    public static bool Playing { get; private set; }
    public static float Height { get; private set; }

    public static void Play(float height) { Playing = true; Height = height; }
    public static void Stop() => Playing = false;
}
