using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Scenery;

/// <summary>A far-off gull gliding in a slow loop and flapping now and then; pure decoration.</summary>
public sealed class GullFlight : Component
{
    public float radius = 0.25f;
    public float speed = 0.6f;
    public float phase;
    Vector3 home;
    float baseScaleY = 1;

    protected internal override void Start()
    {
        home = Transform.LocalPosition;
        baseScaleY = Transform.LocalScale.Y;
    }

    protected internal override void Update()
    {
        var t = Runtime.Current.Time.GameTime * speed + phase;
        Transform.LocalPosition = home + new Vector3(MathF.Cos(t) * radius, MathF.Sin(2 * t) * radius * 0.4f, 0);
        // Wing beats come in short bursts between long glides.
        var beat = MathF.Max(0, MathF.Sin(t * 3));
        var flap = 1 - 0.45f * beat * MathF.Abs(MathF.Sin(t * 18));
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X, baseScaleY * flap, s.Z);
    }
}
