namespace HeapHustle.Platform;

/// <summary>A set of layers (0 … 31) as bits; converts to and from its int value.</summary>
public readonly record struct LayerMask(int Value)
{
    public const int LayerCount = 32;
    public static readonly LayerMask Everything = new(~0);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>The mask holding exactly the given layers.</summary>
    public static int GetMask(params int[] layers)
    {
        int mask = 0;
        foreach (var layer in layers) mask |= Bit(layer);
        return mask;
    }

    public bool Contains(int layer) => (Value & Bit(layer)) != 0;

    public static int Bit(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 … 31");
        return 1 << layer;
    }

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);
}
