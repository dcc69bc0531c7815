using System.Collections;

namespace HeapHustle.Platform;

/// <summary>Waits for this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the end of the current frame (after drawing).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition holds; checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A wait object of its own kind: the routine resumes once <see cref="KeepWaiting"/> is false.</summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly Component owner;
    internal object? wait;
    internal double resumeAt;
    internal int waitFrame;
    internal List<Routine>? waiters;
    public bool IsDone { get; internal set; }

    internal Routine(Component owner, IEnumerator body) { this.owner = owner; stack.Push(body); }
}

/// <summary>
/// Runs iterator routines. A routine yields null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, a <see cref="CustomWait"/>,
/// another <see cref="Routine"/>, or a nested <see cref="IEnumerator"/> (run in place).
/// </summary>
public sealed class RoutineScheduler
{
    readonly Runtime runtime;
    readonly List<Routine> running = new();
    readonly List<Routine> snapshot = new();

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"[Routine] {owner.GetType().Name} on \"{owner.GameObject.Name}\" is inactive; the routine does not start");
            r.IsDone = true;
            return r;
        }
        running.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        Finish(r);
    }

    internal void StopAll(Component owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (i < running.Count && running[i].owner == owner) Finish(running[i]);
    }

    void Finish(Routine r)
    {
        r.IsDone = true;
        r.stack.Clear();
        running.Remove(r);
        if (r.waiters == null) return;
        var ws = r.waiters;
        r.waiters = null;
        foreach (var w in ws) if (!w.IsDone && w.wait == r) { w.wait = null; Step(w); }
    }

    /// <summary>Advances the routine until its next wait or its end.</summary>
    void Step(Routine r)
    {
        r.wait = null;
        while (!r.IsDone)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of {r.owner.GetType().Name} on \"{r.owner.GameObject.Name}\"");
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Finish(r); return; }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case Routine other:
                    if (other.IsDone) continue;
                    (other.waiters ??= new()).Add(r);
                    r.wait = other;
                    return;
                case WaitForSeconds s:
                    r.wait = s;
                    r.resumeAt = runtime.Time.GameTimeExact + s.Seconds;
                    return;
                default:
                    // null, end of frame, conditions and custom waits are checked by the frame phases.
                    r.wait = y;
                    r.waitFrame = runtime.Time.FrameCount;
                    return;
            }
        }
    }

    /// <summary>Frame phase: routines waiting for the next frame, a time, a condition or a custom wait resume.</summary>
    internal void ResumeFrame()
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        int frame = runtime.Time.FrameCount;
        foreach (var r in snapshot)
        {
            if (r.IsDone) continue;
            bool due = r.wait switch
            {
                null => r.waitFrame < frame,
                WaitForSeconds => runtime.Time.GameTimeExact >= r.resumeAt - 1e-6,
                WaitUntil u => Check(r, u.Condition, true),
                WaitWhile w => Check(r, w.Condition, false),
                CustomWait c => !c.KeepWaiting,
                _ => false,
            };
            if (due) Step(r);
        }
    }

    /// <summary>Frame phase after drawing: routines waiting for the end of the frame resume.</summary>
    internal void ResumeEndOfFrame()
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var r in snapshot)
            if (!r.IsDone && r.wait is WaitForEndOfFrame) Step(r);
    }

    bool Check(Routine r, Func<bool> condition, bool wanted)
    {
        try { return condition() == wanted; }
        catch (Exception e)
        {
            Log.Exception(e, $"wait condition of {r.owner.GetType().Name}");
            return true;
        }
    }
}
