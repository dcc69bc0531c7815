using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using HeapHustle.Server.Data;

namespace HeapHustle.Server.Api;

/// <summary>
/// Player tokens: "PLAYERID.SECRET" with 256 random bits of secret. The server keeps only the SHA-256 of the
/// secret; a request's token is found by its player id and its hash compared in constant time.
/// </summary>
public static class Tokens
{
    const int SecretBytes = 32;
    const int MaxTokenLength = 128;

    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>Names this process's workers in their claims.</summary>
    public static string NewProcessId() => Environment.MachineName + ":" + Environment.ProcessId + ":" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));

    public static bool IsId(string? s)
    {
        if (s is not { Length: 32 }) return false;
        foreach (var ch in s) if (!char.IsAsciiHexDigitLower(ch) && !char.IsAsciiDigit(ch)) return false;
        return true;
    }

    /// <summary>A new token for a player and the hash to store.</summary>
    public static (string Token, byte[] Hash) New(string playerId)
    {
        var secret = RandomNumberGenerator.GetBytes(SecretBytes);
        return (playerId + "." + Base64Url.EncodeToString(secret), SHA256.HashData(secret));
    }

    /// <summary>The player a bearer header proves, or null: a missing, malformed or wrong token all look alike.</summary>
    public static PlayerRow? Authenticate(Store store, string? authorization)
    {
        if (authorization is not { Length: > 7 and <= MaxTokenLength + 7 } || !authorization.StartsWith("Bearer ", StringComparison.Ordinal))
            return null;
        var token = authorization.AsSpan(7).Trim();
        int dot = token.IndexOf('.');
        if (dot != 32) return null;
        var id = token[..dot].ToString();
        if (!IsId(id)) return null;
        Span<byte> secret = stackalloc byte[64];
        if (Base64Url.DecodeFromChars(token[(dot + 1)..], secret, out _, out int written) != System.Buffers.OperationStatus.Done || written != SecretBytes)
            return null;
        var player = store.Player(id);
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(secret[..written], hash);
        // Compare even when the player is unknown, so the answer takes as long either way.
        var stored = player?.TokenHash ?? new byte[32];
        return CryptographicOperations.FixedTimeEquals(hash, stored) && player != null ? player : null;
    }

    /// <summary>A key for the per-player rate limit that never holds the token itself.</summary>
    public static string? LimitKey(string? authorization)
    {
        if (authorization is not { Length: > 7 and <= MaxTokenLength + 7 } || !authorization.StartsWith("Bearer ", StringComparison.Ordinal))
            return null;
        var token = authorization.AsSpan(7).Trim();
        int dot = token.IndexOf('.');
        // The player id part: a forged secret still counts against that player's own limit.
        return dot == 32 ? token[..dot].ToString() : Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(authorization)));
    }
}
