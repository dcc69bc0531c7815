namespace HeapHustle.Platform;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies everything below, and it can switch off interaction
/// or let touches pass through.
/// </summary>
public sealed class UiGroup : Component
{
    float alpha = 1;
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0, 1); }
    /// <summary>False makes every button and toggle below non-interactable.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>False lets touches fall through everything below to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>
    /// True while an opaque window in front hides this subtree wholly: it is not drawn but for its panels' shadows
    /// (which may reach past the window). Touches and animations carry on as before.
    /// </summary>
    public Func<bool>? Covered { get; set; }
}

/// <summary>Clips the children's drawing and touches to this rectangle (a scroll view's viewport).</summary>
public sealed class UiMask : Component
{
}
