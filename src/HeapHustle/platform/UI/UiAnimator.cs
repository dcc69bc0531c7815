using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>One condition of a transition: a bool parameter equal to a value, or a trigger that is set.</summary>
public readonly record struct UiCondition(string Parameter, bool Value, bool IsTrigger)
{
    public static UiCondition IsTrue(string p) => new(p, true, false);
    public static UiCondition IsFalse(string p) => new(p, false, false);
    public static UiCondition Trigger(string p) => new(p, true, true);
}

/// <summary>
/// A small state machine over authored clips. Bool and trigger parameters drive transitions; entering a state
/// plays its clip, which is advanced with the frame's tweens. When a clip ends, <see cref="OnClipEnd"/> and the
/// play's own callback fire once; a clip cut short by another, or by the object going inactive, reports nothing.
/// Going inactive also returns the machine to its first state with the parameters at their defaults.
/// </summary>
public sealed class UiAnimator : Component
{
    sealed class State
    {
        public required string Name;
        public UiClip? Clip;
        public string? Next;
    }

    sealed record Transition(string? From, string To, UiCondition[] Conditions, bool CanTransitionToSelf);

    readonly Dictionary<string, bool> bools = new();
    readonly Dictionary<string, bool> boolDefaults = new();
    readonly HashSet<string> triggers = new();
    readonly HashSet<string> setTriggers = new();
    readonly Dictionary<string, UiClip> clips = new();
    readonly List<State> states = new();
    readonly List<Transition> transitions = new();
    readonly Dictionary<UiTrack, object?> targets = new();

    State? current;
    UiClip? playing;
    Tween? driver;
    // One tween drives every clip this animator plays, restarted for each, so looping clips allocate nothing.
    Tween? clock;
    Action<float>? clockTick;
    Action? clockDone;
    int clockId;
    float clockLength;
    Action? playCallback;
    float clipTime;
    int playId;

    /// <summary>A clip ended (not interrupted); the argument is its name.</summary>
    public event Action<string>? OnClipEnd;
    /// <summary>A clip passed one of its events: clip name, event name.</summary>
    public event Action<string, string>? OnClipEvent;

    /// <summary>Runs on unscaled time (screens that animate while the game is paused).</summary>
    public bool UnscaledTime { get; set; }

    public string? CurrentState => current?.Name;
    public string? PlayingClip => playing?.Name;
    public bool IsPlaying => playing != null;

    // ---- authoring ----

    public UiAnimator AddBool(string name, bool defaultValue = false)
    {
        bools[name] = defaultValue; boolDefaults[name] = defaultValue;
        return this;
    }

    public UiAnimator AddTrigger(string name) { triggers.Add(name); return this; }

    public UiAnimator AddClip(UiClip clip) { clips[clip.Name] = clip; return this; }

    /// <summary>Adds a state; the first one added is where the machine starts. <paramref name="next"/> follows when its clip ends.</summary>
    public UiAnimator AddState(string name, UiClip? clip = null, string? next = null)
    {
        if (clip != null) AddClip(clip);
        states.Add(new State { Name = name, Clip = clip, Next = next });
        current ??= states[0];
        return this;
    }

    /// <summary>A transition from a state (null: from any state) taken when every condition holds.</summary>
    public UiAnimator AddTransition(string? from, string to, params UiCondition[] conditions) =>
        AddTransition(from, to, false, conditions);

    public UiAnimator AddTransition(string? from, string to, bool canTransitionToSelf, params UiCondition[] conditions)
    {
        transitions.Add(new Transition(from, to, conditions, canTransitionToSelf));
        return this;
    }

