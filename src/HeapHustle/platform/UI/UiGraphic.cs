using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>Something a touch can land on. Graphics are; so is a scroll view's own area.</summary>
public interface IUiRaycastTarget
{
    bool RaycastTarget { get; }
}

/// <summary>Base of the drawn widgets: a colour, a raycast flag and the feedback tint of a button on the same object.</summary>
public abstract class UiGraphic : Component, IUiRaycastTarget
{
    UiRect? rect;
    /// <summary>Multiplied onto the colour by a selectable's normal/hover/pressed/disabled look.</summary>
    internal Color tint = Color.White;

    public virtual Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle on the same object (added when missing).</summary>
    public UiRect Rect => rect is { IsDestroyed: false } ? rect : rect = GetComponent<UiRect>() ?? AddComponent<UiRect>();

    /// <summary>The colour as drawn before group alpha: own colour times the selectable tint.</summary>
    public Color DrawColor => Color * tint;

    protected internal override void Awake() { _ = Rect; }

    /// <summary>Draws the widget; <paramref name="ctx"/> carries its laid-out rectangle.</summary>
    protected internal abstract void Draw(IUiPainter painter, in UiDrawContext ctx);

    /// <summary>Applies every enabled mesh effect on this object to <paramref name="triangles"/>; false when there is none.</summary>
    protected bool ApplyMeshEffects(List<UiVertex> triangles, bool onlyCheck)
    {
        bool any = false;
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IUiMeshEffect fx || !comps[i].Enabled || comps[i].IsDestroyed) continue;
            any = true;
            if (onlyCheck) return true;
            fx.ModifyMesh(triangles);
        }
        return any;
    }

    protected bool HasMeshEffect => ApplyMeshEffects(null!, true);
}
