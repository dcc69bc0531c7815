using System.Buffers;

namespace HeapHustle.Platform;

/// <summary>
/// A multicast listener list. Invoking works on a snapshot, so listeners may add or remove listeners; a listener
/// that throws is logged and the others still run. Invoking allocates nothing.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();

    public int Count => listeners.Count;
    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        int n = listeners.Count;
        if (n == 0) return;
        var snap = ArrayPool<Action>.Shared.Rent(n);
        listeners.CopyTo(snap);
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { snap[i](); } catch (Exception e) { Log.Exception(e, "ui listener"); }
            }
        }
        finally { Array.Clear(snap, 0, n); ArrayPool<Action>.Shared.Return(snap); }
    }
}

/// <summary>A multicast listener list with one argument; see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public int Count => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        int n = listeners.Count;
        if (n == 0) return;
        var snap = ArrayPool<Action<T>>.Shared.Rent(n);
        listeners.CopyTo(snap);
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { snap[i](value); } catch (Exception e) { Log.Exception(e, "ui listener"); }
            }
        }
        finally { Array.Clear(snap, 0, n); ArrayPool<Action<T>>.Shared.Return(snap); }
    }
}
