using HeapHustle.Platform;

namespace HeapHustle.Scenery;

/// <summary>Makes a star pulse softly in brightness and size, each at its own pace.</summary>
public sealed class StarTwinkle : Component
{
    public SpriteRenderer sprite = null!;
    /// <summary>Brightness at the top of a pulse: stars low in the sky stay faint.</summary>
    public float brightness = 1;
    public float speed = 2;
    public float phase;
    float baseScale = 1;

    protected internal override void Start() => baseScale = Transform.LocalScale.X;

    protected internal override void Update()
    {
        var t = Runtime.Current.Time.UnscaledTime * speed + phase;
        var pulse = 0.5f + 0.5f * MathF.Sin(t);
        sprite.Color = sprite.Color.WithAlpha(brightness * (0.35f + 0.65f * pulse));
        var s = baseScale * (0.8f + 0.2f * pulse);
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1);
    }
}
