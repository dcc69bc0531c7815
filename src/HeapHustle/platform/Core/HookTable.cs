/*
 * Finds by reflection which per-frame hooks a component type overrides and caches the answer per
 * type, so Runtime.ForEachActive can skip components that lack the hook being run.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace HeapHustle.Platform;

[Flags]
internal enum HookFlags { None = 0, Update = 1, FixedUpdate = 2, LateFrame = 4 }

/// <summary>Which per-frame hooks a component type overrides, so empty hooks cost nothing each frame.</summary>
internal static class HookTable
{
    static readonly ConcurrentDictionary<Type, HookFlags> cache = new();

    public static HookFlags For(Type t) => cache.GetOrAdd(t, static type =>
    {
        var f = HookFlags.None;
        if (Overrides(type, nameof(Component.Update))) f |= HookFlags.Update;
        if (Overrides(type, nameof(Component.FixedUpdate))) f |= HookFlags.FixedUpdate;
        if (Overrides(type, nameof(Component.LateFrame))) f |= HookFlags.LateFrame;
        return f;
    });

    static bool Overrides(Type type, string name)
    {
        // The empty parameter list selects the parameterless hook, so an overload with arguments
        // is not mistaken for it.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from an intermediate base class also counts, since only Component
        // itself as declarer means no override.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
