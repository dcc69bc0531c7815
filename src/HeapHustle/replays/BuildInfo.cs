using HeapHustle.Platform;

namespace HeapHustle.Replays;

/// <summary>
/// Which build made a replay: the game assembly's module id and the physics engine's, so any change to the code
/// or to the engine underneath gives another id (a replay plays back only on the build that recorded it).
/// </summary>
public static class BuildInfo
{
    static readonly Lazy<string> id = new(() =>
    {
        var game = typeof(BuildInfo).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..16];
        var physics = PhysicsWorld.EngineModuleId.ToString("N")[..8];
        return $"hh1-{game}-{physics}";
    });

    public static string BuildId => id.Value;
}
