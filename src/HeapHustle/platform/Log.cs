namespace HeapHustle.Platform;

/// <summary>The platform log: information, warning and error lines on stderr, with an optional capture for tests.</summary>
public static class Log
{
    public enum Level { Info, Warning, Error }

    /// <summary>Receives every line; tests swap it to capture what was logged.</summary>
    public static Action<Level, string>? Sink;

    /// <summary>Lines below this level are not written to stderr (they still reach <see cref="Sink"/>).</summary>
    public static Level MinimumLevel = Level.Info;

    public static void Info(string message) => Write(Level.Info, message);
    public static void Warning(string message) => Write(Level.Warning, message);
    public static void Error(string message) => Write(Level.Error, message);
    public static void Exception(Exception e, string context) => Write(Level.Error, $"{context}: {e.GetType().Name}: {e.Message}");

    static void Write(Level level, string message)
    {
        Sink?.Invoke(level, message);
        if (level < MinimumLevel) return;
        var tag = level switch { Level.Info => "info", Level.Warning => "warn", _ => "error" };
        Console.Error.WriteLine($"[{tag}] {message}");
    }
}
