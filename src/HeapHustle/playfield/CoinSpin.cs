using HeapHustle.Platform;

namespace HeapHustle.PlayField;

/// <summary>The coin's idle spin (its width breathing like a turning disc) and the quick "Flip" trigger.</summary>
public sealed class CoinSpin : Component
{
    public float period = 2.4f;
    float phase;
    float flipLeft;

    protected internal override void Start() => phase = GameRandom.Range(0f, period);

    public void SetTrigger(string name)
    {
        if (name == "Flip") flipLeft = 0.5f;
    }

    protected internal override void Update()
    {
        var dt = Runtime.Current.Time.DeltaTime;
        float speed = 1;
        if (flipLeft > 0) { flipLeft -= dt; speed = 4; }
        phase += dt * speed;
        var k = MathF.Cos(phase / period * MathF.Tau);
        var s = Transform.LocalScale;
        // Never quite edge-on, so the coin stays readable.
        Transform.LocalScale = s with { X = MathF.CopySign(MathF.Max(MathF.Abs(k), 0.15f), k) };
    }
}
