using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// The frame loop and the registry of scene objects. One runtime is current at a time; the hosts
/// (window, headless) and the tests create it and call <see cref="Frame"/>.
/// </summary>
public sealed partial class Runtime
{
    [ThreadStatic] static Runtime? current;
    public static Runtime Current => current ?? throw new InvalidOperationException("no runtime is running");
    public static bool HasCurrent => current != null;

    public readonly TimeState Time = new();
    public readonly InputState Input = new();
    public readonly RoutineScheduler Routines;
    public readonly TweenEngine Tweens = new();
    public readonly PhysicsWorld Physics;
    /// <summary>What the recent frames cost (allocation, collections, time).</summary>
    public readonly FrameStats Stats = new();
    /// <summary>Size of the screen in pixels; the game area the camera maps onto.</summary>
    public Vector2 ScreenSize = new(720, 1280);

    readonly List<GameObject> objects = new();
    readonly List<Component> components = new();
    readonly List<Component> toStart = new();
    readonly List<(GameObject obj, double at)> delayedDestroys = new();
    readonly List<GameObject> constructing = new();
    int constructionDepth;
    int nextId;
    bool componentsDirty;

    /// <summary>Lets a built-in player replace what the host read (demos, soak runs).</summary>
    public Func<InputSample, InputSample>? InputFilter;

    /// <summary>
    /// Sees (and may replace) the input the game gets this frame, after <see cref="InputFilter"/>, before anything
    /// acts on it: run recording and replay. Answers that change a run are applied here too, at the same point of
    /// the frame whether recorded or replayed.
    /// </summary>
    public Func<InputSample, InputSample>? RunInput;

    /// <summary>Skips the drawing step of the next frames (a replay shown at a multiple of its speed).</summary>
    public bool SkipDraw;

    /// <summary>Called once per frame after the per-frame hooks and routines: the drawing step.</summary>
    public Action<Runtime>? Draw;

    /// <summary>
    /// While set, a frame reads input, routes it to the UI, runs <see cref="PausedUpdate"/> and draws, and
    /// nothing else: no physics, per-frame hooks, routines, tweens or game time.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Called in each paused frame after the UI input (what may resume).</summary>
    public Action<Runtime>? PausedUpdate;

    /// <summary>Called once per frame after the physics steps, before the per-frame hooks: UI input routing.</summary>
    internal Action<Runtime>? BeforeUpdate;

    public Runtime()
    {
        current = this;
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
    }

    /// <summary>Makes this runtime the current one (tests that keep two).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>This thread stops seeing this runtime as current (a worker that built it hands it over).</summary>
    internal void LeaveThread()
    {
        if (current == this) current = null;
    }

    /// <summary>Ends this runtime: every object is destroyed and it stops being current.</summary>
    public void Shutdown()
    {
        foreach (var o in objects.ToArray()) if (o.Transform.Parent == null) DestroyNow(o);
        Sweep();
        if (current == this) current = null;
    }

    public IReadOnlyList<GameObject> Objects => objects;

