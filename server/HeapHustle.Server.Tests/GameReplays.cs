using HeapHustle.Server.Verify;

namespace HeapHustle.Server.Tests;

/// <summary>The game's own replays and verifier, as the server loads them.</summary>
public static class GameReplays
{
    public const string NoVerifier = "the game assembly has no replay verifier yet";

    static readonly Lazy<string?> buildId = new(() =>
    {
        try
        {
            using var engine = new GameEngine();
            return engine.BuildId;
        }
        catch (InvalidOperationException) { return null; }
    });

    public static bool HasVerifier => buildId.Value != null;
    public static string BuildId => buildId.Value ?? throw new InvalidOperationException(NoVerifier);
}
