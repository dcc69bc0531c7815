namespace HeapHustle.Platform;

/// <summary>
/// A template builds one configured object and returns its main component. The runtime creates the
/// object's components' creation hooks only after the build has finished, so a template may set fields freely.
/// </summary>
public sealed class Template<T> where T : Component
{
    public string Name { get; }
    readonly Func<T> build;

    public Template(string name, Func<T> build) { Name = name; this.build = build; }

    internal T Build() => build();
}
