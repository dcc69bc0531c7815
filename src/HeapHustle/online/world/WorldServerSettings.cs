using HeapHustle.Platform;

namespace HeapHustle.Online.World;

/// <summary>
/// The setting "worldServer": the address of a world leaderboard server, e.g. "https://hustle.example.org".
/// Empty (the default) keeps the game fully offline. Only a plain http or https address is taken.
/// </summary>
public static class WorldServerSettings
{
    public const string Name = "worldServer";
    static string? warned;

    public static Uri? Server
    {
        get
        {
            var text = Settings.GetString(Name, "").Trim();
            if (text.Length == 0) return null;
            if (Parse(text) is { } uri) return uri;
            if (warned != text)
            {
                warned = text;
                Log.Warning($"[World] The setting {Name} is not an http or https address; the game stays offline");
            }
            return null;
        }
    }

    /// <summary>The name shown for this player on the world board ("worldName"); empty leaves the server's default.</summary>
    public static string DisplayName => Settings.GetString("worldName", "").Trim();

    /// <summary>An absolute http(s) address without a user name, query or fragment, ending in '/'.</summary>
    public static Uri? Parse(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0) return null;
        var s = uri.GetLeftPart(UriPartial.Path);
        return new Uri(s.EndsWith('/') ? s : s + "/");
    }
}