    internal void Register(GameObject obj)
    {
        obj.id = nextId++;
        objects.Add(obj);
        if (constructionDepth > 0) constructing.Add(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        c.order = components.Count;
        components.Add(c);
        Physics.OnComponentAdded(c);
        if (constructionDepth > 0 && constructing.Contains(c.GameObject)) return;
        Awaken(c);
        if (c.GameObject.ActiveInHierarchy) RequestStart(c);
    }

    void Awaken(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        Guard(c, Hook.Awake);
    }

    internal void RequestStart(Component c)
    {
        if (!c.started && !toStart.Contains(c)) toStart.Add(c);
        else if (c.started && !c.destroyed) Guard(c, Hook.OnEnable);
    }

    /// <summary>Runs first-active hooks that are due; called before per-frame hooks and after construction.</summary>
    void RunStarts()
    {
        for (int i = 0; i < toStart.Count; i++)
        {
            var c = toStart[i];
            if (c.started || c.destroyed || !c.IsActiveAndEnabled) continue;
            c.started = true;
            Guard(c, Hook.OnEnable);
            Guard(c, Hook.Start);
        }
        toStart.RemoveAll(c => c.started || c.destroyed);
    }

    /// <summary>Objects created inside the scope get their creation hooks when the outermost scope ends.</summary>
    public void BeginConstruction() => constructionDepth++;

    public void EndConstruction()
    {
        if (--constructionDepth > 0) return;
        var built = constructing.ToArray();
        constructing.Clear();
        var pending = new List<Component>();
        foreach (var o in built) pending.AddRange(o.components);
        foreach (var c in pending) Awaken(c);
        foreach (var c in pending) if (c.GameObject.ActiveInHierarchy && c.Enabled) RequestStart(c);
        RunStarts();
    }

    internal T Instantiate<T>(Template<T> template, Vector3 position, float rotation, Transform? parent) where T : Component
    {
        BeginConstruction();
        T result;
        try
        {
            result = template.Build();
            var t = result.Transform;
            if (parent != null) t.SetParent(parent, false);
            t.Position = position;
            t.Rotation = rotation;
            Physics.SyncFromTransform(result.GameObject);
        }
        finally { EndConstruction(); }
        return result;
    }

    internal void OnActiveChanged(GameObject obj, bool active)
    {
        foreach (var c in obj.components)
        {
            if (c.destroyed) continue;
            if (active) { if (c.Enabled && c.awoken) RequestStart(c); }
            else
            {
                Routines.StopAll(c);
                if (c.started) Guard(c, Hook.OnDisable);
            }
        }
        Physics.OnActiveChanged(obj, active);
    }

    internal void DestroyLater(GameObject obj, float delay) => delayedDestroys.Add((obj, Time.GameTimeExact + delay));

    internal void DestroyNow(GameObject obj)
    {
        if (obj.destroyed) return;
        foreach (var child in obj.Transform.children.ToArray()) DestroyNow(child.GameObject);
        obj.destroyed = true;
        foreach (var c in obj.components) DestroyComponentCore(c);
        componentsDirty = true;
    }

    internal void DestroyComponent(Component c)
    {
        DestroyComponentCore(c);
        c.GameObject.components.Remove(c);
        componentsDirty = true;
    }

    void DestroyComponentCore(Component c)
    {
        if (c.destroyed) return;
        Routines.StopAll(c);
        if (c.started && c.GameObject.ActiveInHierarchy) Guard(c, Hook.OnDisable);
        c.destroyed = true;
        Tweens.KillTarget(c);
        Physics.OnComponentDestroyed(c);
        if (c.awoken) Guard(c, Hook.OnDestroy);
    }

    /// <summary>Removes destroyed objects from the registry; a destroyed object is already gone to every query.</summary>
    void Sweep()
    {
        if (!componentsDirty) return;
        componentsDirty = false;
        components.RemoveAll(c => c.destroyed);
        for (int i = 0; i < components.Count; i++) components[i].order = i;
        foreach (var o in objects) if (o.destroyed) o.Transform.Parent?.children.Remove(o.Transform);
        objects.RemoveAll(o => o.destroyed);
    }

    // ---- finding ----

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>The live, active components of a type in creation order, without a list (per-frame queries).</summary>
    public ComponentsOf<T> EachObjectOfType<T>() where T : class => new(components);

    public GameObject? Find(string name, bool includeInactive = false)
    {
        foreach (var o in objects)
            if (!o.destroyed && o.Name == name && (includeInactive || o.ActiveInHierarchy)) return o;
        return null;
    }

    public List<GameObject> FindWithTag(string tag, bool includeInactive = false)
    {
        var list = new List<GameObject>();
        foreach (var o in objects)
            if (!o.destroyed && o.Tag == tag && (includeInactive || o.ActiveInHierarchy)) list.Add(o);
        return list;
    }

    /// <summary>Counts live objects with a tag without allocating.</summary>
    public int CountWithTag(string tag)
    {
        int n = 0;
        foreach (var o in objects) if (!o.destroyed && o.Tag == tag) n++;
        return n;
    }

    /// <summary>Destroys every object that is not kept across scene loads, as a scene load does.</summary>
    public void UnloadScene()
    {
        foreach (var o in objects.ToArray())
            if (!o.destroyed && o.Transform.Parent == null && !o.persistent) DestroyNow(o);
        Sweep();
    }

    enum Hook { Awake, OnEnable, Start, OnDisable, OnDestroy }

    /// <summary>Runs one lifecycle hook; an exception is logged and the frame goes on. No delegate is made, so
    /// switching objects on and off costs no allocation.</summary>
    static void Guard(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                default: c.OnDestroy(); break;
            }
        }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{hook} on \"{c.GameObject.Name}\""); }
    }

    // ---- the frame ----

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds: input, physics steps, per-frame hooks,
    /// routines and tweens, drawing, end-of-frame routines and removal of destroyed objects.
    /// </summary>
    public void Frame(float unscaledDelta, InputSample input)
    {
        current = this;
        Stats.BeginFrame();
        if (Paused) { PausedFrame(unscaledDelta, input); Stats.EndFrame(); return; }
        Time.BeginFrame(unscaledDelta);
        AudioDevice.Current.AdvanceFrame(unscaledDelta);
        input = FilterInput(input);
        if (RunInput != null) input = RunInput(input);
        Input.Apply(input);

        // Physics in fixed steps of scaled time.
        int steps = Time.ConsumeFixedSteps();
        for (int s = 0; s < steps; s++)
        {
            Time.inFixedStep = true;
            ForEachActive(static c => c.FixedUpdate(), "FixedUpdate", HookFlags.FixedUpdate);
            Physics.Step(TimeState.FixedDeltaTime);
            Time.inFixedStep = false;
        }

        RunStarts();
        if (Stats.FramesDrawn == 0) StartupTrace.Mark("first frame: started");
        if (BeforeUpdate != null)
        {
            try { BeforeUpdate(this); } catch (Exception e) { Log.Exception(e, "ui input"); }
        }
        ForEachActive(static c => c.Update(), "Update", HookFlags.Update);

        Routines.ResumeFrame();
        Tweens.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
        if (Stats.FramesDrawn == 0) StartupTrace.Mark("first frame: updated");

        if (Draw != null && !SkipDraw)
        {
            try { Draw(this); } catch (Exception e) { Log.Exception(e, "draw"); }
        }

        ForEachActive(static c => c.LateFrame(), "LateFrame", HookFlags.LateFrame);
        Routines.ResumeEndOfFrame();

        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].at <= Time.GameTimeExact)
            {
                var o = delayedDestroys[i].obj;
                delayedDestroys.RemoveAt(i);
                DestroyNow(o);
            }
        }
        Sweep();
        Time.EndFrame();
        Stats.EndFrame();
    }

    // The filter runs game code (the built-in player presses buttons); like every hook, a fault there is logged
    // and the frame goes on with the host's input, instead of ending the process.
    InputSample FilterInput(InputSample input)
    {
        if (InputFilter == null) return input;
        try { return InputFilter(input); }
        catch (Exception e) { Log.Exception(e, "input filter"); return input; }
    }

    void PausedFrame(float unscaledDelta, InputSample input)
    {
        Time.BeginPausedFrame(unscaledDelta);
        input = FilterInput(input);
        // The run's input hook sees paused frames too: a recording counts them and applies a posted resume.
        if (RunInput != null) input = RunInput(input);
        Input.Apply(input);
        if (BeforeUpdate != null)
        {
            try { BeforeUpdate(this); } catch (Exception e) { Log.Exception(e, "ui input"); }
        }
        if (PausedUpdate != null)
        {
            try { PausedUpdate(this); } catch (Exception e) { Log.Exception(e, "paused frame"); }
        }
        if (Draw != null)
        {
            try { Draw(this); } catch (Exception e) { Log.Exception(e, "draw"); }
        }
        Sweep();
        Time.EndFrame();
    }

    void ForEachActive(Action<Component> hook, string name, HookFlags flag)
    {
        // Components added during the loop wait for the next pass; their Start runs first.
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (!c.started || c.destroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            if ((HookTable.For(c.GetType()) & flag) == 0) continue;
            try { hook(c); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{name} on \"{c.GameObject.Name}\""); }
        }
    }

    /// <summary>Components in creation order, for dispatching physics callbacks.</summary>
    internal IReadOnlyList<Component> AllComponents => components;
}
