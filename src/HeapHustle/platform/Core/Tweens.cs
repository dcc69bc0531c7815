using System.Numerics;

namespace HeapHustle.Platform;

public enum Ease { Linear, OutSine, OutCubic, InCubic, OutBack, OutQuad }

public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.OutCubic: { var u = 1 - t; return 1 - u * u * u; }
            case Ease.InCubic: return t * t * t;
            case Ease.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                var u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            default: return t;
        }
    }
}

/// <summary>
/// A value animation: from a start to an end over a duration with an easing, after an optional delay.
/// The start is read when the delay has passed, so a tween queued behind another starts from where that one ended.
/// </summary>
public sealed class Tween
{
    internal object? target;
    internal float duration, delay, elapsed;
    internal Ease ease = Ease.OutQuad;
    internal bool started, unscaled;
    internal int restartedInPass = -1;
    internal Action? onStart;
    internal Action<float> apply = null!; // eased 0 … 1
    internal Action? onUpdate, onComplete;
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; internal set; }

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    public Tween SetTarget(object t) { target = t; return this; }
    /// <summary>Runs on unscaled time (for screens that animate while the game is paused).</summary>
    public Tween SetUnscaled(bool value = true) { unscaled = value; return this; }
    public Tween OnUpdate(Action a) { onUpdate += a; return this; }
    public Tween OnComplete(Action a) { onComplete += a; return this; }
    public void Kill() => IsActive = false;

    /// <summary>Jumps to the end, applying the end value and firing the complete callback.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (!started) { started = true; onStart?.Invoke(); }
        Finish();
    }

    internal void Finish()
    {
        IsActive = false;
        IsComplete = true;
        apply(1f);
        Invoke(onUpdate);
        Invoke(onComplete);
    }

    internal void Advance(float dt)
    {
        if (!started)
        {
            if (delay > 0) { delay -= dt; if (delay > 0) return; dt = -delay; delay = 0; }
            started = true;
            onStart?.Invoke();
        }
        elapsed += dt;
        if (duration <= 0 || elapsed >= duration) { Finish(); return; }
        apply(Easing.Evaluate(ease, elapsed / duration));
        Invoke(onUpdate);
    }

    static void Invoke(Action? a)
    {
        if (a == null) return;
        try { a(); } catch (Exception e) { Log.Exception(e, "tween callback"); }
    }
}

/// <summary>Advances every tween once per frame, after the routines.</summary>
public sealed class TweenEngine
{
    readonly List<Tween> tweens = new();
    readonly List<Tween> snapshot = new();

    public int Count => tweens.Count;

    public Tween Float(object? target, Func<float> getter, Action<float> setter, float end, float duration)
    {
        float start = 0;
        var t = new Tween { target = target, duration = duration };
        t.onStart = () => start = getter();
        t.apply = k => setter(start + (end - start) * k);
        tweens.Add(t);
        return t;
    }

    public Tween FromTo(object? target, float from, float to, float duration, Action<float> setter)
    {
        var t = new Tween { target = target, duration = duration };
        t.apply = k => setter(from + (to - from) * k);
        tweens.Add(t);
        return t;
    }

    public Tween Vector(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        Vector3 start = default;
        var t = new Tween { target = target, duration = duration };
        t.onStart = () => start = getter();
        t.apply = k => setter(Vector3.Lerp(start, end, k));
        tweens.Add(t);
        return t;
    }

    public Tween Vector2(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        Vector2 start = default;
        var t = new Tween { target = target, duration = duration };
        t.onStart = () => start = getter();
        t.apply = k => setter(System.Numerics.Vector2.Lerp(start, end, k));
        tweens.Add(t);
        return t;
    }

    /// <summary>Runs a tween of this engine again from its start with the same callbacks, ease and target, over
    /// <paramref name="duration"/>; nothing is allocated once the list has room.</summary>
    public Tween Restart(Tween t, float duration)
    {
        t.duration = duration;
        t.delay = 0;
        t.elapsed = 0;
        t.started = false;
        t.IsComplete = false;
        // Restarted while the engine advances: it waits for the next frame, as a new tween would.
        t.restartedInPass = advancing ? pass : -1;
        if (!t.IsActive)
        {
            t.IsActive = true;
            // A tween killed this frame may still be in the list; it must not advance twice a frame.
            if (!tweens.Contains(t)) tweens.Add(t);
        }
        return t;
    }

    /// <summary>A tween that only waits, then calls back (a delayed call).</summary>
    public Tween Delay(object? target, float seconds, Action callback)
    {
        var t = new Tween { target = target, duration = seconds, ease = Ease.Linear, apply = static _ => { } };
        t.OnComplete(callback);
        tweens.Add(t);
        return t;
    }

    /// <summary>Jumps every tween of the target to its end.</summary>
    public int CompleteTarget(object target)
    {
        int n = 0;
        foreach (var t in tweens.ToArray())
            if (t.IsActive && Equals(t.target, target)) { t.Complete(); n++; }
        return n;
    }

    public int KillTarget(object target)
    {
        int n = 0;
        foreach (var t in tweens)
            if (t.IsActive && t.target != null && Equals(t.target, target)) { t.IsActive = false; n++; }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in tweens) if (t.IsActive && Equals(t.target, target)) return true;
        return false;
    }

    int pass;
    bool advancing;

    internal void Advance(float scaled, float unscaled)
    {
        pass++;
        snapshot.Clear();
        snapshot.AddRange(tweens);
        advancing = true;
        try
        {
            foreach (var t in snapshot)
                if (t.IsActive && t.restartedInPass != pass) t.Advance(t.unscaled ? unscaled : scaled);
        }
        finally { advancing = false; }
        tweens.RemoveAll(static t => !t.IsActive);
    }
}
