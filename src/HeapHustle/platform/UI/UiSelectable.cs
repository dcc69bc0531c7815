namespace HeapHustle.Platform;

/// <summary>Colour multipliers for the four looks of a control.</summary>
public readonly record struct UiColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration = 0.1f)
{
    public static readonly UiColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f, 1),
        new Color(0.78f, 0.78f, 0.78f, 1),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

public enum UiSelectionLook { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of buttons and toggles: interactable flag, the normal/hover/pressed/disabled tint of a target graphic
/// and a small press scale. A control is interactable only when it and every group above it are.
/// </summary>
public abstract class UiSelectable : Component, IUiPointerHandler
{
    bool interactable = true;
    bool down, inside;
    float scale = 1;

    /// <summary>The graphic tinted by the looks; the first graphic on the object when not set.</summary>
    public UiGraphic? TargetGraphic { get; set; }
    public UiColorBlock Colors { get; set; } = UiColorBlock.Default;
    /// <summary>Scale of the control while pressed; 1 turns the effect off.</summary>
    public float PressScale { get; set; } = 0.95f;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) down = false;
        }
    }

    /// <summary>False while the control or any group above it is not interactable.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiGroup { Enabled: true, Interactable: false }) return false;
        }
        return true;
    }

    public bool IsPressed => down && inside && IsInteractable();

    public UiSelectionLook Look =>
        !IsInteractable() ? UiSelectionLook.Disabled
        : down && inside ? UiSelectionLook.Pressed
        : inside ? UiSelectionLook.Highlighted
        : UiSelectionLook.Normal;

    protected internal override void Awake() { TargetGraphic ??= GetComponent<UiGraphic>(); }

    protected internal override void OnEnable() => ApplyLook(instant: true);

    protected internal override void OnDisable()
    {
        down = inside = false;
        ApplyLook(instant: true);
    }

    protected internal override void Update() => ApplyLook(instant: false);

    void ApplyLook(bool instant)
    {
        var c = Colors;
        var look = Look;
        var targetTint = look switch
        {
            UiSelectionLook.Disabled => c.Disabled,
            UiSelectionLook.Pressed => c.Pressed,
            UiSelectionLook.Highlighted => c.Highlighted,
            _ => c.Normal,
        };
        float targetScale = look == UiSelectionLook.Pressed ? PressScale : 1;
        // A linear fade over the block's duration, as a cross-fade does.
        float step = instant || c.FadeDuration <= 0 ? float.MaxValue : GameObject.Runtime.Time.UnscaledDeltaTime / c.FadeDuration;
        if (TargetGraphic is { IsDestroyed: false } g) g.tint = Toward(g.tint, targetTint, step);
        scale = Toward(scale, targetScale, step * MathF.Max(0.0001f, MathF.Abs(1 - PressScale)));
        if (GetComponent<UiRect>() is { } r) r.feedbackScale = scale;
    }

    static float Toward(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;

    static Color Toward(Color from, Color to, float maxStep) =>
        new(Toward(from.R, to.R, maxStep), Toward(from.G, to.G, maxStep), Toward(from.B, to.B, maxStep), Toward(from.A, to.A, maxStep));

    public virtual void OnPointerEnter(UiPointerEvent e) => inside = true;
    public virtual void OnPointerExit(UiPointerEvent e) => inside = false;
    public virtual void OnPointerDown(UiPointerEvent e) { if (IsInteractable()) down = true; }
    public virtual void OnPointerUp(UiPointerEvent e) => down = false;
    public virtual void OnPointerClick(UiPointerEvent e) { }
}
