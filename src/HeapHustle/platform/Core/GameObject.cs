using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>A scene object: name, tag, layer, active flag, transform and components.</summary>
public sealed class GameObject
{
    public string Name;
    public string Tag = "Untagged";
    /// <summary>Physics and drawing layer, 0 … 31.</summary>
    public int Layer;
    public Transform Transform { get; }
    internal readonly List<Component> components = new();
    readonly Runtime runtime;
    bool activeSelf = true;
    bool activeInHierarchy;
    internal bool destroyed, persistent;
    internal int id;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        runtime = Runtime.Current;
        Name = name;
        Transform = new Transform(this);
        runtime.Register(this);
        if (parent != null) Transform.SetParent(parent, false);
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    public Runtime Runtime => runtime;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;
    /// <summary>False from the moment the object was destroyed.</summary>
    public bool IsAlive => !destroyed;
    public bool IsPersistent => persistent;
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        if (destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object \"{Name}\"");
        var c = new T { GameObject = this };
        components.Add(c);
        runtime.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if ((includeInactive || ActiveInHierarchy) && GetComponent<T>() is { } own) return own;
        foreach (var child in Transform.children)
            if (child.GameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var child in Transform.children) child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    bool ComputeActiveInHierarchy() =>
        activeSelf && (Transform.Parent == null || Transform.Parent.GameObject.activeInHierarchy);

    void RefreshActive()
    {
        var now = ComputeActiveInHierarchy();
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            runtime.OnActiveChanged(this, now);
        }
        // By index: a hook may re-parent a child, and a copy of the list would cost an allocation per switch.
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActive();
    }

    /// <summary>Keeps this object (and its children) across scene loads.</summary>
    public void DontDestroyOnLoad() => persistent = true;

    /// <summary>Destroys the object and its children now, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(GameObject? obj, float delay = 0)
    {
        if (obj == null || obj.destroyed) return;
        if (delay > 0) obj.runtime.DestroyLater(obj, delay);
        else obj.runtime.DestroyNow(obj);
    }

    /// <summary>Removes one component now.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed) return;
        component.GameObject.runtime.DestroyComponent(component);
    }

    /// <summary>Creates an object from a template at a position and rotation, optionally under a parent.</summary>
    public static T Instantiate<T>(Template<T> template, Vector3 position, float rotation = 0, Transform? parent = null) where T : Component =>
        Runtime.Current.Instantiate(template, position, rotation, parent);

    public override string ToString() => $"GameObject({Name})";
}

public static class GameObjectExtensions
{
    /// <summary>True when the reference is set and not destroyed.</summary>
    public static bool Alive(this GameObject? obj) => obj != null && obj.IsAlive;
    public static bool Alive(this Component? c) => c != null && !c.IsDestroyed && c.GameObject.IsAlive;
}
