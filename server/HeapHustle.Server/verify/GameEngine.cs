using System.Reflection;
using System.Runtime.Loader;
using System.Text.Json;

namespace HeapHustle.Server.Verify;

/// <summary>What the game's verifier reported about a replay (the JSON that <c>--verify</c> prints).</summary>
public sealed record Verification(string Status, string? Reason, int Score, float HighestPoint, int StrokesUsed, int Frames,
    string BuildId, string Mode, int? MismatchFrame);

/// <summary>
/// One copy of the game's own assembly, loaded with its dependencies into a collectible load context of its own.
/// The game keeps process-wide static state; statics belong to a load context, so each worker's copy runs
/// replays without touching another's. Only BCL types (bytes, a string, a token) cross the boundary.
/// </summary>
public sealed class GameEngine : IDisposable
{
    public const string AssemblyName = "HeapHustle";
    const string VerifierType = "HeapHustle.Replays.ReplayVerifier";
    const string BuildInfoType = "HeapHustle.Replays.BuildInfo";

    static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    readonly Context context;
    readonly Func<byte[], int, CancellationToken, string> verifyToJson;
    public string BuildId { get; }

    sealed class Context(string folder) : AssemblyLoadContext("game-verifier", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            // The game and every library it brings come from the game's folder into this context; the framework's
            // own assemblies (a self-contained build carries copies of them) are shared with the default context.
            var n = name.Name!;
            if (n.StartsWith("HeapHustle.Server", StringComparison.Ordinal) || IsFramework(n)) return null;
            var path = Path.Combine(folder, n + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }

        static bool IsFramework(string name) =>
            name is "mscorlib" or "netstandard" or "WindowsBase"
            || name.StartsWith("System.", StringComparison.Ordinal) || name == "System"
            || name.StartsWith("Microsoft.", StringComparison.Ordinal);
    }

    /// <summary>
    /// Loads the game from <paramref name="folder"/>: the server's own folder by default, or the folder of a build
    /// the players run (every target built from the same sources has the copy beside the server's build id).
    /// </summary>
    public GameEngine(string? folder = null)
    {
        folder = string.IsNullOrEmpty(folder) ? AppContext.BaseDirectory : Path.GetFullPath(folder);
        context = new Context(folder);
        try
        {
            var game = context.LoadFromAssemblyPath(Path.Combine(folder, AssemblyName + ".dll"));
            var verifier = game.GetType(VerifierType)
                ?? throw new InvalidOperationException($"The game assembly in {folder} has no replay verifier ({VerifierType}).");
            var method = verifier.GetMethod("VerifyToJson", BindingFlags.Public | BindingFlags.Static, [typeof(byte[]), typeof(int), typeof(CancellationToken)])
                ?? throw new InvalidOperationException($"{VerifierType} has no VerifyToJson(byte[], int, CancellationToken).");
            verifyToJson = method.CreateDelegate<Func<byte[], int, CancellationToken, string>>();
            // The game's start-up lines would repeat with every run; its warnings and errors still reach stderr.
            if (game.GetType("HeapHustle.Platform.Log")?.GetField("MinimumLevel", BindingFlags.Public | BindingFlags.Static) is { } level)
                level.SetValue(null, Enum.ToObject(level.FieldType, 1));
            var buildInfo = game.GetType(BuildInfoType) ?? throw new InvalidOperationException($"The game assembly has no {BuildInfoType}.");
            BuildId = (string)(buildInfo.GetProperty("BuildId", BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
                ?? throw new InvalidOperationException($"{BuildInfoType}.BuildId is missing."));
        }
        catch
        {
            context.Unload();
            throw;
        }
    }

    public Verification Verify(byte[] replay, int maxFrames, CancellationToken ct)
    {
        var json = verifyToJson(replay, maxFrames, ct);
        return JsonSerializer.Deserialize<Verification>(json, Json) ?? throw new InvalidDataException("The verifier answered nothing.");
    }

    public void Dispose() => context.Unload();
}
