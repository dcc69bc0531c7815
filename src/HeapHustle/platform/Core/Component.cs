using System.Collections;

namespace HeapHustle.Platform;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls the hooks in a fixed order each frame:
/// physics steps (<see cref="FixedUpdate"/>, then contact and trigger callbacks), <see cref="Update"/>,
/// routines and tweens, drawing, then <see cref="LateFrame"/> and end-of-frame routines.
/// </summary>
public abstract class Component
{
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;

    bool enabled = true;
    internal bool awoken, started, destroyed;
    internal int order;

    /// <summary>A disabled component gets no per-frame, physics-step or end-of-frame hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!value) Runtime.Current.Routines.StopAll(this);
            else if (GameObject.ActiveInHierarchy) Runtime.Current.RequestStart(this);
        }
    }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && GameObject.ActiveInHierarchy;
    public bool IsDestroyed => destroyed;

    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>On creation, once.</summary>
    protected internal virtual void Awake() { }
    /// <summary>When first active, once, before the first <see cref="Update"/>.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame while active.</summary>
    protected internal virtual void Update() { }
    /// <summary>Every physics step while active; delta time is the fixed step here.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>At the end of every frame, after drawing, while active.</summary>
    protected internal virtual void LateFrame() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>A collider entered one of this object's trigger areas, or this object's collider entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider2D other) { }
    /// <summary>Every physics step while a collider stays in a trigger area.</summary>
    protected internal virtual void OnTriggerStay(Collider2D other) { }
    /// <summary>A contact with a solid collider began.</summary>
    protected internal virtual void OnContactBegin(Contact2D contact) { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Starts a routine on this component; it runs up to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Current.Routines.Start(this, body);
    public void StopRoutine(Routine? routine) { if (routine != null) Runtime.Current.Routines.Stop(routine); }
    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);
}
