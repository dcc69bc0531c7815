namespace HeapHustle.Shop;

/// <summary>The device vibrator; a desktop has none, so calls are accepted and do nothing.</summary>
public static class Vibration
{
    public static bool Initialized { get; private set; }
    public static void Init() => Initialized = true;
    public static void Play(long milliseconds) { }
}
