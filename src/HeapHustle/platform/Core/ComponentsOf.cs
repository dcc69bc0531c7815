namespace HeapHustle.Platform;

/// <summary>
/// The live, active components of one type in creation order, walked in place: a struct enumerator over the
/// runtime's registry, so a query made every few frames allocates nothing. Do not add or destroy components
/// while walking.
/// </summary>
public readonly struct ComponentsOf<T>(List<Component> components) where T : class
{
    public Enumerator GetEnumerator() => new(components);

    public struct Enumerator(List<Component> components)
    {
        int index = -1;
        T? current;

        public readonly T Current => current!;

        public bool MoveNext()
        {
            while (++index < components.Count)
            {
                var c = components[index];
                if (c is T t && !c.destroyed && c.GameObject.ActiveInHierarchy) { current = t; return true; }
            }
            current = null;
            return false;
        }
    }
}
