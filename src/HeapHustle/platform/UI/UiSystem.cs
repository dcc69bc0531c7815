using System.Numerics;
using System.Runtime.CompilerServices;

namespace HeapHustle.Platform;

/// <summary>
/// The UI state of one runtime: its canvases in sorting order, the pointer router and the safe area.
/// Kept beside the runtime rather than in a static, so every new runtime starts clean.
/// </summary>
public sealed class UiSystem
{
    static readonly ConditionalWeakTable<Runtime, UiSystem> systems = new();

    public Runtime Runtime { get; }
    public UiInput Input { get; }
    public UiFocus Focus { get; }
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    bool sortDirty;
    int registrations;
    UiRectF? safeArea;

    UiSystem(Runtime runtime)
    {
        Runtime = runtime;
        Input = new UiInput(this);
        Focus = new UiFocus(this);
        runtime.BeforeUpdate += static r =>
        {
            var ui = For(r);
            ui.Input.Route();
            ui.Focus.Route();
        };
    }

    public static UiSystem For(Runtime runtime) => systems.GetValue(runtime, static r => new UiSystem(r));

    /// <summary>The UI of the current runtime, or null when no runtime is running.</summary>
    public static UiSystem? Current => Runtime.HasCurrent ? For(Runtime.Current) : null;

    /// <summary>
    /// The part of the screen not covered by notches or system bars, in pixels with the origin at the
    /// bottom-left (as phones report it). Defaults to the whole screen.
    /// </summary>
    public UiRectF SafeArea
    {
        get => safeArea ?? new UiRectF(0, 0, Runtime.ScreenSize.X, Runtime.ScreenSize.Y);
        set => safeArea = value;
    }

    /// <summary>Goes back to following the whole screen.</summary>
    public void ResetSafeArea() => safeArea = null;

    public Vector2 ScreenSize => Runtime.ScreenSize;

    internal void Register(Canvas c)
    {
        c.registration = registrations++;
        canvases.Add(c);
        sortDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
        sortDirty = true;
    }

    internal void MarkSortDirty() => sortDirty = true;

    /// <summary>Every registered canvas, lowest sorting order first (ties: creation order).</summary>
    internal List<Canvas> SortedCanvases
    {
        get
        {
            if (sortDirty)
            {
                sortDirty = false;
                sorted.Clear();
                sorted.AddRange(canvases);
                // Insertion sort: stable, no allocation, the list is short.
                for (int i = 1; i < sorted.Count; i++)
                {
                    var c = sorted[i];
                    int j = i - 1;
                    while (j >= 0 && Compare(sorted[j], c) > 0) { sorted[j + 1] = sorted[j]; j--; }
                    sorted[j + 1] = c;
                }
            }
            return sorted;
        }
    }

    static int Compare(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.registration.CompareTo(b.registration);
}
