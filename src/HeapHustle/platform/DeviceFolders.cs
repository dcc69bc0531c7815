namespace HeapHustle.Platform;

/// <summary>The operating systems the game is built for; each keeps user data and caches in its own places.</summary>
public enum DevicePlatform { Linux, Windows, MacOS }

/// <summary>
/// Where each platform keeps an application's data and its cache. The environment and the home folder are
/// passed in, so every platform's answer can be checked on any machine.
/// </summary>
public static class DeviceFolders
{
    public const string AppFolder = "HeapHustle";

    public static DevicePlatform Current =>
        OperatingSystem.IsWindows() ? DevicePlatform.Windows
        : OperatingSystem.IsMacOS() ? DevicePlatform.MacOS
        : DevicePlatform.Linux;

    /// <summary>Saves, settings and profile: kept, and backed up by the user.</summary>
    public static string Data(DevicePlatform platform, Func<string, string?> env, string home) => platform switch
    {
        DevicePlatform.Windows => Join(platform, Absolute(platform, env("APPDATA")) ?? Join(platform, home, "AppData", "Roaming"), AppFolder),
        DevicePlatform.MacOS => Join(platform, home, "Library", "Application Support", AppFolder),
        _ => Join(platform, Absolute(platform, env("XDG_DATA_HOME")) ?? Join(platform, home, ".local", "share"), AppFolder),
    };

    /// <summary>Files the game can make again (rendered clips, the share picture): never the shared temporary folder.</summary>
    public static string Cache(DevicePlatform platform, Func<string, string?> env, string home) => platform switch
    {
        DevicePlatform.Windows => Join(platform, Absolute(platform, env("LOCALAPPDATA")) ?? Join(platform, home, "AppData", "Local"), AppFolder),
        DevicePlatform.MacOS => Join(platform, home, "Library", "Caches", AppFolder),
        _ => Join(platform, Absolute(platform, env("XDG_CACHE_HOME")) ?? Join(platform, home, ".cache"), AppFolder),
    };

    /// <summary>The folders of the machine the game runs on.</summary>
    public static string CurrentData() => Data(Current, Environment.GetEnvironmentVariable, Home());
    public static string CurrentCache() => Cache(Current, Environment.GetEnvironmentVariable, Home());

    static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    // A relative or empty value is ignored, as the base-directory rules say: it would land wherever the game was started.
    static string? Absolute(DevicePlatform platform, string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        bool rooted = platform == DevicePlatform.Windows
            ? path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/' || path.StartsWith(@"\\")
            : path[0] == '/';
        return rooted ? path : null;
    }

    static string Join(DevicePlatform platform, params string[] parts)
    {
        char sep = platform == DevicePlatform.Windows ? '\\' : '/';
        var joined = parts[0].TrimEnd('/', sep);
        for (int i = 1; i < parts.Length; i++) joined += sep + parts[i];
        return joined;
    }
}
