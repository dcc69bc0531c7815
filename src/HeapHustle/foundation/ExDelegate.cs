/*
 * Wraps delegate calls so that a null callback does nothing or, for functions, yields the given
 * fallback. Exceptions from a callback reach the caller.
 */
namespace HeapHustle.Foundation;

/// <summary>Fires stored callbacks without null checks at every call site; an unset callback is skipped.</summary>
public static class ExDelegate
{
    /// <summary>
    /// Arguments to these overloads are evaluated by the caller even when the callback is null.
    /// </summary>
    public static void Call(Action? callback) => callback?.Invoke();
    public static void Call<T>(Action<T>? callback, T arg) => callback?.Invoke(arg);
    public static void Call<T1, T2>(Action<T1, T2>? callback, T1 arg1, T2 arg2) => callback?.Invoke(arg1, arg2);
    public static void Call<T1, T2, T3>(Action<T1, T2, T3>? callback, T1 arg1, T2 arg2, T3 arg3) => callback?.Invoke(arg1, arg2, arg3);

    /// <summary>
    /// The fallback stands in only for a missing callback; a null that the callback itself returns
    /// is passed on.
    /// </summary>
    public static TResult Call<TResult>(Func<TResult>? callback, TResult fallback) =>
        callback != null ? callback() : fallback;
    public static TResult Call<T, TResult>(Func<T, TResult>? callback, T arg, TResult fallback) =>
        callback != null ? callback(arg) : fallback;
    public static TResult Call<T1, T2, TResult>(Func<T1, T2, TResult>? callback, T1 arg1, T2 arg2, TResult fallback) =>
        callback != null ? callback(arg1, arg2) : fallback;
    public static TResult Call<T1, T2, T3, TResult>(Func<T1, T2, T3, TResult>? callback, T1 arg1, T2 arg2, T3 arg3, TResult fallback) =>
        callback != null ? callback(arg1, arg2, arg3) : fallback;
}
