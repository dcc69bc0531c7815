namespace HeapHustle.Platform;

/// <summary>Folders and facts of the machine the game runs on.</summary>
public static class Device
{
    static string? dataPath;
    static string? cachePath;

    /// <summary>Folder for the save file and settings: --data-dir, else HEAPHUSTLE_DATA_DIR, else the platform's data folder.</summary>
    public static string PersistentDataPath
    {
        get
        {
            if (dataPath == null)
            {
                var env = Environment.GetEnvironmentVariable("HEAPHUSTLE_DATA_DIR");
                dataPath = !string.IsNullOrEmpty(env) ? env : DeviceFolders.CurrentData();
            }
            if (CreatesDataFolder) CreatePrivate(dataPath);
            return dataPath;
        }
        set => dataPath = value;
    }

    /// <summary>False for the commands that only read (--print-save): the folder is never made.</summary>
    public static bool CreatesDataFolder { get; set; } = true;

    /// <summary>Folder for files that may be thrown away (rendered clips, the share screenshot): the platform's cache folder.</summary>
    public static string TemporaryCachePath
    {
        get
        {
            cachePath ??= DeviceFolders.CurrentCache();
            CreatePrivate(cachePath);
            return cachePath;
        }
        set => cachePath = value;
    }

    // New folders are the user's alone; an existing folder keeps the mode it has.
    static void CreatePrivate(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Folder holding the shipped assets (art, texts, audio recipes).</summary>
    public static string AssetsPath
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "assets");
            return beside;
        }
    }

    /// <summary>The system language as a locale code such as "en" or "zh-CN".</summary>
    public static string SystemLanguage => SystemLanguageFrom(Environment.GetEnvironmentVariable);

    /// <summary>
    /// The POSIX order for messages: LC_ALL, then LC_MESSAGES, then LANG; the first entry of LANGUAGE (a list
    /// such as "fr:de") wins when it is set. "C" and "POSIX" mean English.
    /// </summary>
    internal static string SystemLanguageFrom(Func<string, string?> variable)
    {
        var preferred = variable("LANGUAGE")?.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var locale = preferred is { Length: > 0 } ? preferred[0] : null;
        locale ??= new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(variable).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        if (string.IsNullOrEmpty(locale)) return "en";
        // "pt_BR.UTF-8@euro" → "pt-BR"
        var code = locale.Split('.', '@')[0].Replace('_', '-');
        if (code.Length < 2 || code is "C" or "POSIX") return "en";
        return code;
    }
}

/// <summary>
/// The system clipboard. The window host installs the real one; without a window the text is only kept here,
/// so a headless run (and a test) can read back what was copied.
/// </summary>
public static class Clipboard
{
    /// <summary>Writes to the system's clipboard; null when there is none (headless).</summary>
    internal static Action<string>? SystemWriter { get; set; }

    /// <summary>The text copied last by the game.</summary>
    public static string? LastText { get; private set; }

    public static void SetText(string text)
    {
        LastText = text;
        try { SystemWriter?.Invoke(text); }
        catch (Exception e) { Log.Warning($"[Clipboard] could not copy: {e.Message}"); }
    }

    internal static void ResetForTests() { LastText = null; SystemWriter = null; }
}
