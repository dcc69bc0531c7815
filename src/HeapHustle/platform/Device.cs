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
            CreatePrivate(dataPath);
            return dataPath;
        }
        set => dataPath = value;
    }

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
    public static string SystemLanguage
    {
        get
        {
            var lang = Environment.GetEnvironmentVariable("LANG") ?? "";
            if (lang.Length < 2 || lang == "C" || lang.StartsWith("C.")) return "en";
            var code = lang.Split('.')[0].Replace('_', '-');
            return code;
        }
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