    /// <summary>
    /// The usual graph of a screen: bool "Show"; "Hidden" (start) → "Show" plays <paramref name="show"/> and
    /// holds; false plays <paramref name="hide"/> and ends in "Hidden".
    /// </summary>
    public UiAnimator ShowHide(UiClip show, UiClip hide, string parameter = "Show")
    {
        AddBool(parameter);
        AddState("Hidden");
        AddState("Shown", show);
        AddState("Hiding", hide, next: "Hidden");
        AddTransition("Hidden", "Shown", UiCondition.IsTrue(parameter));
        AddTransition("Hiding", "Shown", UiCondition.IsTrue(parameter));
        AddTransition("Shown", "Hiding", UiCondition.IsFalse(parameter));
        return this;
    }

    // ---- parameters ----

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value)
    {
        if (!bools.ContainsKey(name)) { Log.Warning($"[UiAnimator] \"{GameObject.Name}\" has no bool \"{name}\""); return; }
        bools[name] = value;
        Evaluate();
    }

    public void SetTrigger(string name)
    {
        if (!triggers.Contains(name)) { Log.Warning($"[UiAnimator] \"{GameObject.Name}\" has no trigger \"{name}\""); return; }
        setTriggers.Add(name);
        Evaluate();
    }

    public void ResetTrigger(string name) => setTriggers.Remove(name);

    /// <summary>Takes the first transition whose conditions hold: any-state ones first, then the current state's.</summary>
    void Evaluate()
    {
        if (!IsActiveAndEnabled) return;
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var t in transitions)
            {
                if (pass == 0 ? t.From != null : t.From != current?.Name) continue;
                if (!t.CanTransitionToSelf && t.To == current?.Name) continue;
                if (!Holds(t.Conditions)) continue;
                foreach (var c in t.Conditions) if (c.IsTrigger) setTriggers.Remove(c.Parameter);
                Enter(t.To);
                return;
            }
        }
    }

    bool Holds(UiCondition[] conditions)
    {
        foreach (var c in conditions)
        {
            if (c.IsTrigger ? !setTriggers.Contains(c.Parameter) : GetBool(c.Parameter) != c.Value) return false;
        }
        return true;
    }

    void Enter(string name)
    {
        State? state = null;
        foreach (var s in states) if (s.Name == name) { state = s; break; }
        if (state == null) { Log.Warning($"[UiAnimator] \"{GameObject.Name}\" has no state \"{name}\""); return; }
        current = state;
        if (state.Clip != null) Begin(state.Clip, null);
        else Stop();
    }

    // ---- playing ----

    /// <summary>
    /// Plays a clip directly (by name of a clip added here), interrupting the one playing. <paramref name="onEnd"/>
    /// fires once when it ends, not when it is interrupted. The machine moves to the state that uses the clip, if any.
    /// </summary>
    public void Play(string clipName, Action? onEnd = null)
    {
        if (!clips.TryGetValue(clipName, out var clip)) { Log.Warning($"[UiAnimator] \"{GameObject.Name}\" has no clip \"{clipName}\""); return; }
        var state = states.Find(s => s.Clip == clip);
        if (state != null) current = state;
        Begin(clip, onEnd);
    }

    /// <summary>Stops the playing clip where it is; nothing is reported.</summary>
    public void Stop()
    {
        playId++;
        driver?.Kill();
        driver = null;
        playing = null;
        playCallback = null;
    }

    void Begin(UiClip clip, Action? onEnd)
    {
        Stop();
        if (!IsActiveAndEnabled) return;
        clockId = playId;
        playing = clip;
        playCallback = onEnd;
        clipTime = 0;
        Apply(clip, 0, -1);
        clockLength = clip.Length;
        var tweens = GameObject.Runtime.Tweens;
        if (clock == null)
        {
            clockTick = k => Advance(clockId, k * clockLength);
            clockDone = () => Finished(clockId);
            clock = tweens.FromTo(this, 0, 1, clockLength, clockTick).SetEase(Ease.Linear).OnComplete(clockDone);
        }
        else tweens.Restart(clock, clockLength);
        driver = clock.SetUnscaled(UnscaledTime);
    }

    void Advance(int id, float time)
    {
        if (id != playId || playing == null) return;
        if (!IsActiveAndEnabled) { Stop(); return; }
        var clip = playing;
        var before = clipTime;
        clipTime = time;
        Apply(clip, time, before);
    }

    void Finished(int id)
    {
        if (id != playId || playing == null) return;
        var clip = playing;
        if (clip.Loop && clip.Length > 0 && IsActiveAndEnabled)
        {
            Begin(clip, playCallback);
            return;
        }
        var callback = playCallback;
        playing = null;
        playCallback = null;
        driver = null;
        var endedState = current;
        // The follow-up state starts before the callbacks, so a callback that sets a parameter wins.
        if (endedState?.Clip == clip && endedState.Next != null) Enter(endedState.Next);
        try { OnClipEnd?.Invoke(clip.Name); } catch (Exception e) { Log.Exception(e, "clip end"); }
        try { callback?.Invoke(); } catch (Exception e) { Log.Exception(e, "clip end"); }
        Evaluate();
    }

    /// <summary>Sets every track at clip time <paramref name="time"/> and raises events in (<paramref name="before"/>, time].</summary>
    void Apply(UiClip clip, float time, float before)
    {
        foreach (var track in clip.Tracks)
        {
            var target = Target(track);
            if (target == null) continue;
            float k = track.Duration <= 0 ? (time >= track.Delay ? 1 : 0) : Math.Clamp((time - track.Delay) / track.Duration, 0, 1);
            float e = Easing.Evaluate(track.Ease, k);
            var v = track.From + (track.To - track.From) * e;
            switch (track.Property)
            {
                case UiTrackProperty.AnchoredPosition: ((UiRect)target).AnchoredPosition = new Vector2(v.X, v.Y); break;
                case UiTrackProperty.LocalScale: ((Transform)target).LocalScale = v; break;
                case UiTrackProperty.LocalRotation: ((Transform)target).LocalRotation = v.X; break;
                case UiTrackProperty.Alpha: ((UiGroup)target).Alpha = v.X; break;
                case UiTrackProperty.Color:
                    ((UiGraphic)target).Color = new Color(v.X, v.Y, v.Z, track.FromAlpha + (track.ToAlpha - track.FromAlpha) * e);
                    break;
            }
        }
        if (clip.Events.Count == 0 || OnClipEvent == null) return;
        foreach (var ev in clip.Events)
        {
            if (ev.Time > before && ev.Time <= time)
            {
                try { OnClipEvent(clip.Name, ev.Name); } catch (Exception ex) { Log.Exception(ex, "clip event"); }
                if (playing != clip) return; // the event started something else
            }
        }
    }

    object? Target(UiTrack track)
    {
        if (targets.TryGetValue(track, out var t) && (t is not Component c || !c.IsDestroyed)) return t;
        var obj = FindPath(track.Path);
        object? found = null;
        if (obj != null)
        {
            found = track.Property switch
            {
                UiTrackProperty.AnchoredPosition => obj.GetComponent<UiRect>() ?? obj.AddComponent<UiRect>(),
                UiTrackProperty.Alpha => obj.GetComponent<UiGroup>() ?? obj.AddComponent<UiGroup>(),
                UiTrackProperty.Color => obj.GetComponent<UiGraphic>(),
                _ => obj.Transform,
            };
        }
        if (found == null) Log.Warning($"[UiAnimator] \"{GameObject.Name}\": nothing to animate at \"{track.Path}\" ({track.Property})");
        targets[track] = found;
        return found;
    }

    GameObject? FindPath(string path)
    {
        var t = Transform;
        if (string.IsNullOrEmpty(path)) return GameObject;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in t.Children) if (child.GameObject.Name == part) { next = child; break; }
            if (next == null) return null;
            t = next;
        }
        return t.GameObject;
    }

    protected internal override void OnEnable() => Evaluate();

    protected internal override void OnDisable()
    {
        Stop();
        current = states.Count > 0 ? states[0] : null;
        foreach (var (k, v) in boolDefaults) bools[k] = v;
        setTriggers.Clear();
    }
}
