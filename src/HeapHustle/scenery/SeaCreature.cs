using System.Numerics;
using HeapHustle.Foundation;
using HeapHustle.Platform;

namespace HeapHustle.Scenery;

/// <summary>What the dolphin and the whale share: a resting place under the sea and a splash when they fall back.</summary>
public abstract class SeaCreature : Component
{
    protected Vector3 defaultPos;
    protected bool isJumping;
    bool hasDefaults;

    /// <summary>Called with (surface node, velocity) when the creature falls back into the sea.</summary>
    public Action<int, float>? onEnteredWater;

    /// <summary>
    /// The surface node the creature splashes when it falls back: the one under its resting place, so the spray
    /// rises where it dives in.
    /// </summary>
    public int waterNode = 3;

    /// <summary>The water sets its splash here.</summary>
    public Action<int, float>? onWaterEntry
    {
        get => onEnteredWater;
        set => onEnteredWater = value;
    }

    public bool IsJumping => isJumping;
    public Vector3 DefaultPos => defaultPos;

    protected internal override void Start() => EnsureDefaults();

    /// <summary>Takes the start values once, when first active (or at the first jump, if that comes sooner).</summary>
    protected void EnsureDefaults()
    {
        if (hasDefaults) return;
        hasDefaults = true;
        defaultPos = Transform.LocalPosition;
        TakeDefaults();
    }

    protected virtual void TakeDefaults() { }

    /// <summary>Replaces the water-entry listener.</summary>
    public void AddEnteredWaterListener(Action<int, float>? callback) => onEnteredWater = callback;

    public abstract void Jump();

    protected void SetLocalY(float y)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    protected void EnteredWater(float velocity)
    {
        isJumping = false;
        ExDelegate.Call(onEnteredWater, waterNode, velocity);
    }
}
