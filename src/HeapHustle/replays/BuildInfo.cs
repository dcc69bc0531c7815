using HeapHustle.Platform;

namespace HeapHustle.Replays;

/// <summary>
/// Which build made a replay: the game assembly's module id and the physics engine's, so any change to the code
/// or to the engine underneath gives another id (a replay plays back only on the build that recorded it). The game
/// assembly is compiled deterministically, for any processor and with its build folders mapped away, so every
/// published target of the same sources carries the same one (ahead-of-time code keeps the module id).
/// </summary>
public static class BuildInfo
{
    static readonly Lazy<string> id = new(() =>
        Of(typeof(BuildInfo).Assembly.ManifestModule.ModuleVersionId, PhysicsWorld.EngineModuleId));

    public static string BuildId => id.Value;

    /// <summary>The file names, in a build's folder, of the two assemblies the id is made of.</summary>
    internal static string GameFileName => typeof(BuildInfo).Assembly.GetName().Name + ".dll";
    internal static string EngineFileName => PhysicsWorld.EngineAssemblyName + ".dll";

    internal static string Of(Guid game, Guid physics) => $"hh1-{game.ToString("N")[..16]}-{physics.ToString("N")[..8]}";
}
